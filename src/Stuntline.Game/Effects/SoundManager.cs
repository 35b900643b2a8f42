using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;

namespace Stuntline.Game.Effects;

/// <summary>
/// The scene's music and effect player. The most recently created manager is <see cref="instance"/>;
/// it does not survive scene loads.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    /// <summary>The music source, taken from this object on creation.</summary>
    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        instance = this;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Stops the music if there is a music source.</summary>
    public void StopMusic()
    {
        if (audioSource != null && Exists(audioSource)) audioSource.Stop();
    }
}
