using Stuntline.Content.Audio;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Menus;
using Stuntline.Content.Showcase;
using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content;

/// <summary>
/// Every scene the game can load, in build order; the first (the consent scene) is where the program
/// starts. The development scenes come last and are opened by name.
/// </summary>
public static class GameContent
{
    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(ConsentScene.Name, ConsentScene.Build);
        catalog.Add(SplashScene.Name, SplashScene.Build);
        catalog.Add(MainMenuScene.Name, MainMenuScene.Build);
        catalog.Add(PlayerSelectionScene.Name, PlayerSelectionScene.Build);
        catalog.Add(LevelSelectionScene.Name, LevelSelectionScene.Build);
        GtGameplayScene.AddTo(catalog);
        GameplayModes.AddMegaAndImpossible(catalog);
        RaceGameplayScene.AddTo(catalog);
        catalog.Add(ShowcaseScene.Name, ShowcaseScene.Build);
        catalog.Add(TestDrive.TestDriveScene.Name, TestDrive.TestDriveScene.Build);
        return catalog;
    }

    /// <summary>
    /// Starts making on worker threads what the menus and the first level ask for first, so their
    /// loads find it made: every sound, each vehicle's liveries and model parts, and the track of
    /// <paramref name="level"/> (zero-based) of <paramref name="mode"/> when the game starts straight
    /// into it, else mode 0's first (whose build compiles what any track's build runs); and it drives
    /// a small car on a physics world of its own, so the physics code is compiled before the
    /// player's drive. Everything made is shared and made once, and waited for if asked for first.
    /// </summary>
    public static void PrepareInBackground(int? mode = null, int? level = null)
    {
        GameSounds.PrepareInBackground();
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            foreach (var design in VehicleDesigns.All) VehicleModelBuilder.Prepare(design);
        }, null);
        ThreadPool.QueueUserWorkItem(static track =>
        {
            var (mode, level) = track;
            // A level that cannot be built says so when it is asked for; building it here only saves time.
            if (level >= 0 && level < TrackLibrary.Count(mode)) TrackLibrary.Problem(mode, level);
        }, (mode ?? 0, mode == null ? 0 : level ?? 0), preferLocal: false);
        PhysicsWarmUp.RunInBackground();
    }
}
