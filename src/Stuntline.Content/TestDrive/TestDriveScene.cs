/*
 * Builds the whole test drive in code: environment, stunt course, circuit, cars, camera and
 * interface. `Build` is the entry point and its order matters, since the loop and spiral shapes it
 * gets from the road builders also form the autopilot's path, and the camera and interface need
 * the finished player car. The course runs along +Z from `Start`, and its pieces join only because
 * their coordinates agree across several methods. `Circuit` supplies both the drawn ring road and
 * the line the rivals follow.
 */
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Vehicles.Ai;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Control;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Ui;

namespace Stuntline.Content.TestDrive;

/// <summary>
/// A playground for the cars: a ramp onto a deck, a gap to jump, a 12 m loop and a climbing spiral on
/// open ground, ringed by a circuit where three rivals lap. Arrows or WASD drive, Space is the
/// handbrake, R puts the car back at the start, C changes the camera angle, P hands the car to the
/// autopilot along the stunt line.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "TestDrive";

    /// <summary>Where the player's car starts, heading +Z towards the ramp.</summary>
    public static readonly Vector3 Start = new(0f, 0f, -210f);

    public const float LoopRadius = 12f;
    /// <summary>
    /// The 0.02 m lift keeps the road surface off the ground plane at y = 0, where the two would
    /// coincide and flicker.
    /// </summary>
    public static readonly Vector3 LoopEntry = new(0f, 0.02f, 40f);
    /// <summary>
    /// The x of -6.5 matches the 6.5 m sideways shift given to the loop in `Build`. `StuntLine`
    /// runs straight from the loop's exit to here at this x, so change the two together.
    /// </summary>
    public static readonly Vector3 SpiralEntry = new(-6.5f, 0.02f, 90f);

    /// <summary>
    /// Expects to be called once for a scene, as it creates new objects each time without looking
    /// for existing ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        var env = RenderEnvironment.For(scene);
        env.Skybox = Sky.Day();
        env.FogDensity = 0.0025f;
        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(55f, 150f, 0f);
        sun.Intensity = 1.05f;
        env.Sun = sun;

        var asphalt = new Material("Asphalt") { Color = new Color(0.32f, 0.33f, 0.36f), MainTexture = Stripes(), DoubleSided = true };
        var concrete = new Material("Concrete") { Color = new Color(0.72f, 0.7f, 0.66f) };
        var stunt = new Material("Stunt Road") { Color = new Color(0.95f, 0.55f, 0.15f), MainTexture = Stripes(), DoubleSided = true };

        BuildGround(scene);
        BuildRampAndGap(scene, concrete);
        // Wide enough that a car held straight stays on it over the top; the exit lane clears the
        // entry, so leaving the loop takes a touch of right steering (straight on goes round again).
        var loop = RoadMesh.Loop(LoopEntry, LoopRadius, shift: 6.5f);
        RoadMesh.Build(scene, "Loop", loop, 10f, stunt);
        var spiral = BuildSpiral(scene, stunt, concrete);

        var circuit = Circuit();
        var ring = new List<RoadPoint>();
        // Runs one step past the last point, so the modulo repeats the first point and closes the
        // road. The direction is taken towards the next point, which must differ from this one, or
        // normalising a zero vector would give NaN.
        for (int i = 0; i <= circuit.Count; i++)
        {
            var p = circuit[i % circuit.Count];
            var next = circuit[(i + 1) % circuit.Count];
            ring.Add(new RoadPoint(p + new Vector3(0f, 0.015f, 0f), Vector3.Normalize(next - p), MathUtil.Up));
        }
        // Not solid: the road lies just 0.015 m over the ground, whose box collider has its top at
        // y = 0.
        RoadMesh.Build(scene, "Circuit", ring, 12f, asphalt, solid: false);

        var player = TestDriveCar.Create(scene, "Player Car", Start, 0f, new Color(0.85f, 0.1f, 0.1f));
        player.GameObject.Tag = "Player";
        player.GameObject.AddComponent<PlayerCarInput>();
        // The autopilot (P) follows the stunt line: ramp, gap, loop, spiral.
        var autopilot = player.GameObject.AddComponent<AiDriver>();
        // The path is open because the run ends beyond the spiral instead of returning to the
        // start. The driver begins disabled, leaving the car to the player until `TestDriveKeys`
        // switches it on.
        autopilot.SetPath(StuntLine(loop, spiral), closed: false);
        autopilot.MaxSpeed = 36f;
        autopilot.Enabled = false;

        Color[] paints = [new(0.1f, 0.35f, 0.9f), new(0.1f, 0.7f, 0.25f), new(0.95f, 0.8f, 0.1f)];
        var line = new DrivingLine(circuit, closed: true);
        for (int i = 0; i < paints.Length; i++)
        {
            // The rivals start at 40, 58 and 76 m along the line with top speeds of 30, 28 and 26,
            // so the fastest starts last and has to overtake. All three share one `DrivingLine`.
            float at = 40f + i * 18f;
            var pos = line.PointAt(at);
            var dir = line.DirectionAt(at);
            // Yaw 0 faces +Z, hence X before Z in `Atan2`. All three start on the first straight,
            // where the direction is (0, 0, 1) and the yaw comes out as 0.
            var rival = TestDriveCar.Create(scene, $"Rival {i + 1}", pos, MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg, paints[i]);
            var ai = rival.GameObject.AddComponent<AiDriver>();
            ai.Line = line;
            ai.MaxSpeed = 30f - i * 2f;
            ai.RespawnPosition = pos;
            // Set after `Create`, which gives all cars the same sound setup, so only the rivals
            // are turned down.
            rival.EngineSound!.Volume = 0.3f;
        }

        var camGo = scene.CreateObject("Driving Camera");
        var camera = camGo.AddComponent<Camera>();
        camera.FarClipPlane = 900f;
        camGo.AddComponent<AudioListener>();
        var chase = camGo.AddComponent<DrivingCamera>();
        chase.Target = player;

        BuildUi(scene, chase, player);
    }

    private static void BuildGround(Scene scene)
    {
        var grass = new Material("Grass") { Color = Color.White, MainTexture = Checker(), MainTextureScale = new Vector2(150f, 150f) };
        var ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane(1200f, 1200f, 8);
        ground.AddComponent<MeshRenderer>().SharedMaterial = grass;
        var slab = ground.CreateChild("Ground Collider");
        // The box is 2 m thick and centred 1 m down, which puts its top at y = 0, level with the
        // drawn plane. The thickness lies entirely below the surface.
        slab.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(1200f, 2f, 1200f);
    }

    /// <summary>A 20 m ramp up to a deck 4 m high, a 10 m gap, a landing deck 3 m high and a ramp back down.</summary>
    private static void BuildRampAndGap(Scene scene, Material material)
    {
        // The pieces must meet in height and in z. The ramp ends at z = -100, y = 4, where the
        // take-off deck begins; that deck spans z -100 to -80 with its top at 2 + 4 / 2 = 4. The
        // landing deck spans -70 to -40 with its top at 3. `StuntLine` repeats these numbers, so a
        // change here is needed there too.
        Slope(scene, "Ramp Up", material, new Vector3(0f, 0f, -120f), new Vector3(0f, 4f, -100f));
        Block(scene, "Take-off Deck", material, new Vector3(0f, 2f, -90f), new Vector3(10f, 4f, 20f));
        Block(scene, "Landing Deck", material, new Vector3(0f, 1.5f, -55f), new Vector3(12f, 3f, 30f));
        Slope(scene, "Ramp Down", material, new Vector3(0f, 3f, -40f), new Vector3(0f, 0f, -20f));
    }

    /// <summary>The spiral, its exit deck and the ramp back down; returns the centre line from the spiral's foot to the ground.</summary>
    private static List<Vector3> BuildSpiral(Scene scene, Material road, Material deck)
    {
        var spiral = RoadMesh.Spiral(SpiralEntry, radius: 22f, turns: 1f, rise: 10f, bankDegrees: 12f);
        RoadMesh.Build(scene, "Spiral", spiral, 9f, road);
        // One full turn comes back over its own foot, so the top is the entry raised by the 10 m
        // rise. Changing `turns` or `rise` above means working this point out again.
        var top = SpiralEntry + new Vector3(0f, 10f, 0f);
        var end = new Vector3(SpiralEntry.X, 0.02f, 180f);
        RoadMesh.Build(scene, "Spiral Exit", RoadMesh.Straight(top, top + new Vector3(0f, 0f, 20f)), 9f, deck);
        // Falls 10 m over the 70 m from z = 110 to z = 180.
        RoadMesh.Build(scene, "Spiral Ramp Down", RoadMesh.Straight(top + new Vector3(0f, 0f, 20f), end, 4), 9f, road);
        var line = spiral.Select(p => p.Position).ToList();
        line.Add(top + new Vector3(0f, 0f, 20f));
        line.Add(end);
        // Carries the path 60 m past the foot of the ramp, so the autopilot still has a line to
        // follow when it reaches the ground.
        line.Add(end + new Vector3(0f, 0f, 60f));
        return line;
    }

    /// <summary>The centre line of the stunt run, from the start through the ramp, gap, loop and spiral.</summary>
    private static List<Vector3> StuntLine(List<RoadPoint> loop, List<Vector3> spiral)
    {
        var line = new List<Vector3>();
        // Points every 5 m from -210 to -125. The strict comparison leaves -120 to the next line,
        // so no point is doubled.
        for (float z = Start.Z; z < -120f; z += 5f) line.Add(new Vector3(0f, 0f, z));
        line.Add(new Vector3(0f, 0f, -120f));
        line.Add(new Vector3(0f, 4f, -100f));
        // The take-off edge, followed directly by the landing edge 10 m on and 1 m lower; the path
        // crosses the gap as a straight segment.
        line.Add(new Vector3(0f, 4f, -80f));
        line.Add(new Vector3(0f, 3f, -70f));
        line.Add(new Vector3(0f, 3f, -40f));
        // Stops at z = 35, because the loop's own points take over from its entry at z = 40.
        for (float z = -20f; z < LoopEntry.Z; z += 5f) line.Add(new Vector3(0f, 0f, z));
        line.AddRange(loop.Select(p => p.Position));
        // Needs a loop with at least one point. The straight starts 5 m beyond the exit so that
        // the exit point is not repeated.
        var exit = loop[^1].Position;
        for (float z = exit.Z + 5f; z < SpiralEntry.Z; z += 5f) line.Add(new Vector3(SpiralEntry.X, 0f, z));
        line.AddRange(spiral);
        return line;
    }

    /// <summary>
    /// `center` is the middle of the box, so a block standing on the ground needs half its height
    /// as y. Mesh and collider take the same size, which keeps what is seen and what is hit the
    /// same.
    /// </summary>
    private static void Block(Scene scene, string name, Material material, Vector3 center, Vector3 size)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = center;
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A solid wedge-like slab whose top runs from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Slope(Scene scene, string name, Material material, Vector3 from, Vector3 to)
    {
        const float thickness = 1f, width = 10f;
        var run = to - from;
        float length = run.Length();
        // Negative because a positive pitch tips the +Z end down. For the ramp up, the run is (0,
        // 4, 20) and its length about 20.4, giving roughly -11.3 degrees. Only pitch is worked
        // out, so `from` and `to` must share their x, with `to` further along +Z.
        float pitch = -MathF.Asin(run.Y / length) * MathUtil.Rad2Deg;
        var go = scene.CreateObject(name);
        var rotation = MathUtil.FromEuler(pitch, 0f, 0f);
        // Half the thickness along the slab's own tilted down direction, not the world's, so that
        // the top face and not the middle passes through `from` and `to`.
        var down = Vector3.Transform(-MathUtil.Up, rotation) * (thickness * 0.5f);
        go.Transform.SetPositionAndRotation((from + to) * 0.5f + down, rotation);
        // The extra 0.2 m reaches 0.1 m past each end, overlapping the neighbouring deck or the
        // ground so that no seam opens at the joint.
        var size = new Vector3(width, thickness, length + 0.2f);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The rivals' circuit: a rounded rectangle around the stunt field, 200 m by 540 m.</summary>
    public static List<Vector3> Circuit()
    {
        var pts = new List<Vector3>();
        // `hx` and `hz` locate the corner centres and `r` is added outside them: 2 × (70 + 30) =
        // 200 m wide and 2 × (240 + 30) = 540 m long.
        const float hx = 70f, hz = 240f, r = 30f;
        void Line(Vector3 a, Vector3 b)
        {
            // Splits the stretch into steps of about 4 m, at least one. The end point `b` is left
            // out because the arc that follows begins there; the 480 m sides give 120 points each.
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 4f));
            for (int i = 0; i < n; i++) pts.Add(Vector3.Lerp(a, b, i / (float)n));
        }
        void Arc(Vector3 c, float start)
        {
            for (int i = 0; i < 12; i++)
            {
                // Twelve steps of 7.5 degrees, about 3.9 m apart at a radius of 30 m, close to the
                // spacing on the straights. The quarter's end is left out, as the next straight
                // starts with it.
                float a = start + i / 12f * MathF.PI * 0.5f;
                pts.Add(c + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)));
            }
        }
        // The order makes one continuous lap: each piece begins where the one before it ends. The
        // last arc stops a step short of the first point, so users of the list must close it
        // themselves, as `Build` does with its modulo and with `closed: true`.
        Line(new(hx + r, 0, -hz), new(hx + r, 0, hz));
        Arc(new(hx, 0, hz), 0f);
        Line(new(hx, 0, hz + r), new(-hx, 0, hz + r));
        Arc(new(-hx, 0, hz), MathF.PI * 0.5f);
        Line(new(-hx - r, 0, hz), new(-hx - r, 0, -hz));
        Arc(new(-hx, 0, -hz), MathF.PI);
        Line(new(-hx, 0, -hz - r), new(hx, 0, -hz - r));
        Arc(new(hx, 0, -hz), MathF.PI * 1.5f);
        return pts;
    }

    private static void BuildUi(Scene scene, DrivingCamera chase, CarController player)
    {
        var canvas = scene.CreateCanvas("Canvas", new Vector2(1280, 720));
        // An invisible image stretched over the whole canvas, giving the camera drag an area to
        // act on. It is created before the buttons and texts, which makes them later siblings.
        var drag = canvas.GameObject.CreateImage("Drag Area", color: Color.Clear);
        drag.GetComponent<UiRect>()!.Stretch();
        chase.DragArea = drag.GameObject.AddComponent<DragArea>();

        BuildTouchControls(scene, canvas.GameObject);

        var speed = canvas.GameObject.CreateText("Speed", "", 30, Color.White, new Vector2(420, 50));
        speed.Alignment = TextAlignment.MiddleLeft;
        speed.GetComponent<UiRect>()!.Set(new Vector2(0f, 1f), new Vector2(420, 50), new Vector2(230, -40));
        var help = canvas.GameObject.CreateText("Help", "Arrows / WASD drive   Space handbrake   R reset   C camera   P autopilot   drag to look around", 20, new Color(1f, 1f, 1f, 0.85f), new Vector2(1100, 30));
        help.GetComponent<UiRect>()!.Set(new Vector2(0.5f, 0f), new Vector2(1100, 30), new Vector2(0, 26));

        var keys = scene.CreateObject("Test Drive Keys").AddComponent<TestDriveKeys>();
        keys.Car = player;
        keys.Camera = chase;
        keys.SpeedText = speed;
        // Repeats the 0.62 m lift and the zero yaw used when the player car was created, so that R
        // restores the same pose. Keep it in step with `TestDriveCar.Create`.
        keys.StartPose = (Start + new Vector3(0f, 0.62f, 0f), Quaternion.Identity);
    }

    /// <summary>
    /// Thin on-screen controls: steering on the left (two buttons, or a wheel in the steering-wheel
    /// mode of the vehicle settings), pedals and handbrake on the right.
    /// </summary>
    private static void BuildTouchControls(Scene scene, GameObject canvas)
    {
        var controls = scene.CreateObject("On-Screen Controls").AddComponent<OnScreenControls>();
        var face = new Color(1f, 1f, 1f, 0.22f);

        var buttons = canvas.CreateUiChild("Steer Buttons").Stretch().GameObject;
        Touch(buttons, "Left", TouchControl.Left, new Vector2(0f, 0f), new Vector2(80, 70), face, "<");
        Touch(buttons, "Right", TouchControl.Right, new Vector2(0f, 0f), new Vector2(200, 70), face, ">");
        // The two steering variants each have a parent of their own, so `OnScreenControls` can
        // handle either as a whole. The pedals and handbrake go straight on the canvas, outside
        // both groups.
        controls.ButtonsGroup = buttons;

        var wheelGroup = canvas.CreateUiChild("Steer Wheel").Stretch().GameObject;
        var wheel = wheelGroup.CreateImage("Wheel", color: face, size: new Vector2(170, 170));
        // Half of the 170 size, which rounds the square into a disc.
        wheel.CornerRadius = 85f;
        wheel.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(170, 170), new Vector2(60, 50));
        // A child of the wheel, so it turns with it; a plain disc would show no rotation.
        wheel.CreateImage("Spoke", color: new Color(1f, 1f, 1f, 0.5f), size: new Vector2(150, 14));
        wheel.GameObject.AddComponent<SteeringWheelControl>().Controls = controls;
        controls.WheelGroup = wheelGroup;

        // Anchored to the lower right corner, so negative x offsets lead inwards from the right
        // edge.
        Touch(canvas, "Throttle", TouchControl.Throttle, new Vector2(1f, 0f), new Vector2(-80, 110), face, "GO");
        Touch(canvas, "Brake", TouchControl.Brake, new Vector2(1f, 0f), new Vector2(-200, 70), face, "BRK");
        Touch(canvas, "Handbrake", TouchControl.Handbrake, new Vector2(1f, 0f), new Vector2(-80, 220), face, "HB");
    }

    private static void Touch(GameObject parent, string name, TouchControl control, Vector2 anchor, Vector2 position, Color face, string label)
    {
        var image = parent.CreateImage(name, color: face, size: new Vector2(100, 80));
        image.CornerRadius = 14f;
        // The centred pivot makes `position` the middle of the button. With a width of 100, Left
        // at x = 80 covers 30 to 130 and Right at 200 covers 150 to 250, leaving 20 between them.
        var rect = image.GetComponent<UiRect>()!.Set(anchor, new Vector2(100, 80), position, new Vector2(0.5f, 0.5f));
        rect.GameObject.AddComponent<TouchButton>().Control = control;
        image.CreateText("Label", label, 26, new Color(1f, 1f, 1f, 0.8f), new Vector2(100, 80));
    }

    private static Texture Checker()
    {
        var a = new Color(0.33f, 0.55f, 0.24f);
        var b = new Color(0.29f, 0.5f, 0.21f);
        var px = new Color[16];
        // Halving column and row groups the pixels in 2 by 2 squares, whose colours alternate.
        // Pixel 2 (column 2, row 0) gives 1 and takes `b`; pixel 10 (column 2, row 2) gives 2 and
        // takes `a` again.
        for (int i = 0; i < 16; i++) px[i] = ((i % 4) / 2 + (i / 4) / 2) % 2 == 0 ? a : b;
        return Texture.FromPixels("Grass Checker", 4, 4, px);
    }

    private static Texture Stripes()
    {
        const int w = 16, h = 16;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool edge = x == 0 || x == w - 1;
                // Painted on half the rows only, so the centre line turns into dashes as the
                // texture repeats along the road, while the edge lines run unbroken.
                bool centre = (x == 7 || x == 8) && y < h / 2;
                px[y * w + x] = edge || centre ? new Color(1f, 1f, 1f) : new Color(0.78f, 0.78f, 0.8f);
            }
        }
        return Texture.FromPixels("Road Stripes", w, h, px);
    }
}
