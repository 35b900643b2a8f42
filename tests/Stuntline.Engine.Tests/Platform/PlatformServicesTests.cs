/*
 * Exercises the default platform services and the file log against a real temporary folder. One
 * test writes a save file and a preference, then checks where they landed and that a second set of
 * services reads the preference back. The other checks when log lines stop reaching the disk.
 */
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Tests.Support;

namespace Stuntline.Engine.Tests.Platform;

[Collection(SharedLogCollection.Name)]
public sealed class PlatformServicesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_default_services_keep_everything_in_the_chosen_folder()
    {
        var folder = Path.Combine(temp.Path, "data");
        var services = PlatformServices.CreateDefault(new PlatformOptions { DataDirectory = folder, Offline = true, MemoryMB = 3584 });

        services.Files.WriteAllTextAtomic("SavedGame.json", "{}");
        services.Preferences.SetInt("IsFirsttime", 1);
        services.Preferences.Save();

        Assert.Equal(folder, services.DataFolder);
        // Ordinal order puts 'S' before 'p'. The exact list also shows that the atomic write
        // leaves no extra file behind.
        Assert.Equal([Path.Combine("data", "SavedGame.json"), Path.Combine("data", "preferences.json")], temp.FileNames());
        Assert.Equal(NetworkReachability.NotReachable, services.Device.InternetReachability);
        Assert.Equal(3584, services.Device.SystemMemoryMB);
        // A second instance on the same folder can only get the 1 from the saved file.
        Assert.Equal(1, PlatformServices.CreateDefault(new PlatformOptions { DataDirectory = folder }).Preferences.GetInt("IsFirsttime"));
    }

    [Fact]
    public void Configured_logging_writes_to_the_data_folder_until_shut_down()
    {
        var level = Log.MinimumLevel;
        try
        {
            Log.Configure(LogLevel.Debug, temp.Path);
            Log.Debug("configured line");
            Log.Shutdown();
            Log.Info("after shutdown");
        }
        finally
        {
            // Log is static, so a failure above must not leave the file sink or the Debug level to
            // later tests.
            Log.Shutdown();
            Log.MinimumLevel = level;
        }

        var text = File.ReadAllText(Path.Combine(temp.Path, RotatingFileLogSink.DefaultFileName));
        Assert.Contains("DBG configured line", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after shutdown", text, StringComparison.Ordinal);
    }
}
