using Stuntline.Content.Audio;
using Stuntline.Content.Tracks;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Scenes;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// What sets one mode's gameplay apart: its index, its gameplay scene, its music (played as a playlist) and the setting
/// its level scenes are dressed in. The controller, panels and cars are the same in every mode.
/// </summary>
public sealed record GameplayMode(int Mode, string SceneName, Func<AudioClip[]> Music, Action<Scene, TrackSceneObjects> Scenery);

/// <summary>The modes that are played on tracks built from level files, by mode index.</summary>
public static class GameplayModes
{
    public static readonly GameplayMode Gt = new(0, nameof(GameScene.MyGamePlayGT), () => [GameSounds.Music, GameSounds.MusicDrive], ModeScenery.Circuit);
    public static readonly GameplayMode Mega = new(1, nameof(GameScene.MyGamePlayMega), () => [GameSounds.MegaMusic], ModeScenery.Canyon);
    public static readonly GameplayMode Impossible = new(2, nameof(GameScene.MyGamePlayImpossible), () => [GameSounds.ImpossibleMusic], ModeScenery.Clouds);

    public static IReadOnlyList<GameplayMode> All { get; } = [Gt, Mega, Impossible];

    /// <summary>The mode with index <paramref name="mode"/>, or null when it is not played from level files.</summary>
    public static GameplayMode? Of(int mode) => All.FirstOrDefault(m => m.Mode == mode);

    /// <summary>Registers the gameplay scenes of modes 1 and 2 and their level scenes (mode 0's is registered on its own).</summary>
    public static SceneCatalog AddMegaAndImpossible(SceneCatalog catalog)
    {
        GtGameplayScene.AddTo(catalog, Mega);
        GtGameplayScene.AddTo(catalog, Impossible);
        return catalog;
    }
}
