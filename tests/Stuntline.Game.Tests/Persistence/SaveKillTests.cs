using System.Diagnostics;
using System.Globalization;
using System.Text;
using Stuntline.Game.Persistence;

namespace Stuntline.Game.Tests.Persistence;

/// <summary>
/// A child process saves in a loop and is killed at random moments: after each kill the save file is
/// whole, and it is the last record the child reported saved or the one it was writing. The suite
/// runs a short series; set STUNTLINE_KILL_RUNS for a longer one.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stuntline-kill-");

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_previous_or_the_new_record()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("STUNTLINE_KILL_RUNS"), CultureInfo.InvariantCulture, out var n) ? n : 20;
        var random = new Random(16);
        var savePath = Path.Combine(folder.FullName, VXM_SaveLoad.FileName);
        int next = 1;
        for (int run = 0; run < runs; run++)
        {
            var (acknowledged, started) = await RunAndKill(next, random.Next(0, 25));
            if (!started) continue;

            var bytes = File.ReadAllBytes(savePath);
            var (record, notTaken) = SaveFileFormat.Read(Encoding.UTF8.GetString(bytes), new SaveData());
            Assert.True(notTaken.Count == 0, $"run {run}: the file is not whole: {string.Join("; ", notTaken)}");
            int saved = record.Coins;
            Assert.InRange(saved, acknowledged, acknowledged + 1);
            Assert.Equal(Expected(saved), bytes);
            next = saved + 1;
        }
        // Temporaries of killed writes are swept by the next write: at most the last one is left.
        Assert.True(Directory.GetFiles(folder.FullName).Length <= 2, string.Join(", ", Directory.GetFiles(folder.FullName).Select(Path.GetFileName)));
    }

    /// <summary>Starts the child at record <paramref name="first"/>, kills it <paramref name="afterMs"/> ms after its first save, and returns the last record it reported.</summary>
    private async Task<(int Acknowledged, bool Started)> RunAndKill(int first, int afterMs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stuntline.SaveLoop.dll"));
        start.ArgumentList.Add(folder.FullName);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        int acknowledged = first - 1;
        var firstSave = new TaskCompletionSource();
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                if (int.TryParse(line, CultureInfo.InvariantCulture, out var k)) acknowledged = k;
                firstSave.TrySetResult();
            }
        });
        var stderr = child.StandardError.ReadToEndAsync();
        bool started = await Task.WhenAny(firstSave.Task, Task.Delay(TimeSpan.FromSeconds(30))) == firstSave.Task;
        if (started) await Task.Delay(afterMs);
        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync();
        await reading;
        Assert.True(started, $"the saving child never saved: {await stderr}");
        return (acknowledged, started);
    }

    private static byte[] Expected(int n)
    {
        var save = new SaveData();
        Stuntline.SaveLoop.SaveLoop.Fill(save, n);
        return Encoding.UTF8.GetBytes(VXM_SaveLoad.FileText(save));
    }
}
