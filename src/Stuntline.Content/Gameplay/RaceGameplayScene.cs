using System.Numerics;
using Stuntline.Content.Audio;
using Stuntline.Content.Tracks;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Driving;
using GameScene = Stuntline.Game.Persistence.Scenes;

namespace Stuntline.Content.Gameplay;

/// <summary>
/// The race scene, <c>MyGamePlayMultiPlayer</c>: the shared gameplay scene with mode 3's levels, each
/// level's track an object template its record instantiates, and the rivals of the level on the grid
/// ahead of the player, placed and released by the start cinematic. The race standings rank every car;
/// the HUD shows the player's position and lap, and the finish the whole field.
/// </summary>
public static class RaceGameplayScene
{
    public const int Mode = 3;
    public static readonly string Name = nameof(GameScene.MyGamePlayMultiPlayer);

    /// <summary>The race mode: its scene, the driving music, and the circuit setting of GT stunts around each track.</summary>
    public static readonly GameplayMode Race = new(Mode, Name, () => [GameSounds.MusicDrive, GameSounds.Music], ModeScenery.Circuit);

    public static SceneCatalog AddTo(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Add(Name, Build);
        return catalog;
    }

    /// <summary>Share of the plan's open-road speed the autopilot drives a race at.</summary>
    public const float AutopilotRacePace = 1.12f;

    public static void Build(Scene scene)
    {
        var standings = scene.CreateObject("Race Standings").AddComponent<RaceStandings>();
        var built = GtGameplayScene.BuildMode(scene, Race, (car, track) =>
        {
            var progress = car.GameObject.AddComponent<RaceProgress>();
            Enter(progress, track, "You", isPlayer: true);
            standings.Join(progress);
            standings.Begin();
            // The autopilot races as a good player would: flat out on the straights (never faster than
            // the plan in bends or over jumps), and past slower cars rather than into them.
            if (LaunchSettings.Of(scene.Host).Autopilot && car.GetComponent<AiDriver>() is { } autopilot)
            {
                TrackSpeedGuide.Attach(autopilot, track, AutopilotRacePace);
                car.GameObject.AddComponent<RaceTraffic>().Track = track;
            }
        });
        if (built == null) return;

        var levels = built.Controller.modeProps[0].gameplay_Level_Props;
        for (int i = 0; i < levels.Length; i++) levels[i].gameLevel = TrackTemplate(i);

        int level = Math.Clamp(GameManager.Instance.selectedLevel, 0, TrackLibrary.Count(Mode) - 1);
        var current = TrackLibrary.Get(Mode, level);
        var grid = scene.CreateObject("Grid");
        var rivals = current.Level.Rivals;
        built.Start.aiTemplates = new ObjectTemplate?[rivals.Count];
        built.Start.aiSpawnPoints = new Transform?[rivals.Count];
        for (int i = 0; i < rivals.Count; i++)
        {
            var slot = scene.CreateObject($"Grid Slot {i + 1}", grid.Transform);
            slot.Transform.SetPositionAndRotation(current.Grid[i].Position, current.Grid[i].Rotation);
            built.Start.aiSpawnPoints[i] = slot.Transform;
            built.Start.aiTemplates[i] = RivalTemplate(rivals[i], current, standings);
        }
        RaceHud.Build(built.Ui, standings, current);
    }

    /// <summary>Mode 3's level <paramref name="index"/> as an object template: its track, built where the level file lays it.</summary>
    private static ObjectTemplate TrackTemplate(int index) => new($"Race Track {index + 1}", root =>
    {
        // Built in place under the template's root: built at the top and moved there, every road
        // triangle went into the physics world, out again and back in.
        var objects = TrackSceneBuilder.Build(root.Scene, TrackLibrary.Get(Mode, index), parent: root.Transform);
        LevelSceneExtras.Attach(root.Scene, objects);
        Race.Scenery(root.Scene, objects);
    });

    private static void Enter(RaceProgress progress, TrackGeometry track, string name, bool isPlayer)
    {
        progress.Line = track.DrivingLine.ToAiLine();
        progress.FinishDistance = track.FinishDistance;
        progress.Laps = track.Laps;
        progress.RacerName = name;
        progress.IsPlayer = isPlayer;
    }

    /// <summary>Soft tints over a rival's livery, so two rivals in one car and livery still differ.</summary>
    public static IReadOnlyList<Color> RivalTints { get; } =
    [
        Color.White,
        new(1f, 0.9f, 0.78f),
        new(0.82f, 0.9f, 1f),
        new(1f, 0.82f, 0.85f),
        new(0.86f, 1f, 0.86f),
        new(0.92f, 0.92f, 0.92f),
    ];

