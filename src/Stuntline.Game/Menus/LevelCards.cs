using Stuntline.Engine.Core;
using Stuntline.Engine.UI;

namespace Stuntline.Game.Menus;

/// <summary>One level card of level selection; every reference is optional.</summary>
public sealed class LevelCard : Component
{
    public UiButton? levelBtn;
    public UiImage? backgroundImage;
    public UiText? levelNo;
    /// <summary>"CLEARED", "AVAILABLE" or empty.</summary>
    public UiText? levelStatus;
    public GameObject? filledStars;
    public UiImage? rendererImage;
    public GameObject? emptyStars;
}

/// <summary>One sky button of level selection: available once the mode's counter reaches <see cref="levelToUnlock"/>.</summary>
public sealed class SkyInfo : Component
{
    public UiButton? skyBtn;
    public UiText? unlockInfo;
    public int levelToUnlock;
}

/// <summary>Puts a scrolling list back at its first position each time it is shown again.</summary>
public sealed class ScrollerManager : Component
{
    private System.Numerics.Vector2 initialPosition = System.Numerics.Vector2.Zero;

    protected override void OnStart() => initialPosition = GetComponent<UiRect>()?.AnchoredPosition ?? default;

    protected override void OnEnable()
    {
        if (System.Numerics.Vector2.DistanceSquared(initialPosition, System.Numerics.Vector2.Zero) < 1e-10f) return;
        if (GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = initialPosition;
    }
}

[Serializable]
public sealed class NormalLevelProperties
{
    public UiButton? gamelLevel;
}

[Serializable]
public sealed class SpecialLevelProperties
{
    public enum UnlockType
    {
        none = 0,
        withCoins = 2,
        withBoth = 3,
    }

    public UiButton? gamelLevel;
    public bool isLocked = true;
    public UnlockType unlockType = UnlockType.withCoins;
    public int unlockCoins;
    public bool isCoinBased = true;
    /// <summary>The special level's name on its button.</summary>
    public string levelName = "";
    /// <summary>The padlock or price shown while it is locked; the play mark once it is open.</summary>
    public UiText? statusText;

    public void IsLockedChanged()
    {
        if (isLocked) unlockType = UnlockType.none;
        else isCoinBased = false;
    }

    public void UnlockTypeChanged() => isCoinBased = unlockType is UnlockType.withCoins or UnlockType.withBoth;
}
