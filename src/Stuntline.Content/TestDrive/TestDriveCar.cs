/*
 * Assembles a complete drivable car from code alone, without loading assets. `Create` lets
 * `CarAssembly.Build` set up the driving parts first, because the wheel models and sounds added
 * afterwards hang on the controller it returns. `Part` and `Lamp` then attach the visible boxes
 * and lights as children, so they move with the car. The wheel mesh and the two synthesised sounds
 * are kept in static fields and shared by later cars, while materials are made anew for each car.
 */
using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Lighting;

namespace Stuntline.Content.TestDrive;

/// <summary>A simple drivable car for the test drive: the standard car physics with a boxy body, wheels, lamps and engine sound.</summary>
public static class TestDriveCar
{
    /// <summary>
    /// Filled by the first `Create` and reused after that, so changing this mesh changes the wheels
    /// of all cars made here.
    /// </summary>
    private static Mesh? wheelMesh;
    private static AudioClip? engineClip, skidClip;

    /// <summary>
    /// `position` is the point on the ground under the car, not its centre: 0.62 m is added to the
    /// height here. Code that places the car again later must add the same lift itself, as the
    /// reset pose in `TestDriveScene.BuildUi` does.
    /// </summary>
    public static CarController Create(Scene scene, string name, Vector3 position, float yawDegrees, Color paint)
    {
        var go = scene.CreateObject(name);
        go.Transform.SetPositionAndRotation(position + new Vector3(0f, 0.62f, 0f), MathUtil.FromEuler(0f, yawDegrees, 0f));
        var car = CarAssembly.Build(go);

        var body = new Material(name + "_Body") { Color = paint };
        var glass = new Material("Glass") { Color = new Color(0.12f, 0.16f, 0.22f) };
        var rubber = new Material("Tyre") { Color = new Color(0.08f, 0.08f, 0.09f) };
        var lamp = new Material("Lamp", ShaderKind.Unlit) { Color = new Color(1f, 0.97f, 0.85f) };
        var tail = new Material("TailLamp", ShaderKind.Unlit) { Color = new Color(0.9f, 0.08f, 0.06f) };

        // Offsets are in the car's own frame, with +Z as the nose and +X as the left side. The
        // chassis is 4.1 m long, so its ends lie at z = ±2.05; lamps centred at ±2.06 and 0.05 m
        // deep stick out slightly instead of sinking into the body.
        Part(go, "Chassis", Primitives.Cube(new Vector3(1.8f, 0.55f, 4.1f)), body, new Vector3(0f, 0.05f, 0f));
        Part(go, "Cabin", Primitives.Cube(new Vector3(1.5f, 0.5f, 2.0f)), glass, new Vector3(0f, 0.55f, -0.25f));
        Part(go, "Spoiler", Primitives.Cube(new Vector3(1.7f, 0.08f, 0.35f)), body, new Vector3(0f, 0.62f, -1.85f));
        Part(go, "Lamp L", Primitives.Cube(new Vector3(0.35f, 0.14f, 0.05f)), lamp, new Vector3(0.6f, 0.12f, 2.06f));
        Part(go, "Lamp R", Primitives.Cube(new Vector3(0.35f, 0.14f, 0.05f)), lamp, new Vector3(-0.6f, 0.12f, 2.06f));
        Part(go, "Tail L", Primitives.Cube(new Vector3(0.4f, 0.12f, 0.05f)), tail, new Vector3(0.6f, 0.15f, -2.06f));
        Part(go, "Tail R", Primitives.Cube(new Vector3(0.4f, 0.12f, 0.05f)), tail, new Vector3(-0.6f, 0.15f, -2.06f));

        wheelMesh ??= Primitives.Cylinder(0.34f, 0.26f, 20, "Wheel");
        foreach (var w in car.Wheels)
        {
            var holder = go.CreateChild(w.Name + " Model");
            // `WheelVisual` sits on the holder and the quarter turn on the child below it, so the
            // holder can be posed from the wheel without losing the turn that lays the cylinder on
            // its side.
            holder.AddComponent<WheelVisual>().Wheel = w;
            // The cylinder runs along Y; the axle runs along X.
            Part(holder, "Tyre", wheelMesh, rubber, Vector3.Zero, new Vector3(0f, 0f, 90f));
        }

        Lamp(go, "Headlight", VehicleLightKind.Front, new Vector3(0f, 0.2f, 2.3f), new Color(1f, 0.95f, 0.8f));
        Lamp(go, "Tail Light", VehicleLightKind.Rear, new Vector3(0f, 0.2f, -2.3f), new Color(1f, 0.1f, 0.05f));

        // Both clips are synthesised sample by sample, so that work is done for the first car
        // only.
        engineClip ??= EngineClip();
        skidClip ??= SkidClip();
        car.EngineSound = VehicleTemplates.Sound(go, "Engine Sound", engineClip, 0.5f);
        car.SkidSound = VehicleTemplates.Sound(go, "Skid Sound", skidClip, 0f);
        car.LowBeams = true;
        return car;
    }

    /// <summary>
    /// Leaving `euler` null keeps the rotation the new child was created with.
    /// </summary>
    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        if (euler is { } e) part.Transform.LocalEulerAngles = e;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static void Lamp(GameObject car, string name, VehicleLightKind kind, Vector3 position, Color color)
    {
        var go = car.CreateChild(name);
        go.Transform.LocalPosition = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        // The front light reaches 14 m and any other kind 5 m. One point light on the centre line
        // serves both lamp boxes of its end.
        light.Range = kind == VehicleLightKind.Front ? 14f : 5f;
        go.AddComponent<VehicleLight>().Kind = kind;
    }

    /// <summary>One second of a low engine note: a few harmonics of 55 Hz with a firing pulse.</summary>
    private static AudioClip EngineClip()
    {
        // As many samples as the rate gives one second, in which 55 Hz completes exactly 55
        // cycles. The end therefore meets the start, and the clip can repeat without a break in
        // the wave.
        const int rate = 22050;
        var s = new float[rate];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float phase = t * 55f;
            // The weights 0.5, 0.25, 0.15 and 0.1 add up to 1, so `v` stays within ±1 and the
            // stored sample within ±0.6. The last term is a sawtooth: it climbs from -1 towards 1
            // in each cycle and then drops back.
            float v = 0.5f * MathF.Sin(MathF.Tau * phase) + 0.25f * MathF.Sin(MathF.Tau * phase * 2f)
                + 0.15f * MathF.Sin(MathF.Tau * phase * 3f) + 0.1f * (2f * (phase - MathF.Floor(phase)) - 1f);
            s[i] = v * 0.6f;
        }
        return AudioClip.FromSamples("Engine", s, rate);
    }

    /// <summary>Half a second of hissing noise for sliding tyres, from a fixed seed so it sounds the same every run.</summary>
    private static AudioClip SkidClip()
    {
        const int rate = 22050;
        var random = new Random(7);
        var s = new float[rate / 2];
        float last = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Each sample keeps 60 % of the last one and takes 40 % new noise, which dulls the
            // harshest hiss. As the shares add up to 1, `last` stays within ±1 and the output
            // within ±0.5.
            last = last * 0.6f + ((float)random.NextDouble() * 2f - 1f) * 0.4f;
            s[i] = last * 0.5f;
        }
        return AudioClip.FromSamples("Skid", s, rate);
    }
}
