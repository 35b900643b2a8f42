using Stuntline.Engine.Logging;
using Stuntline.Game.Gameplay;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The revive panel's video button. The revive video belongs to the rewarded-video offer of the
/// menus, which does not exist yet; until it does, the button leads on to the result panel, as
/// declining would, so the player is never left on a panel that cannot be closed.
/// </summary>
public static class RevivePanelOffer
{
    public static void Offer(VXM_GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Log.Info("Revive video asked for; no rewarded-video offer exists yet, so the result panel follows.");
        controller.ShowFinalPanels();
    }
}
