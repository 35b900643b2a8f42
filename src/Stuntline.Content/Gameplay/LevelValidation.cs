using Stuntline.Content.Tracks;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Game;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Gameplay;

/// <summary>How one level went when it was driven for validation.</summary>
/// <param name="Crashes">Times the car fell into a dead zone.</param>
public sealed record LevelRun(int Mode, int Index, string Name, bool Finished, float Seconds, int Crashes, string? Problem)
{
    /// <summary>With crash runs: how many of them wrecked the car, revived it and still finished; otherwise null.</summary>
    public int? Survived { get; init; }

    /// <summary>A race: the player's finishing position among <see cref="Cars"/> cars; null for other modes.</summary>
    public int? Rank { get; init; }
    public int Cars { get; init; }

    /// <summary>A race: seconds the player was ahead of the next car home (negative: behind the winner).</summary>
    public float? Margin { get; init; }

    /// <summary>
    /// A digest of the car's exact pose every frame (<see cref="PathDigest"/>), in hex: two runs with
    /// the same digest drove the same path to the bit. Null where no car was driven.
    /// </summary>
    public string? Path { get; init; }

    /// <summary>One line for the console: name, outcome and time (and a race's place and margin).</summary>
    public override string ToString() =>
        $"{$"level {Index + 1}",-9}{Name,-24}{(Finished ? "finished" : "NOT FINISHED"),-14}{Seconds,7:0.0} s" +
        (Rank is { } rank ? $"  place {rank} of {Cars}" + (Margin is { } m ? (m >= 0f ? $", {m:0.0} s ahead" : $", {-m:0.0} s behind the winner") : "") : "") +
        (Survived is { } survived ? $"  ({survived} crash{(survived == 1 ? "" : "es")} survived)"
            : Crashes > 0 ? $"  ({Crashes} crash{(Crashes == 1 ? "" : "es")})" : "") +
        (Problem != null ? $"  {Problem}" : "");
}

/// <summary>How validation drives a level.</summary>
public sealed record DriveSettings
{
    /// <summary>Zero-based vehicle index (and livery).</summary>
    public int Vehicle { get; init; }

    /// <summary>Drive with digital keys through the player's input (<see cref="KeyDriver"/>) instead of the autopilot.</summary>
    public bool Keys { get; init; }

    /// <summary>The level is a special level (driven in the GT scene, as level selection starts them).</summary>
    public bool Special { get; init; }

    /// <summary>Wreck the car once, just past this checkpoint (1-based, in the order the track meets them).</summary>
    public int? WreckPastCheckpoint { get; init; }

    public float FrameSeconds { get; init; } = 0.02f;

    /// <summary>Game seconds a run may take before it counts as not finished (the fair pace may cut it shorter).</summary>
    public float TimeLimit { get; init; } = LevelValidation.DefaultTimeLimit;
}

/// <summary>
/// Plays shipped levels on a headless host exactly as the game starts them (the gameplay scene, its
/// additive level scene, the start cinematic) with the autopilot or the <see cref="KeyDriver"/> at
/// the wheel, until the car crosses the finish, the level fails, or the time runs out. Crash runs
/// wreck the car once just past a checkpoint, in a run of its own per checkpoint, and the level must
/// still be finished in time after the revive. The game's statics are reset before each run and the
/// save file is kept in memory, so validation never touches the player's progress.
/// </summary>
public static class LevelValidation
{
    /// <summary>Modes that have a gameplay scene to validate.</summary>
    public static IReadOnlyList<int> Modes { get; } = [.. GameplayModes.All.Select(m => m.Mode), RaceGameplayScene.Mode];

    /// <summary>How far past a checkpoint a crash run wrecks the car, metres.</summary>
    public const float WreckPast = 12f;

    /// <summary>
    /// A run that takes longer than the track's length at this average speed (m/s), plus
    /// <see cref="ParMargin"/> seconds for the start and a revive, has not finished in time: a car
    /// crawling to the line is a broken level even where no clock runs.
    /// </summary>
    public const float ParSpeed = 12f;
    public const float ParMargin = 40f;

