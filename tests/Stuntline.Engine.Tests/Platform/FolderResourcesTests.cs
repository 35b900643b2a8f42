/*
 * Checks that a content folder holding a named pipe stays readable: the pipe loads as null, and an
 * ordinary file beside it still gives its text.
 */
using System.Diagnostics;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Platform;

[Collection(SharedLogCollection.Name)]
public sealed class FolderResourcesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task A_pipe_in_the_content_folder_reads_as_missing_instead_of_blocking()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.Combine(temp.Path, "Developers"));
        File.WriteAllText(Path.Combine(temp.Path, "Developers", "Good.xml"), "<games/>");
        using (var make = Process.Start("mkfifo", Path.Combine(temp.Path, "Developers", "Pipe.xml"))) await make.WaitForExitAsync();
        var resources = new FolderResources(temp.Path);

        // Opening a pipe for reading blocks until a writer appears, so the load runs on a pool
        // thread and a hang ends as a TimeoutException after 20 seconds.
        var pipe = await Task.Run(() => resources.LoadText("Developers/Pipe")).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(pipe);
        Assert.Equal("<games/>", resources.LoadText("Developers/Good"));
    }
}