    private static ObjectTemplate RivalTemplate(RivalDefinition rival, TrackGeometry track, RaceStandings standings)
    {
        var design = VehicleDesigns.All[rival.Vehicle - 1];
        return VehicleTemplates.CreateRival(design, $"Rival {rival.Name}", (car, model) =>
        {
            var driver = car.GetComponent<AiDriver>()!;
            TrackSpeedGuide.Attach(driver, track, rival.Skill);
            car.AddComponent<AutopilotTracking>();
            car.AddComponent<RivalRecovery>();
            car.AddComponent<RaceTraffic>().Track = track;
            var progress = car.AddComponent<RaceProgress>();
            Enter(progress, track, rival.Name, isPlayer: false);
            standings.Join(progress);

            // Each rival wears one of its car's liveries under a tint of its own, and one of a few roof
            // badges; its body material is its own copy, so the choices never spread to other cars.
            var body = model.Root.Transform.FindDeep("Body")?.GetComponent<MeshRenderer>();
            var texture = car.AddComponent<RandomAITexture>();
            texture.mat = body?.Materials[0];
            texture.texArr = LiveryTextures.For(design);
            car.AddComponent<RandomAICarColor>().carColors = [.. RivalTints];
            RoofBadges(car, design, model);
        });
    }

    /// <summary>A roof light bar, a number board, an aerial or nothing: one shown at random per rival.</summary>
    private static void RoofBadges(GameObject car, VehicleDesign design, VehicleModel model)
    {
        var roof = design.Roof[^1];
        float top = roof.Top + 0.02f;
        var trim = new Material(design.Name.Replace(' ', '_') + "_Badge") { Color = new Color(0.08f, 0.08f, 0.09f) };
        var board = new Material(design.Name.Replace(' ', '_') + "_Board") { Color = new Color(0.95f, 0.95f, 0.92f) };
        var lamp = new Material(design.Name.Replace(' ', '_') + "_BadgeLamp", ShaderKind.Unlit) { Color = new Color(1f, 0.6f, 0.1f), EmissionColor = new Color(1f, 0.5f, 0.05f) };
        var root = model.Root.CreateChild("Roof Badges");

        var bar = root.CreateChild("Light Bar");
        bar.CreateChild("Frame").At(new Vector3(0f, top + 0.04f, roof.Z - 0.1f)).AddMesh(Primitives.Cube(new Vector3(1.0f, 0.08f, 0.16f), "Light Bar Frame"), trim);
        foreach (float side in new[] { -0.32f, 0f, 0.32f })
            bar.CreateChild("Lamp").At(new Vector3(side, top + 0.1f, roof.Z - 0.1f)).AddMesh(Primitives.Cube(new Vector3(0.2f, 0.06f, 0.12f), "Light Bar Lamp"), lamp);

        var number = root.CreateChild("Number Board");
        number.CreateChild("Board").At(new Vector3(0f, top + 0.14f, roof.Z - 0.3f)).AddMesh(Primitives.Cube(new Vector3(0.62f, 0.26f, 0.04f), "Number Board"), board);
        number.CreateChild("Post").At(new Vector3(0f, top + 0.02f, roof.Z - 0.3f)).AddMesh(Primitives.Cube(new Vector3(0.06f, 0.06f, 0.06f), "Number Post"), trim);

        var aerial = root.CreateChild("Aerial");
        aerial.CreateChild("Rod").At(new Vector3(0.3f, top + 0.32f, roof.Z - 0.5f)).AddMesh(Primitives.Cube(new Vector3(0.02f, 0.64f, 0.02f), "Aerial Rod"), trim);

        var none = root.CreateChild("Bare Roof");
        root.AddComponent<RandomActivate>().btnsList = [bar, number, aerial, none];
    }
}

/// <summary>
/// A rival that has stopped making headway (on its roof, wedged against a rail or another car, stuck
/// somewhere off the line) is put back at its respawn point after a few seconds, as if it had fallen.
/// </summary>
public sealed class RivalRecovery : Component
{
    /// <summary>Seconds without <see cref="Headway"/> metres of progress before the rival is put back.</summary>
    public const float Patience = 6f;
    public const float Headway = 4f;

    private RaceProgress? progress;
    private CarController? car;
    private AiDriver? driver;
    private float best = float.NegativeInfinity;
    private float waited;

    protected override void OnStart()
    {
        progress = GetComponent<RaceProgress>();
        car = GetComponent<CarController>();
        driver = GetComponent<AiDriver>();
        // Until its first checkpoint, a rival that falls starts again from its grid slot.
        if (driver != null)
        {
            driver.RespawnPosition = Transform.Position;
            driver.RespawnRotation = Transform.EulerAngles;
        }
    }

    protected override void OnFixedStep()
    {
        if (progress == null || car == null || driver == null || !car.AcceptsInput || progress.Finished) return;
        if (GameManager.Instance.isFinished)
        {
            // The player's run is paused or over: nobody is racing.
            waited = 0f;
            best = progress.RaceDistance;
            return;
        }
        if (progress.RaceDistance > best + Headway || float.IsNegativeInfinity(best))
        {
            best = progress.RaceDistance;
            waited = 0f;
            return;
        }
        waited += Time.DeltaTime;
        if (waited < Patience) return;
        waited = 0f;
        car.Teleport(driver.RespawnPosition, MathUtil.FromEuler(driver.RespawnRotation));
        driver.ResetTracking();
        progress.Refresh();
        best = progress.RaceDistance;
    }
}
