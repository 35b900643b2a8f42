using Stuntline.Engine.Logging;

namespace Stuntline.CommandLine;

/// <summary>What the command line asked for. Unset values keep the game's defaults.</summary>
public sealed class LaunchOptions
{
    /// <summary>The command word before the options (none opens the window).</summary>
    public string? Command { get; set; }

    public string? DataDir { get; set; }

    /// <summary>The game clock's rate against real time for this run (never saved); null is 1.</summary>
    public float? TimeScale { get; set; }
    public bool Windowed { get; set; }
    public bool Fullscreen { get; set; }
    public (int Width, int Height)? Size { get; set; }
    public string? Scene { get; set; }

    /// <summary>Start a level directly: mode index (0 GT stunts …), and the 1-based level, vehicle and sky.</summary>
    public int? Mode { get; set; }
    public int? Level { get; set; }
    public int? Vehicle { get; set; }
    public int? Sky { get; set; }

    /// <summary>Level validation drives every level once with each vehicle.</summary>
    public bool AllVehicles { get; set; }

    /// <summary>Level validation wrecks the car just past each checkpoint in turn, one run each.</summary>
    public bool Crashes { get; set; }

    /// <summary>Level validation drives with digital keys through the player's input instead of the autopilot.</summary>
    public bool Keys { get; set; }

    /// <summary>Level validation ends each line with the digest of the car's path.</summary>
    public bool Digest { get; set; }

    /// <summary>The player's car drives itself along the track (demos, screenshots).</summary>
    public bool Autopilot { get; set; }
    public int? Frames { get; set; }

    /// <summary>Seconds of game time the bench command drives.</summary>
    public int? Seconds { get; set; }
    /// <summary>Cars on the track in a race bench; null: the level's own field.</summary>
    public int? Cars { get; set; }
    /// <summary>The bench command draws in the window instead of running headless.</summary>
    public bool Window { get; set; }
    public string? Screenshot { get; set; }
    public bool Offline { get; set; }
    public bool Online { get; set; }

    /// <summary>Show the frame-rate label in every scene.</summary>
    public bool ShowFps { get; set; }
    public int? MemoryMB { get; set; }
    public int? Seed { get; set; }

    /// <summary>What the house-ad stand-in does: serve the game's adverts, nothing, or fail every load.</summary>
    public Stuntline.Sdk.Hosting.HouseAdsMode Ads { get; set; } = Stuntline.Sdk.Hosting.HouseAdsMode.House;
    public LogLevel LogLevel { get; set; } = LogLevel.Info;
    public bool Help { get; set; }

    /// <summary>validate-levels drives the special levels.</summary>
    public bool Special { get; set; }

    /// <summary>validate-levels: worker processes to drive the levels in (1: this process).</summary>
    public int? Jobs { get; set; }

    /// <summary>validate-levels as a worker: drive the jobs whose number modulo Count is Index.</summary>
    public (int Index, int Count)? Worker { get; set; }
}