    /// <summary>
    /// Game seconds after which any run stops: above the fair pace of the longest level (a
    /// three-lap race or a 3.5 km mega run), so that pace, not this cap, judges every shipped level.
    /// </summary>
    public const float DefaultTimeLimit = 400f;

    public static IEnumerable<LevelRun> DriveAll(int? mode = null, float frameSeconds = 0.02f, float timeLimit = DefaultTimeLimit, int vehicle = 0)
    {
        foreach (int m in Modes)
        {
            if (mode != null && mode != m) continue;
            for (int i = 0; i < TrackLibrary.Count(m); i++) yield return Drive(m, i, frameSeconds, timeLimit, vehicle);
        }
    }

    /// <summary>Drives every special level (in the GT scene, as level selection starts them).</summary>
    public static IEnumerable<LevelRun> DriveSpecial(float frameSeconds = 0.02f, float timeLimit = DefaultTimeLimit, int vehicle = 0)
    {
        for (int i = 0; i < TrackLibrary.SpecialCount; i++) yield return Drive(GtGameplayScene.Mode, i, frameSeconds, timeLimit, vehicle, special: true);
    }

    /// <summary>
    /// Every level of <paramref name="mode"/> (all modes when null), in order: one plain run each, or
    /// with <paramref name="crashes"/> one run per checkpoint that wrecks the car just past it. Runs go
    /// on side by side, each in a copy of the game of its own (<see cref="IsolatedRuns"/>).
    /// </summary>
    public static IEnumerable<LevelRun> ValidateAll(int? mode, DriveSettings settings, bool crashes)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var levels = new List<(int Mode, int Index, bool Special)>();
        if (settings.Special)
        {
            for (int i = 0; i < TrackLibrary.SpecialCount; i++) levels.Add((GtGameplayScene.Mode, i, true));
        }
        else
        {
            foreach (int m in Modes)
            {
                if (mode != null && mode != m) continue;
                for (int i = 0; i < TrackLibrary.Count(m); i++) levels.Add((m, i, false));
            }
        }
        return ValidateAll(levels, settings, crashes);
    }

    /// <summary>
    /// The given levels (a special level is driven in the GT scene), in order, all in one batch of
    /// side-by-side runs, as <see cref="ValidateAll(int?, DriveSettings, bool)"/> drives them.
    /// </summary>
    public static List<LevelRun> ValidateAll(IReadOnlyList<(int Mode, int Index, bool Special)> levels, DriveSettings settings, bool crashes)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(settings);
        var jobs = new List<(int Level, DriveSettings Settings)>();
        for (int l = 0; l < levels.Count; l++)
        {
            var (m, i, special) = levels[l];
            var own = settings with { Special = special };
            int checkpoints = crashes ? CheckpointCount(m, i, special) : 0;
            if (!crashes || checkpoints == 0) jobs.Add((l, own));
            for (int k = 1; k <= checkpoints; k++) jobs.Add((l, own with { WreckPastCheckpoint = k }));
        }
        var results = IsolatedRuns.Run(jobs.Select(j => (levels[j.Level].Mode, levels[j.Level].Index, j.Settings)).ToList());
        var byLevel = new List<LevelRun>(levels.Count);
        for (int l = 0; l < levels.Count; l++)
        {
            var runs = jobs.Select((j, n) => (j, n)).Where(x => x.j.Level == l).Select(x => results[x.n]).ToList();
            byLevel.Add(crashes ? CrashSummary(runs) : runs[0]);
        }
        return byLevel;
    }

    /// <summary>A level's crash runs one after another in this process, summed up in one line.</summary>
    public static LevelRun DriveWithCrashes(int mode, int index, DriveSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int checkpoints = CheckpointCount(mode, index, settings.Special);
        if (checkpoints == 0) return Drive(mode, index, settings) with { Survived = 0 };
        return CrashSummary([.. Enumerable.Range(1, checkpoints).Select(k => Drive(mode, index, settings with { WreckPastCheckpoint = k }))]);
    }

    /// <summary>Checkpoints a level's track has (0 when it cannot be built).</summary>
    public static int CheckpointCount(int mode, int index, bool special = false)
    {
        try
        {
            var track = special ? TrackLibrary.GetSpecial(index) : TrackLibrary.Get(mode, index);
            return track.Volumes.Count(v => v.Role == VolumeRole.Checkpoint);
        }
        catch (Exception e) when (e is LevelFileException or IOException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>One line for a level's crash runs: finished only if every one did, with the longest time.</summary>
    private static LevelRun CrashSummary(List<LevelRun> runs)
    {
        var first = runs[0];
        int survived = runs.Count(r => r.Finished && r.Crashes > 0);
        var failed = runs.FirstOrDefault(r => !r.Finished || r.Crashes == 0);
        string? problem = failed == null ? null
            : failed.Problem is { } p ? p : "the car was never wrecked";
        var path = new PathDigest();
        foreach (var run in runs) path.Add(run.Path);
        return new LevelRun(first.Mode, first.Index, first.Name, failed == null, runs.Max(r => r.Seconds), runs.Sum(r => r.Crashes), problem) { Survived = survived, Path = path.ToString() };
    }

    /// <param name="vehicle">Zero-based vehicle index (and livery) the autopilot drives.</param>
    public static LevelRun Drive(int mode, int index, float frameSeconds = 0.02f, float timeLimit = DefaultTimeLimit, int vehicle = 0, bool special = false) =>
        Drive(mode, index, new DriveSettings { Vehicle = vehicle, FrameSeconds = frameSeconds, TimeLimit = timeLimit, Special = special });

    /// <param name="observe">Called after every frame with its number and the player's car position, once the car is there.</param>
    public static LevelRun Drive(int mode, int index, DriveSettings settings, Action<int, System.Numerics.Vector3>? observe = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        bool special = settings.Special;
        string name = TrackLibrary.FileName(mode, index);
        GameStatics.Reset();
        VehicleSettings.ResetToDefaults();
        try
        {
            // A level that cannot be loaded fails alone, with its own error, before anything starts.
            if ((special ? TrackLibrary.SpecialProblem(index) : TrackLibrary.Problem(mode, index)) is { } problem)
                return new LevelRun(mode, index, name, false, 0f, 0, problem);
            var track = special ? TrackLibrary.GetSpecial(index) : TrackLibrary.Get(mode, index);
            name = track.Level.Name;
            // Fixed choices (camera angles, voice-overs), so a level drives the same way every time.
            var (host, controller) = StartHeadless(mode, index, 1000 + index, "/validation", settings.Vehicle, special, autopilot: !settings.Keys);
            var run = new ValidationRun(host, controller, track, settings);
            string? wreck = settings.WreckPastCheckpoint is { } k ? $"after a crash past checkpoint {k}: " : null;

            float frameSeconds = settings.FrameSeconds;
            float length = track.Length;
            // In time: a timed level fails by its own clock; any run must also keep a fair average pace.
            float limit = MathF.Min(settings.TimeLimit, length * track.Laps / ParSpeed + ParMargin);
            int maxFrames = (int)MathF.Ceiling(limit / frameSeconds);
            string Where() => $" (got {run.Reached:0} m of {length:0} m)";
            var path = new PathDigest();
            LevelRun Outcome(bool finished, float seconds, string? problem) =>
                new(mode, index, name, finished, seconds, run.Recorder?.DeadZones ?? 0, problem == null ? null : wreck + problem + Where()) { Path = path.ToString() };
            for (int frame = 0; frame < maxFrames; frame++)
            {
                run.Step();
                if (controller.activeCar is { } car)
                {
                    path.Add(car.Transform.Position, car.Transform.Rotation);
                    observe?.Invoke(frame, car.Transform.Position);
                }
                var recorder = run.Recorder;
                // A plain run must win a race; a crash run or a keys run must get the car home.
                if (recorder?.FinishedAt is { } t) return Finish(Outcome(true, t, null), host, mustWin: !settings.Keys && settings.WreckPastCheckpoint == null);
                if (recorder?.FallingFor > 12f) return Outcome(false, recorder.Elapsed, "fell off and was not put back");
                if (Failed(controller)) return Outcome(false, Elapsed(recorder, host), "the level failed");
            }
            return Outcome(false, Elapsed(run.Recorder, host), $"no finish within {limit:0} s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new LevelRun(mode, index, name, false, 0f, 0, e.Message);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// Entry point for a run inside an isolated copy of the game (<see cref="IsolatedRuns"/>): takes
    /// plain values and hands the run back as JSON, since the two copies share no game types.
    /// </summary>
    public static string DriveIsolated(int mode, int index, string settingsJson)
    {
        Stuntline.Engine.Logging.Log.MinimumLevel = Stuntline.Engine.Logging.LogLevel.Error;
        var settings = System.Text.Json.JsonSerializer.Deserialize<DriveSettings>(settingsJson) ?? new DriveSettings();
        return System.Text.Json.JsonSerializer.Serialize(Drive(mode, index, settings));
    }

    /// <summary>
    /// Starts level <paramref name="index"/> of <paramref name="mode"/> on a new headless host as level
    /// selection would, with the given vehicle (the first by default) and the first sky, the autopilot at the wheel (unless
    /// <paramref name="autopilot"/> is false: then the player's input drives) and the save file kept
    /// in memory under <paramref name="saveFolder"/>. The caller resets the game's statics around it.
    /// </summary>
    public static (HeadlessHost Host, VXM_GameController Controller) StartHeadless(int mode, int index, int seed, string saveFolder, int vehicle = 0, bool special = false, bool autopilot = true)
    {
        VXM_SaveLoad.UseStorage(new InMemoryFileStore(), saveFolder);
        GameManager.Instance.Initialized = true;
        string scene = special ? LevelLaunch.StartSpecial(index, vehicle) : LevelLaunch.Start(mode, index, vehicle);

        var host = new HeadlessHost(GameContent.CreateCatalog());
        LaunchSettings.Of(host).Autopilot = autopilot;
        host.Random = new Random(seed);
        host.Scenes.LoadSceneNow(scene);
        var controller = host.Scenes.FindFirst<VXM_GameController>() ?? throw new InvalidOperationException("the gameplay scene has no controller");
        return (host, controller);
    }

    /// <summary>
    /// A race counts as finished only when the player won it (unless <paramref name="mustWin"/> is
    /// false: then crossing the line will do); its place among the cars and the margin
    /// to the next car are noted either way. A rival still on its way is timed from how far it has to go.
    /// </summary>
    private static LevelRun Finish(LevelRun run, HeadlessHost host, bool mustWin = true)
    {
        if (host.Scenes.FindFirst<RaceStandings>() is not { Player: { } player } standings) return run;
        int rank = GameManager.Instance.playerRank;
        var ranked = standings.Ranked();
        float? margin = null;
        if (rank == 1 && ranked.Count > 1)
        {
            var next = ranked[1];
            float speed = MathF.Max(5f, next.GetComponent<Stuntline.Engine.Physics.Rigidbody>()?.Velocity.Length() ?? 0f);
            margin = standings.RaceTime(next) is { } t ? (float)(t - standings.RaceTime(player)!.Value) : (next.RaceLength - next.RaceDistance) / speed;
        }
        else if (rank > 1 && standings.RaceTime(ranked[0]) is { } winner && standings.RaceTime(player) is { } mine)
        {
            margin = (float)(winner - mine);
        }
        return run with
        {
            Finished = rank == 1 || !mustWin,
            Rank = rank,
            Cars = standings.Racers.Count,
            Margin = margin,
            Problem = rank == 1 || !mustWin ? null : "lost the race",
        };
    }

    /// <summary>A level that explains itself first waits for its start button; presses it as a player would.</summary>
    public static void PressStartIfAsked(Stuntline.Engine.GameHost host, VXM_GameController controller)
    {
        if (controller.gameplay_UI.instructionPanel is { ActiveSelf: true }) Stuntline.Engine.UI.UiSystem.For(host).ClickButton("StartBtn");
    }

    internal static bool Failed(VXM_GameController controller) =>
        controller.gameplay_UI.levelFailPanel is { ActiveSelf: true } || controller.gameplay_UI.revivePanel is { ActiveSelf: true };

    internal static float Elapsed(RunRecorder? recorder, HeadlessHost host) => recorder == null ? (float)host.Time.TimeSinceStart : recorder.Elapsed;
}
