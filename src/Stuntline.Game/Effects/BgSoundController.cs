using Stuntline.Engine.Core;

namespace Stuntline.Game.Effects;

/// <summary>
/// Keeps the background-music object alive across scene loads, so its music goes on without a
/// restart; a copy that a later scene brings along removes itself on creation.
/// </summary>
public sealed class BgSoundController : Component
{
    private static BgSoundController? instance;

    /// <summary>The surviving controller, or null.</summary>
    public static BgSoundController? Instance => instance;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && Exists(instance))
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
        Scenes.KeepAcrossLoads(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Ends the carried-on music: a level plays its own, and the menus start theirs again after it.
    /// </summary>
    public static void Release()
    {
        if (instance != null && Exists(instance)) instance.GameObject.Destroy();
        instance = null;
    }

    /// <summary>Forgets the surviving controller; for tests that start a fresh game.</summary>
    internal static void Reset() => instance = null;
}
