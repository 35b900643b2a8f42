using Stuntline.Content.Lighting;
using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;
using Stuntline.Game.Menus;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// Starting a level from (mode, level, vehicle, sky), all zero-based, checked against what the game
/// ships: the program's direct start, level validation, the bench and the tests come through here,
/// and the choice itself is made by <see cref="LevelStart"/> as level selection makes it.
/// </summary>
public static class LevelLaunch
{
    /// <summary>Levels shipped for a mode; 0 for a mode without levels or an unknown one.</summary>
    public static int LevelCount(int mode) => mode is >= 0 and <= 3 ? TrackLibrary.Count(mode) : 0;

    /// <summary>Levels a player can pick in a mode: its shipped levels once the mode has a gameplay scene, else 0.</summary>
    public static int PlayableCount(int mode) => LevelValidation.Modes.Contains(mode) ? LevelCount(mode) : 0;

    /// <summary>Why the choice cannot be played (numbers counted from 1, as a player counts), or null.</summary>
    public static string? Problem(int mode, int level, int vehicle, int sky)
    {
        if (!LevelValidation.Modes.Contains(mode) || LevelCount(mode) == 0)
            return $"mode {mode} has no levels yet; play mode {string.Join(" or ", LevelValidation.Modes)}";
        int levels = LevelCount(mode);
        if ((uint)level >= (uint)levels) return $"mode {mode} has levels 1 to {levels}, not {level + 1}";
        if ((uint)vehicle >= (uint)VehicleDesigns.All.Count) return $"there are vehicles 1 to {VehicleDesigns.All.Count}, not {vehicle + 1}";
        if ((uint)sky >= (uint)Skies.All.Count) return $"there are skies 1 to {Skies.All.Count}, not {sky + 1}";
        return null;
    }

    /// <summary>Chooses special level <paramref name="index"/> and returns the scene that drives it.</summary>
    /// <exception cref="ArgumentException">There is no such special level, vehicle or sky.</exception>
    public static string StartSpecial(int index, int vehicle = 0, int sky = 0)
    {
        if ((uint)index >= (uint)TrackLibrary.SpecialCount) throw new ArgumentException($"there are special levels 1 to {TrackLibrary.SpecialCount}, not {index + 1}");
        if (Problem(LevelStart.SpecialLevelMode, 0, vehicle, sky) is { } problem) throw new ArgumentException(problem);
        return LevelStart.ChooseSpecial(index, vehicle, sky);
    }

    /// <summary>Makes the choice and returns the gameplay scene to load.</summary>
    /// <exception cref="ArgumentException">The choice cannot be played; the message says why.</exception>
    public static string Start(int mode, int level, int vehicle = 0, int sky = 0)
    {
        if (Problem(mode, level, vehicle, sky) is { } problem) throw new ArgumentException(problem);
        return LevelStart.Choose(mode, level, vehicle, sky);
    }
}
