using Stuntline.Engine.Core;

namespace Stuntline.Engine.Audio;

/// <summary>
/// Where placed sounds are heard from (usually on the camera). Without one enabled, the active
/// camera hears. The global volume and pause are on <see cref="AudioWorld"/> (<c>host.Audio()</c>).
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Host.Audio().Listener = this;

    protected override void OnDisable()
    {
        var world = Host.Audio();
        if (world.Listener == this) world.Listener = null;
    }
}
