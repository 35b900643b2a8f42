using Stuntline.Engine;
using Stuntline.Sdk.Ads;

namespace Stuntline.Game.Menus;

/// <summary>
/// A clicked house banner takes the player to what it promotes, but only in the menus: a vehicle to
/// the vehicle selection with that vehicle on show, a mode to the level selection with that mode
/// chosen, a level to its mode with its card in focus (it is not started: the player still picks it).
/// During a run, or anywhere else, a click only raises the advert's own events. A choice that must
/// pass through another screen first waits there for the screen that shows it.
/// </summary>
public static class PromotedChoice
{
    /// <summary>Follows the advert when a menu is up; false when the click is left alone.</summary>
    public static bool Follow(GameHost host, HouseCreativeKind kind, int index)
    {
        if (index < 0 || ModalKeys.Held(host)) return false;
        var scenes = host.Scenes;
        if (scenes.FindFirst<VXM_LevelSelection>() is { } levels) return levels.ShowPromoted(kind, index);
        if (scenes.FindFirst<VXM_PlayerSelection>() is { } vehicles) return vehicles.ShowPromoted(kind, index);
        if (scenes.FindFirst<VXM_MainMenu>() is { } menu) return menu.ShowPromoted(kind, index);
        return false;
    }

    /// <summary>Leaves the choice for the next screen that shows it.</summary>
    internal static void Keep(GameHost host, HouseCreativeKind kind, int index) => State(host).Waiting = (kind, index);

    /// <summary>The choice waiting for a screen that shows <paramref name="kinds"/>, taken so it is followed once.</summary>
    internal static (HouseCreativeKind Kind, int Index)? Take(GameHost host, params HouseCreativeKind[] kinds)
    {
        var state = State(host);
        if (state.Waiting is not { } waiting || Array.IndexOf(kinds, waiting.Kind) < 0) return null;
        state.Waiting = null;
        return waiting;
    }

    /// <summary>The player went elsewhere (back to the main menu): nothing waits any more.</summary>
    internal static void Forget(GameHost host) => State(host).Waiting = null;

    private static WaitingState State(GameHost host) => host.GetSystem(static _ => new WaitingState());

    private sealed class WaitingState : Engine.Hosting.IHostSystem
    {
        public (HouseCreativeKind Kind, int Index)? Waiting;
    }
}
