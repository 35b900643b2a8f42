using Stuntline.CommandLine;
using Stuntline.Content;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Raylib.Window;

namespace Stuntline;

public static class Program
{
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"stuntline: {parsed.Error}");
            Console.Error.Write(OptionParser.Usage());
            return UsageError;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Write(OptionParser.Usage());
            return 0;
        }

        var catalog = GameContent.CreateCatalog();
        if (options.Scene != null && !catalog.Contains(options.Scene))
        {
            Console.Error.WriteLine($"stuntline: there is no scene '{options.Scene}'; scenes: {string.Join(", ", catalog.Entries.Select(e => e.Name))}");
            return UsageError;
        }

        string folder;
        try
        {
            folder = DataFolders.SetDefault(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"stuntline: --data-dir '{options.DataDir}' is not a usable folder: {e.Message}");
            return UsageError;
        }

        Log.Configure(options.LogLevel, folder);
        try
        {
            Log.Info($"Stuntline starting; data in '{folder}'.");
            var platform = PlatformServices.CreateDefault(new PlatformOptions
            {
                DataDirectory = folder,
                Offline = options.Offline,
                MemoryMB = options.MemoryMB,
            });
            var host = new RaylibHost(catalog, platform);
            if (options.Seed is { } seed) host.Random = new Random(seed);
            var (width, height) = options.Size ?? (1280, 720);
            return GameWindow.Run(host, new WindowOptions
            {
                Width = width,
                Height = height,
                Fullscreen = options.Fullscreen,
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                StartScene = options.Scene,
            });
        }
        catch (Exception e)
        {
            Log.Error($"Stuntline stopped on an error: {e}");
            return 1;
        }
        finally
        {
            Log.Shutdown();
        }
    }
}
