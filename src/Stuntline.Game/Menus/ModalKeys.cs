using Stuntline.Engine;

namespace Stuntline.Game.Menus;

/// <summary>
/// One rule for every screen laid over the others (the options, a full-screen advert, the
/// no-internet panel): while one is up, and in the frame the last one went, it answers the keys
/// itself, so the menu or the run beneath must not answer them too (Escape closing a card must not
/// also resume or pause the run behind it).
/// </summary>
public static class ModalKeys
{
    /// <summary><paramref name="holder"/> is up and answers the keys; holding twice is holding once.</summary>
    public static void Hold(GameHost host, object holder) => State(host).Holders.Add(holder);

    /// <summary><paramref name="holder"/> went; the keys of this frame still belong to it.</summary>
    public static void Release(GameHost host, object holder)
    {
        var state = State(host);
        if (state.Holders.Remove(holder)) state.ReleasedFrame = host.Time.FrameCount;
    }

    /// <summary>True while any holder is up, and in the frame one went.</summary>
    public static bool Held(GameHost host)
    {
        var state = State(host);
        return state.Holders.Count > 0 || state.ReleasedFrame == host.Time.FrameCount;
    }

    private static HeldState State(GameHost host) => host.GetSystem(static _ => new HeldState());

    private sealed class HeldState : Engine.Hosting.IHostSystem
    {
        public readonly HashSet<object> Holders = new(ReferenceEqualityComparer.Instance);
        public long ReleasedFrame = -1;
    }
}
