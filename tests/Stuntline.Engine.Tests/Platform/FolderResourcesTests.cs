using Stuntline.Engine.Platform;

namespace Stuntline.Engine.Tests.Platform;

public sealed class FolderResourcesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("stuntline-content-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("stuntline-outside-").FullName;

    public FolderResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Lists"));
        File.WriteAllText(Path.Combine(root, "Lists", "games.xml"), "<games/>");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(root, "Lists", "link.txt"), Path.Combine(outside, "secret.txt"));
    }

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void ReadsTextInsideTheContentFolderByPathWithoutExtension()
    {
        var resources = new FolderResources(root);
        Assert.Equal("<games/>", resources.LoadText("Lists/games"));
        Assert.Null(resources.LoadText("Lists/none"));
        Assert.Null(resources.LoadTexture("Lists/games"));
    }

    [Theory]
    [InlineData("../stuntline-outside/secret")]
    [InlineData("Lists/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Lists//games")]
    [InlineData("Lists/./games")]
    [InlineData("C:/Windows/win")]
    [InlineData("Lists\\games")]
    [InlineData("Lists/ga\u0000mes")]
    [InlineData("")]
    [InlineData("Lists/link")]
    public void RefusesEveryPathThatCouldLeaveTheFolder(string path)
    {
        var resources = new FolderResources(root);
        Assert.Null(resources.LoadText(path));
    }
}
