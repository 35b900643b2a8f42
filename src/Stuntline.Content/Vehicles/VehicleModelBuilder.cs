using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

namespace Stuntline.Content.Vehicles;

/// <summary>The visible parts of a car put under its object by <see cref="VehicleModelBuilder"/>.</summary>
public sealed record VehicleModel(
    GameObject Root,
    GameObject[] Wheels,
    GameObject[] HeadLights,
    GameObject[] TailLights,
    Material BodyMaterial);

/// <summary>
/// Builds a car's model in code: a painted body (lower body, wheel arches, roof, wing) whose
/// material name carries "_Body", glass, dark trim and underbody, lamps, and four wheels with
/// tyres and rims. Meshes and materials are made once per design and shared by every car built
/// from it, as a model asset would be; recolouring goes through the renderers' own instances.
/// </summary>
public static class VehicleModelBuilder
{
    /// <summary>Order of <see cref="VehicleModel.Wheels"/>: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    private sealed record Assets(Mesh Body, Mesh Glass, Mesh Trim, Mesh Lamps, Mesh TailLamps, Mesh Tyre, Mesh Rim,
        Material BodyMat, Material GlassMat, Material TrimMat, Material LampMat, Material TailMat, Material TyreMat, Material RimMat);

    private static readonly Dictionary<VehicleDesign, Assets> Built = new();

    /// <summary>Makes a design's meshes and materials now (on any thread), so its first car need not.</summary>
    public static void Prepare(VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        AssetsOf(design);
    }

    private static Assets AssetsOf(VehicleDesign design)
    {
        lock (Built)
        {
            if (!Built.TryGetValue(design, out var a)) Built[design] = a = MakeAssets(design);
            return a;
        }
    }

    /// <summary>
    /// Puts the car's model under <paramref name="car"/>. With <paramref name="fullDetail"/> (the
    /// player's car, the garage's) it is drawn in full however far the camera goes; without it (a
    /// rival) the renderer may swap in the coarse wheels far away, where the difference is under a pixel.
    /// </summary>
    public static VehicleModel Build(GameObject car, VehicleDesign design, bool fullDetail = true)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(design);
        var a = AssetsOf(design);

        var root = car.CreateChild("Model");
        void Part(GameObject parent, string name, Mesh mesh, Material material) =>
            parent.CreateChild(name).AddMesh(mesh, material).FullDetail = fullDetail;
        Part(root, "Body", a.Body, a.BodyMat);
        Part(root, "Glass", a.Glass, a.GlassMat);
        Part(root, "Trim", a.Trim, a.TrimMat);
        Part(root, "Head Lamps", a.Lamps, a.LampMat);
        Part(root, "Tail Lamps", a.TailLamps, a.TailMat);

        var wheels = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            bool left = i % 2 == 0, front = i < 2;
            var w = root.CreateChild(WheelNames[i] + " Model");
            w.Transform.LocalPosition = design.WheelPosition(left, front);
            // The holder follows the wheel collider; right-hand wheels are the left ones turned about
            // inside it, so the rim's face looks outwards.
            var spin = w.CreateChild("Mesh");
            if (!left) spin.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            Part(spin, "Tyre", a.Tyre, a.TyreMat);
            Part(spin, "Rim", a.Rim, a.RimMat);
            wheels[i] = w;
        }

        var head = new[] { Lamp(car, "Headlight L", new(0.5f, -0.05f, 2.3f), new Color(1f, 0.95f, 0.82f), 16f), Lamp(car, "Headlight R", new(-0.5f, -0.05f, 2.3f), new Color(1f, 0.95f, 0.82f), 16f) };
        var tail = new[] { Lamp(car, "Tail Light L", new(0.55f, 0.12f, -2.3f), new Color(1f, 0.08f, 0.04f), 4f), Lamp(car, "Tail Light R", new(-0.55f, 0.12f, -2.3f), new Color(1f, 0.08f, 0.04f), 4f) };
        return new VehicleModel(root, wheels, head, tail, a.BodyMat);
    }

    private static GameObject Lamp(GameObject car, string name, Vector3 position, Color color, float range)
    {
        var go = car.CreateChild(name);
        go.Transform.LocalPosition = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = 0f;
        return go;
    }

    private static Assets MakeAssets(VehicleDesign d)
    {
        string id = d.Name.Replace(' ', '_');
        var bodyMat = new Material(id + "_Body") { Color = Color.White, MainTexture = LiveryTextures.For(d)[0] };
        var glassMat = new Material(id + "_Glass") { Color = d.GlassColor, Transparent = d.GlassColor.A < 1f };
        var trimMat = new Material(id + "_Trim") { Color = d.Trim };
        var lampMat = new Material(id + "_HeadLamp", ShaderKind.Unlit) { Color = new Color(1f, 0.97f, 0.88f), EmissionColor = new Color(1f, 0.95f, 0.8f) };
        var tailMat = new Material(id + "_TailLamp", ShaderKind.Unlit) { Color = new Color(0.92f, 0.06f, 0.05f), EmissionColor = new Color(0.8f, 0.05f, 0.03f) };
        var tyreMat = new Material(id + "_Tyre") { Color = new Color(0.07f, 0.07f, 0.075f) };
        var rimMat = new Material(id + "_Rim") { Color = d.RimColor };

        var tyre = TyreMesh(d, WheelSides, shoulder: true);
        var rim = RimMesh(d, WheelSides);
        // Far away the wheels are a few pixels across: half the sides and no rounded shoulder.
        tyre.Coarse = TyreMesh(d, CoarseWheelSides, shoulder: false);
        rim.Coarse = RimMesh(d, CoarseWheelSides);
        tyre.CoarseError = rim.CoarseError = CoarseWheelError(d);
        var trim = TrimMesh(d, plain: false);
        var lamps = HeadLampMesh(d, plain: false);
        var tailLamps = TailLampMesh(d, plain: false);
        // The trim and lamps are small bevelled boxes: far away, plain ones.
        trim.Coarse = TrimMesh(d, plain: true);
        lamps.Coarse = HeadLampMesh(d, plain: true);
        tailLamps.Coarse = TailLampMesh(d, plain: true);
        trim.CoarseError = lamps.CoarseError = tailLamps.CoarseError = PlainBoxError;
        return new Assets(BodyMesh(d), GlassMesh(d), trim, lamps, tailLamps, tyre, rim,
            bodyMat, glassMat, trimMat, lampMat, tailMat, tyreMat, rimMat);
    }

    /// <summary>Darker towards the underside, so sills read as shadowed whatever the paint.</summary>
    private static Color Shade(float u)
    {
        float edge = MathF.Min(u, 1f - u);
        float t = Math.Clamp((edge - 0.06f) / 0.1f, 0f, 1f);
        float k = 0.3f + 0.7f * t * t * (3f - 2f * t);
        return new Color(k, k, k);
    }

    private static Vector3[][] Rings(IEnumerable<BodyStation> stations, int steps = 3) =>
        [.. stations.Select(s => ShapeBuilder.Section(0f, s.HalfWidth, s.Bottom, s.Top, s.Bevel, s.Z, steps))];

    private static float TopAt(VehicleDesign d, float z) => Interp(d.Body, z, s => s.Top);
    private static float HalfWidthAt(VehicleDesign d, float z) => Interp(d.Body, z, s => s.HalfWidth);

    private static float Interp(BodyStation[] stations, float z, Func<BodyStation, float> value)
    {
        if (z <= stations[0].Z) return value(stations[0]);
        for (int i = 0; i + 1 < stations.Length; i++)
        {
            var a = stations[i];
            var b = stations[i + 1];
            if (z <= b.Z) return value(a) + (value(b) - value(a)) * (z - a.Z) / (b.Z - a.Z);
        }
        return value(stations[^1]);
    }

    /// <summary>How deep inside the lower body a face must lie to be left out as never seen.</summary>
    private const float BuriedDepth = 0.005f;

    /// <summary>
    /// Whether a point lies at least <see cref="BuriedDepth"/> inside the lower body: the cross-section
    /// at its Z is blended from the two stations around it, as the body's loft runs between them.
    /// </summary>
    private static Func<Vector3, bool> InsideBody(VehicleDesign d)
    {
        var rings = Rings(d.Body);
        var stations = d.Body;
        return p =>
        {
            if (p.Z <= stations[0].Z || p.Z >= stations[^1].Z) return false;
            int i = 0;
            while (p.Z > stations[i + 1].Z) i++;
            float t = (p.Z - stations[i].Z) / (stations[i + 1].Z - stations[i].Z);
            var ra = rings[i];
            var rb = rings[i + 1];
            // The section runs anticlockwise (seen from the front): inside lies left of every edge.
            for (int j = 0; j < ra.Length; j++)
            {
                int k = (j + 1) % ra.Length;
                var from = Vector3.Lerp(ra[j], rb[j], t);
                var to = Vector3.Lerp(ra[k], rb[k], t);
                var edge = new Vector2(to.X - from.X, to.Y - from.Y);
                float length = edge.Length();
                if (length < 1e-6f) continue;
                float inward = (edge.X * (p.Y - from.Y) - edge.Y * (p.X - from.X)) / length;
                if (inward < BuriedDepth) return false;
            }
            return true;
        };
    }

    private static Mesh BodyMesh(VehicleDesign d)
    {
        var b = new ShapeBuilder();
        var length = (d.Body[0].Z, d.Body[^1].Z);
        b.Loft(Rings(d.Body), Shade, zRange: length);
        // Whatever else the body has (roof, arches, wing, mirrors) sinks partly into the lower body.
        b.Buried = InsideBody(d);
        b.Loft(Rings(d.Roof, 2), _ => Color.White, zRange: length);

        // Flared arches over each wheel, blending into the flank at both ends.
        float archRadius = d.WheelRadius + 0.07f;
        const float reach = 0.62f;
        foreach (float axle in new[] { d.FrontAxle, d.RearAxle })
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                var rings = new List<Vector3[]>();
                const int n = 11;
                for (int i = 0; i < n; i++)
                {
                    float dz = -reach + 2f * reach * i / (n - 1);
                    float z = axle + dz;
                    float bulge = MathF.Cos(dz / reach * MathF.PI * 0.5f);
                    float width = 0.04f + 0.15f * bulge;
                    float arch = MathF.Abs(dz) < archRadius
                        ? d.WheelCentreY + MathF.Sqrt(archRadius * archRadius - dz * dz)
                        : d.WheelCentreY - 0.06f;
                    float bottom = MathF.Max(arch, -0.32f);
                    float top = MathF.Max(TopAt(d, z) - 0.03f, bottom + 0.09f);
                    float cx = sign * (HalfWidthAt(d, z) - 0.05f + width * 0.5f);
                    rings.Add(ShapeBuilder.Section(cx, width * 0.5f, bottom, top, 0.035f, z, 1));
                }
                // Plain flank paint: no stripe runs over the arches.
                b.Loft(rings, _ => new Color(0.92f, 0.92f, 0.92f), zRange: length, uRange: (0.155f, 0.165f));
            }
        }

        if (d.Wing == RearWing.Tall) b.BevelBox(new(0f, 0.56f, d.Body[0].Z + 0.2f), new(1.78f, 0.05f, 0.36f), 0.02f);
        else b.BevelBox(new(0f, d.Body[1].Top + 0.04f, d.Body[0].Z + 0.12f), new(1.5f, 0.06f, 0.18f), 0.02f);
        if (d.HoodScoop) b.BevelBox(new(0f, TopAt(d, 1.0f) + 0.05f, 1.0f), new(0.5f, 0.13f, 0.7f), 0.04f);

        // Door mirrors at the foot of the windscreen pillars.
        foreach (float sign in new[] { 1f, -1f })
        {
            float z = d.Cabin[^1].Z - 0.25f;
            b.BevelBox(new(sign * (HalfWidthAt(d, z) + 0.02f), TopAt(d, z) + 0.1f, z), new(0.16f, 0.09f, 0.12f), 0.025f);
        }
        return b.ToMesh(d.Name + " Body");
    }

    private static Mesh GlassMesh(VehicleDesign d)
    {
        var b = new ShapeBuilder { Buried = InsideBody(d) };
        b.Loft(Rings(d.Cabin, 2), _ => Color.White);
        return b.ToMesh(d.Name + " Glass");
    }

    /// <summary>
    /// The most a plain box strays from the bevelled trim or lamp box it stands in for: the deepest
    /// bevel among them (the exhaust tips'), cut 1.4 times deeper on the upper corners.
    /// </summary>
    internal const float PlainBoxError = 0.03f * 1.4f;

    private static Mesh TrimMesh(VehicleDesign d, bool plain)
    {
        var b = new ShapeBuilder { PlainBoxes = plain, Buried = InsideBody(d) };
        float nose = d.Body[^1].Z, tail = d.Body[0].Z;
        float len = nose - tail;
        // Underbody plate and side sills.
        b.BevelBox(new(0f, -0.345f, (nose + tail) * 0.5f), new(1.5f, 0.03f, len - 0.2f), 0.01f);
        float sillStart = d.RearAxle + d.WheelRadius + 0.1f, sillEnd = d.FrontAxle - d.WheelRadius - 0.1f;
        foreach (float sign in new[] { 1f, -1f })
        {
            float hw = HalfWidthAt(d, 0f);
            b.BevelBox(new(sign * (hw + 0.01f), -0.30f, (sillStart + sillEnd) * 0.5f), new(0.08f, 0.1f, sillEnd - sillStart), 0.02f);
        }
        // Front splitter, grille and rear diffuser.
        b.BevelBox(new(0f, -0.26f, nose - 0.06f), new(1.5f, 0.04f, 0.24f), 0.01f);
        b.BevelBox(new(0f, -0.2f, nose - 0.02f), new(0.9f, 0.12f, 0.06f), 0.02f);
        b.BevelBox(new(0f, -0.25f, tail + 0.05f), new(1.3f, 0.1f, 0.14f), 0.02f);
        // Exhaust tips.
        foreach (float sign in new[] { 1f, -1f }) b.BevelBox(new(sign * 0.38f, -0.24f, tail - 0.02f), new(0.13f, 0.09f, 0.12f), 0.03f);
        if (d.Wing == RearWing.Tall)
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                b.BevelBox(new(sign * 0.55f, 0.42f, tail + 0.24f), new(0.05f, 0.26f, 0.16f), 0.01f);
                b.BevelBox(new(sign * 0.9f, 0.55f, tail + 0.2f), new(0.03f, 0.16f, 0.42f), 0.01f);
            }
        }
        if (d.HoodScoop) b.BevelBox(new(0f, TopAt(d, 1.0f) + 0.06f, 1.35f), new(0.42f, 0.08f, 0.02f), 0f);

        // Dark wheel wells behind the tyres, so the flank does not show through the arches.
        float archRadius = d.WheelRadius + 0.07f;
        foreach (float axle in new[] { d.FrontAxle, d.RearAxle })
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                float x = sign * (MathF.Max(HalfWidthAt(d, axle - archRadius), HalfWidthAt(d, axle + archRadius)) + 0.012f);
                var pts = new List<Vector3> { new(x, -0.33f, axle + archRadius) };
                for (int i = 0; i <= 10; i++)
                {
                    float a = MathF.PI * i / 10f;
                    pts.Add(new(x, d.WheelCentreY + MathF.Sin(a) * archRadius, axle + MathF.Cos(a) * archRadius));
                }
                pts.Add(new(x, -0.33f, axle - archRadius));
                b.Polygon(pts, new(0f, 0f, axle), new Color(0.5f, 0.5f, 0.5f));
            }
        }
        return b.ToMesh(d.Name + (plain ? " Trim (Coarse)" : " Trim"));
    }

    private static Mesh HeadLampMesh(VehicleDesign d, bool plain)
    {
        var b = new ShapeBuilder { PlainBoxes = plain, Buried = InsideBody(d) };
        var nose = d.Body[^2];
        foreach (float sign in new[] { 1f, -1f })
        {
            b.BevelBox(new(sign * (nose.HalfWidth - 0.26f), nose.Top - 0.05f, nose.Z + 0.02f), new(0.36f, 0.08f, 0.2f), 0.02f);
        }
        return b.ToMesh(d.Name + (plain ? " Head Lamps (Coarse)" : " Head Lamps"));
    }

    private static Mesh TailLampMesh(VehicleDesign d, bool plain)
    {
        var b = new ShapeBuilder { PlainBoxes = plain, Buried = InsideBody(d) };
        var tail = d.Body[0];
        foreach (float sign in new[] { 1f, -1f })
        {
            b.BevelBox(new(sign * (tail.HalfWidth - 0.24f), tail.Top - 0.06f, tail.Z - 0.005f), new(0.4f, 0.08f, 0.06f), 0.015f);
        }
        b.BevelBox(new(0f, tail.Top - 0.06f, tail.Z - 0.004f), new(0.6f, 0.025f, 0.05f), 0f);
        return b.ToMesh(d.Name + (plain ? " Tail Lamps (Coarse)" : " Tail Lamps"));
    }

    /// <summary>Sides of a wheel's tyre and rim up close, and on the coarse stand-in.</summary>
    internal const int WheelSides = 24, CoarseWheelSides = 12;

    /// <summary>How far the tyre's rounded shoulder stands out of its tread drum, in metres.</summary>
    private const float ShoulderStandOut = 0.01f;

    /// <summary>
    /// The most the coarse wheel strays from the full one: its polygon's flats sit further inside
    /// the round than the full polygon's, and the shoulder it leaves out stands proud of the tread.
    /// </summary>
    internal static float CoarseWheelError(VehicleDesign d) =>
        d.WheelRadius * (MathF.Cos(MathF.PI / WheelSides) - MathF.Cos(MathF.PI / CoarseWheelSides)) + ShoulderStandOut;

    private static Mesh TyreMesh(VehicleDesign d, int sides, bool shoulder)
    {
        var b = new ShapeBuilder();
        // The tread is rubber, nearly black: shaded smooth it looks as the faceted one did, on half the vertices.
        b.Drum(Vector3.Zero, d.WheelRadius, d.WheelWidth, sides, null, d.WheelRadius * 0.7f, DrumWall.Smooth);
        // A rounded shoulder: a slightly narrower, smaller drum inside the tread.
        if (shoulder) b.Drum(Vector3.Zero, d.WheelRadius - 0.02f, d.WheelWidth + 2f * ShoulderStandOut, sides, null, d.WheelRadius * 0.7f, DrumWall.Smooth);
        return b.ToMesh(d.Name + (shoulder ? " Tyre" : " Tyre (Coarse)"));
    }

    private static Mesh RimMesh(VehicleDesign d, int sides)
    {
        var b = new ShapeBuilder();
        float r = d.WheelRadius * 0.7f;
        float face = d.WheelWidth * 0.5f;
        // Recessed barrel with a dark centre, five spokes and a hub on the outer face (+X). The barrel
        // and the face ring reach no further out than the tyre's bore and stay within its width, so
        // the tyre hides their round walls from every side; the backs of the face ring and hub look
        // into the space the barrel and tyre shut in.
        b.Drum(new(-0.02f, 0f, 0f), r, d.WheelWidth - 0.04f, sides, new Color(0.35f, 0.35f, 0.37f), wall: DrumWall.None);
        b.Drum(new(face - 0.015f, 0f, 0f), r + 0.005f, 0.03f, sides, null, r - 0.03f, wall: DrumWall.None, backCap: false);
        for (int i = 0; i < 5; i++)
        {
            float a = 2f * MathF.PI * i / 5f;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var across = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
            Spoke(b, new Vector3(face - 0.03f, 0f, 0f) + dir * (r * 0.5f), dir, across, new(0.02f, r * 0.5f, 0.03f));
        }
        b.Drum(new(face - 0.02f, 0f, 0f), 0.06f, 0.05f, sides / 2, backCap: false);
        return b.ToMesh(d.Name + (sides == WheelSides ? " Rim" : " Rim (Coarse)"));
    }

    /// <summary>
    /// A spoke: a bar from the hub to the barrel, of which only the front and the two long sides are
    /// made. Its back sinks into the barrel's face, its ends into the hub and the tyre's bore.
    /// </summary>
    private static void Spoke(ShapeBuilder b, Vector3 centre, Vector3 along, Vector3 across, Vector3 halfSize)
    {
        var ax = Vector3.UnitX * halfSize.X;
        var ay = along * halfSize.Y;
        var az = across * halfSize.Z;
        Vector3 P(int i, int j, int k) => centre + ax * i + ay * j + az * k;
        void Face(Vector3 p, Vector3 q, Vector3 r, Vector3 s) =>
            b.Quad(p, q, r, s, new(0, 0), new(1, 0), new(1, 1), new(0, 1), Color.White, Color.White, Color.White, Color.White, centre);
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
    }
}
