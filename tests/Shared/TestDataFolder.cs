using System.Runtime.CompilerServices;
using Stuntline.Engine.Platform;

namespace Stuntline.Tests.Shared;

/// <summary>
/// Points the process-wide data folder at a fresh temporary folder before any test runs, so code
/// that falls back to the default (the save file, the log) never reaches the player's real one.
/// </summary>
internal static class TestDataFolder
{
    public static string Path { get; private set; } = "";

#pragma warning disable CA2255 // The test assembly is the program here: this must run before any test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        var folder = Directory.CreateTempSubdirectory("stuntline-tests-").FullName;
        Path = DataFolders.SetDefault(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open at exit; the system's temporary folder is cleaned in time.
            }
        };
    }
}
