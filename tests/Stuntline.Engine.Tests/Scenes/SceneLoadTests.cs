/*
 * Checks loading scenes by name and by build index, replacing the active scene or adding to it, at
 * once or in the background. Each test starts from the same three-scene host and steps frames,
 * because a load shows its result only as frames run.
 */
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// The host starts in Menu, the first scene added. Track is given index 7 explicitly, while
    /// Game is reached below as index 1, so build indices may have gaps.
    /// </summary>
    private static HeadlessHost ThreeScenes()
    {
        var catalog = new SceneCatalog()
            .Add("Menu", s => s.CreateObject("menu"))
            .Add("Game", s => s.CreateObject("game"))
            .Add("Track", 7, s => s.CreateObject("track"));
        var host = new HeadlessHost(catalog);
        host.Start();
        return host;
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var host = ThreeScenes();
        var op = host.Scenes.LoadSceneAsync("Game");
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        // Five frames are ample for so small a scene, so what holds progress at 0.9 is the
        // activation flag and not unfinished loading.
        host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);

        bool completed = false;
        // The handler is attached after loading has reached 0.9 and must still be called, since
        // completion comes with activation.
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", host.Scenes.ActiveScene.Name);
        Assert.Null(host.Scenes.FindObject("menu"));
    }

    [Fact]
    public void AdditiveLoadByBuildIndexKeepsTheActiveScene()
    {
        var host = ThreeScenes();
        host.Scenes.LoadSceneAdditive(7);
        host.Step();
        Assert.Equal("Menu", host.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Scenes.FindObject("menu"));
        Assert.NotNull(host.Scenes.FindObject("track"));
        Assert.Equal(2, host.Scenes.LoadedScenes.Count);

        var op = host.Scenes.LoadSceneAdditiveAsync(1);
        host.Step(3);
        Assert.True(op.IsDone);
        Assert.NotNull(host.Scenes.FindObject("game"));
        Assert.Equal(3, host.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void UnknownSceneFailsWithItsName()
    {
        var host = ThreeScenes();
        var e = Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        // Three scenes are in the catalog, but none has index 3: an index is looked up as a key,
        // not as a count.
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadSceneAdditive(3));
    }
}
