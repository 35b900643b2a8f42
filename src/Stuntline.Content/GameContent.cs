using Stuntline.Content.Gameplay;
using Stuntline.Content.Showcase;
using Stuntline.Engine.Scenes;

namespace Stuntline.Content;

/// <summary>Every scene the game can load, in build order; the first is where the program starts.</summary>
public static class GameContent
{
    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(ShowcaseScene.Name, ShowcaseScene.Build);
        catalog.Add(TestDrive.TestDriveScene.Name, TestDrive.TestDriveScene.Build);
        GtGameplayScene.AddTo(catalog);
        return catalog;
    }
}
