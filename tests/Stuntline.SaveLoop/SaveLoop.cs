using System.Globalization;
using Stuntline.Engine.Logging;
using Stuntline.Engine.Platform;
using Stuntline.Game.Persistence;

namespace Stuntline.SaveLoop;

/// <summary>
/// Saves progress into a folder again and again, each time a new record, and prints the number of
/// every save that has returned, until it is killed. Usage: <c>SaveLoop FOLDER FIRST</c>.
/// </summary>
public static class SaveLoop
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int first))
        {
            Console.Error.WriteLine("usage: SaveLoop FOLDER FIRST");
            return 2;
        }
        Log.MinimumLevel = LogLevel.None;
        VXM_SaveLoad.UseStorage(new DiskFileStore(args[0]), args[0]);
        for (int n = first; ; n++)
        {
            Fill(SaveData.Instance, n);
            VXM_SaveLoad.SaveProgress();
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>Record number <paramref name="n"/>: every value follows from it, so the file it makes is known in full.</summary>
    public static void Fill(SaveData save, int n)
    {
        ArgumentNullException.ThrowIfNull(save);
        save.Coins = n;
        save.GTLevelsUnlocked = 1 + n % 9;
        save.MegaLevelsUnlocked = 1 + n % 5;
        save.ProfileName = $"Driver {n} " + new string('·', n % 300);
        save.isMusic = n % 2 == 0;
        save.Players = [.. Enumerable.Range(0, 6).Select(i => new PlayerProps { playerName = $"Car {i}", playerHealth = (n + i) % 101, isLocked = (n + i) % 3 == 0 })];
    }
}
