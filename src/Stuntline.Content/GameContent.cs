using Stuntline.Content.Audio;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Menus;
using Stuntline.Content.Showcase;
using Stuntline.Content.Vehicles;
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
    /// loads find it made: every sound, and each vehicle's liveries and model parts (all of them
    /// shared, made once, and waited for if asked for before they are done).
    /// </summary>
    public static void PrepareInBackground()
    {
        GameSounds.PrepareInBackground();
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            foreach (var design in VehicleDesigns.All) VehicleModelBuilder.Prepare(design);
        }, null);
    }
}
