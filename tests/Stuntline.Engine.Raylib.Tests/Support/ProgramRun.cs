using System.Diagnostics;

namespace Stuntline.Engine.Raylib.Tests.Support;

/// <summary>
/// Runs the built program under xvfb-run in a temporary folder of its own (data folder, HOME with the
/// null sound device), waits for it with a time limit, and hands back its exit code and log.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    public ProgramRun(string label) => Root = Directory.CreateTempSubdirectory($"stuntline-{label}-").FullName;

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Runs the program with <paramref name="args"/> (its data folder is added) on a 1920×1080 virtual screen.</summary>
    public async Task<(int ExitCode, string Log)> Run(params string[] args)
    {
        var home = Directory.CreateDirectory(PathOf("home")).FullName;
        // The null sound device, so audio opens and is exercised without a sound card.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type plug slave.pcm \"null\" }\n");
        var start = new ProcessStartInfo("xvfb-run") { WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "stuntline.dll") })
            start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(PathOf("data"));
        start.Environment["HOME"] = home;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not finish within 3 minutes ({string.Join(' ', args)}).");
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }
}
