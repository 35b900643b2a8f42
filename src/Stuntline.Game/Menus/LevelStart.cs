using Stuntline.Game.Persistence;

namespace Stuntline.Game.Menus;

/// <summary>
/// The one way a level is chosen: the mode, level, vehicle and sky (all zero-based) go into the
/// shared <see cref="GameManager"/> choice, and the mode's gameplay scene is named. Level selection,
/// the program's direct start, level validation and the tests all start levels through here.
/// </summary>
public static class LevelStart
{
    /// <summary>The value of <see cref="GameManager.selectedSpecialLevel"/> while a mode's own level is played.</summary>
    public const int NoSpecialLevel = -1;

    /// <summary>The gameplay scene of a mode: the <see cref="Scenes"/> value mode + 5; null for an unknown mode.</summary>
    public static Scenes? GameplayScene(int mode) => mode is >= 0 and <= 3 ? (Scenes)(mode + 5) : null;

    /// <summary>Writes the choice into the shared state and returns the name of the scene to load.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The mode is not 0 to 3.</exception>
    public static string Choose(int mode, int level, int vehicle, int sky)
    {
        if (GameplayScene(mode) is null) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Modes are 0 to 3.");
        GameManager.Instance.selectedLevel = level;
        return Write(mode, vehicle, sky, NoSpecialLevel);
    }

    /// <summary>The mode whose gameplay scene drives the special levels: GT stunts.</summary>
    public const int SpecialLevelMode = 0;

    /// <summary>
    /// Chooses special level <paramref name="specialLevel"/>: it is driven in the GT scene and leaves
    /// the mode's own level choice as it was.
    /// </summary>
    public static string ChooseSpecial(int specialLevel, int vehicle, int sky)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(specialLevel);
        return Write(SpecialLevelMode, vehicle, sky, specialLevel);
    }

    private static string Write(int mode, int vehicle, int sky, int specialLevel)
    {
        var choice = GameManager.Instance;
        choice.currentMode = mode;
        choice.selectedPlayer = vehicle;
        // Each vehicle wears the body texture of its own index.
        choice.selectedTexture = vehicle;
        choice.selectedSky = sky;
        choice.selectedSpecialLevel = specialLevel;
        return GameplayScene(mode)!.Value.ToString();
    }
}
