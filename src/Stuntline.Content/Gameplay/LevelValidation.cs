using Stuntline.Content.Tracks;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Game;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Control;

namespace Stuntline.Content.Gameplay;

/// <summary>How one level went when the autopilot drove it.</summary>
public sealed record LevelRun(int Mode, int Index, string Name, bool Finished, float Seconds, int Crashes, string? Problem)
{
    /// <summary>A race: the player's finishing position among <see cref="Cars"/> cars; null for other modes.</summary>
    public int? Rank { get; init; }
    public int Cars { get; init; }

    /// <summary>A race: seconds the player was ahead of the next car home (negative: behind the winner).</summary>
    public float? Margin { get; init; }

    /// <summary>One line for the console: name, outcome and time (and a race's place and margin).</summary>
    public override string ToString() =>
        $"{$"level {Index + 1}",-9}{Name,-24}{(Finished ? "finished" : "NOT FINISHED"),-14}{Seconds,7:0.0} s" +
        (Rank is { } rank ? $"  place {rank} of {Cars}" + (Margin is { } m ? (m >= 0f ? $", {m:0.0} s ahead" : $", {-m:0.0} s behind the winner") : "") : "") +
        (Crashes > 0 ? $"  ({Crashes} crash{(Crashes == 1 ? "" : "es")})" : "") + (Problem != null ? $"  {Problem}" : "");
}

/// <summary>
/// Plays shipped levels on a headless host exactly as the game starts them (the gameplay scene, its
/// additive level scene, the start cinematic) with the autopilot at the wheel, until the car crosses
/// the finish, the level fails, or the time limit passes. The game's statics are reset before each
/// level and the save file is kept in memory, so validation never touches the player's progress.
/// </summary>
public static class LevelValidation
{
    /// <summary>Modes that have a gameplay scene to validate.</summary>
    public static IReadOnlyList<int> Modes { get; } = [.. GameplayModes.All.Select(m => m.Mode), RaceGameplayScene.Mode];

    public static IEnumerable<LevelRun> DriveAll(int? mode = null, float frameSeconds = 0.02f, float timeLimit = 240f, int vehicle = 0)
    {
        foreach (int m in Modes)
        {
            if (mode != null && mode != m) continue;
            for (int i = 0; i < TrackLibrary.Count(m); i++) yield return Drive(m, i, frameSeconds, timeLimit, vehicle);
        }
    }

    /// <summary>Drives every special level (in the GT scene, as level selection starts them).</summary>
    public static IEnumerable<LevelRun> DriveSpecial(float frameSeconds = 0.02f, float timeLimit = 240f, int vehicle = 0)
    {
        for (int i = 0; i < TrackLibrary.SpecialCount; i++) yield return Drive(GtGameplayScene.Mode, i, frameSeconds, timeLimit, vehicle, special: true);
    }

    /// <param name="vehicle">Zero-based vehicle index (and livery) the autopilot drives.</param>
    public static LevelRun Drive(int mode, int index, float frameSeconds = 0.02f, float timeLimit = 240f, int vehicle = 0, bool special = false)
    {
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
            var (host, controller) = StartHeadless(mode, index, 1000 + index, "/validation", vehicle, special);

            int maxFrames = (int)MathF.Ceiling(timeLimit / frameSeconds);
            RunRecorder? recorder = null;
            float reached = 0f, length = track.Length;
            string Where() => $" (got {reached:0} m of {length:0} m)";
            for (int frame = 0; frame < maxFrames; frame++)
            {
                host.Step(1, frameSeconds);
                PressStartIfAsked(host, controller);
                recorder ??= controller.activeCar?.GetComponent<RunRecorder>();
                if (controller.activeCar?.GetComponent<Stuntline.Vehicles.Ai.AiDriver>() is { IsActiveAndEnabled: true } driver) reached = MathF.Max(reached, driver.LineDistance);
                if (recorder?.FinishedAt is { } t) return Finish(new LevelRun(mode, index, name, true, t, recorder.DeadZones, null), host);
                if (recorder?.FallingFor > 12f) return new LevelRun(mode, index, name, false, recorder.Elapsed, recorder.DeadZones, "fell off and was not put back" + Where());
                if (Failed(controller)) return new LevelRun(mode, index, name, false, Elapsed(recorder, host), recorder?.DeadZones ?? 0, "the level failed" + Where());
            }
            return new LevelRun(mode, index, name, false, Elapsed(recorder, host), recorder?.DeadZones ?? 0, $"no finish within {timeLimit:0} s" + Where());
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
    /// Starts level <paramref name="index"/> of <paramref name="mode"/> on a new headless host as level
    /// selection would, with the given vehicle (the first by default) and the first sky, the autopilot at the wheel and the save file kept
    /// in memory under <paramref name="saveFolder"/>. The caller resets the game's statics around it.
    /// </summary>
    public static (HeadlessHost Host, VXM_GameController Controller) StartHeadless(int mode, int index, int seed, string saveFolder, int vehicle = 0, bool special = false)
    {
        VXM_SaveLoad.UseStorage(new InMemoryFileStore(), saveFolder);
        GameManager.Instance.Initialized = true;
        string scene = special ? LevelLaunch.StartSpecial(index, vehicle) : LevelLaunch.Start(mode, index, vehicle);

        var host = new HeadlessHost(GameContent.CreateCatalog());
        LaunchSettings.Of(host).Autopilot = true;
        host.Random = new Random(seed);
        host.Scenes.LoadSceneNow(scene);
        var controller = host.Scenes.FindFirst<VXM_GameController>() ?? throw new InvalidOperationException("the gameplay scene has no controller");
        return (host, controller);
    }

    /// <summary>
    /// A race counts as finished only when the player won it; its place among the cars and the margin
    /// to the next car are noted either way. A rival still on its way is timed from how far it has to go.
    /// </summary>
    private static LevelRun Finish(LevelRun run, HeadlessHost host)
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
            Finished = rank == 1,
            Rank = rank,
            Cars = standings.Racers.Count,
            Margin = margin,
            Problem = rank == 1 ? null : "lost the race",
        };
    }

    /// <summary>A level that explains itself first waits for its start button; presses it as a player would.</summary>
    public static void PressStartIfAsked(Stuntline.Engine.GameHost host, VXM_GameController controller)
    {
        if (controller.gameplay_UI.instructionPanel is { ActiveSelf: true }) Stuntline.Engine.UI.UiSystem.For(host).ClickButton("StartBtn");
    }

    private static bool Failed(VXM_GameController controller) =>
        controller.gameplay_UI.levelFailPanel is { ActiveSelf: true } || controller.gameplay_UI.revivePanel is { ActiveSelf: true };

    private static float Elapsed(RunRecorder? recorder, HeadlessHost host) => recorder == null ? (float)host.Time.TimeSinceStart : recorder.Elapsed;
}
