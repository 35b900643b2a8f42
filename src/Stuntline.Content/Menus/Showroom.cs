using System.Numerics;
using Stuntline.Content.Gameplay;
using Stuntline.Content.Lighting;
using Stuntline.Content.Vehicles;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Game.Menus;
using Stuntline.Game.Persistence;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Menus;

/// <summary>
/// The showroom under the menus: a lit turntable that turns slowly with the vehicles' models on it
/// (one shown at a time), a camera looking at it from the front quarter, and a dusk sky.
/// </summary>
internal static class Showroom
{
    /// <summary>Builds the room; returns one model per vehicle design, all but the first hidden.</summary>
    public static GameObject[] Build(Scene scene, IReadOnlyList<VehicleDesign> designs, Vector3 cameraPosition, Vector3 lookAt)
    {
        var env = RenderEnvironment.For(scene);
        env.Skybox = Skies.Materials[Math.Min(Skies.Materials.Length - 1, 1)];
        var sun = scene.CreateObject("Showroom Light").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(45f, 150f, 0f);
        sun.Intensity = 1.1f;
        env.Sun = sun;

        var floor = new Material("Showroom Floor") { Color = new Color(0.16f, 0.18f, 0.24f) };
        scene.CreateObject("Showroom Floor").At(new Vector3(0, -0.05f, 0)).AddMesh(Primitives.Plane(400, 400, 4), floor);
        var plinth = new Material("Turntable") { Color = new Color(0.28f, 0.3f, 0.36f) };
        var rim = new Material("Turntable Rim", ShaderKind.Unlit) { Color = new Color(1f, 0.55f, 0.1f) };
        scene.CreateObject("Turntable Rim").At(new Vector3(0, 0.02f, 0)).AddMesh(Primitives.Cylinder(3.75f, 0.1f, 64), rim);
        var table = scene.CreateObject("Turntable");
        table.At(new Vector3(0, 0.05f, 0)).AddMesh(Primitives.Cylinder(3.6f, 0.14f, 64), plinth);
        table.AddComponent<Turntable>();

        var models = new GameObject[designs.Count];
        var textures = new Texture[designs.Count][];
        for (int i = 0; i < designs.Count; i++)
        {
            var go = scene.CreateObject($"Vehicle Model {i + 1}", table.Transform);
            // The car's origin is its body centre, 0.62 m over the road.
            go.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
            VehicleModelBuilder.Build(go, designs[i]);
            textures[i] = LiveryTextures.For(designs[i]);
            if (textures[i].Length > 0) Helper.SetTextures(go, textures[i][0]);
            go.SetActive(i == 0);
            models[i] = go;
        }

        var cam = scene.CreateObject("Showroom Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        cam.Transform.Position = cameraPosition;
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Stuntline.Engine.Audio.AudioListener>();
        return models;
    }

    /// <summary>
    /// The three stats of a vehicle from its real tuning, each 0 to 100: top speed over 100 km/h, the
    /// pull in first gear, and the braking. The template is built under an inactive holder, so none
    /// of its components run.
    /// </summary>
    public static (int Health, int Damage, int Range) Stats(Scene scene, VehicleDesign design)
    {
        var holder = scene.CreateObject("Tuning Probe");
        holder.SetActive(false);
        try
        {
            var car = scene.Instantiate(VehicleTemplates.Create(design), parent: holder.Transform);
            var controller = car.GetComponent<CarController>();
            if (controller == null) return (0, 0, 0);
            float mass = controller.GetComponent<Stuntline.Engine.Physics.Rigidbody>()?.Mass ?? 1200f;
            float radius = controller.Wheels.Count > 0 ? controller.Wheels[0].Radius : design.WheelRadius;
            var p = controller.Powertrain;
            float peakTorque = 0f;
            for (float rpm = p.IdleRpm; rpm <= p.Curve.MaxRpm; rpm += 100f) peakTorque = MathF.Max(peakTorque, p.Curve.Evaluate(rpm));
            float pull = peakTorque * (p.GearRatios.Length > 0 ? p.GearRatios[0] : 1f) * p.FinalDrive * p.Efficiency / radius / mass;
            float braking = controller.BrakeTorque * controller.Wheels.Count / radius / mass;
            int speed = (int)MathF.Round(controller.TopSpeed * 3.6f) - 100;
            return (Math.Clamp(speed, 0, 100), Math.Clamp((int)MathF.Round(pull * 6.5f), 0, 100), Math.Clamp((int)MathF.Round(braking * 4f), 0, 100));
        }
        finally
        {
            holder.Destroy();
        }
    }
}

/// <summary>Turns its object slowly about the vertical, on real time so it turns in any menu.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 14f;

    protected override void OnUpdate() =>
        Transform.Rotation = MathUtil.FromEuler(0f, DegreesPerSecond * Time.UnscaledDeltaTime, 0f) * Transform.Rotation;
}
