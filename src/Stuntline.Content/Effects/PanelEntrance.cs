using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Game.Effects;

namespace Stuntline.Content.Effects;

/// <summary>
/// The game's panel entrance: the card grows in from a little under full size with a slight
/// overshoot each time its panel opens, on real time so pause and result panels move too. The card
/// and its buttons are live from the first frame, so a quick player is never kept waiting.
/// </summary>
public static class PanelEntrance
{
    public static UIAnimationsManager Add(GameObject panel, GameObject card, float from = 0.88f, float seconds = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(card);
        var entrance = panel.AddComponent<UIAnimationsManager>();
        entrance.scaleAbleItems.Add(card);
        entrance.fromTo = true;
        entrance.scaleFrom = new Vector3(from, from, 1f);
        entrance.scaleTo = Vector3.One;
        entrance.scaleTime = seconds;
        entrance.scaleType = UIAnimationsManager.ScaleType.easeOutBack;
        entrance.ignoreTime = true;
        return entrance;
    }
}
