/*
 * Runs a follow camera against a simulated car in a headless host and checks where the camera ends
 * up: behind the car, at its side, in front of a wall or above a rail. Apart from the loop test,
 * which drives its own course, the tests start from Parked, which builds ground, car and camera
 * and lets them settle. They then change a camera property, the pivot or the input, step the host
 * and measure the camera against the car. Stepping comes before measuring because the camera moves
 * as frames run.
 */
using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Input;
using Stuntline.Engine.Physics;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;
using Stuntline.Engine.UI;
using Stuntline.Vehicles.Cameras;
using Stuntline.Vehicles.Driving;
using Stuntline.Vehicles.Tests.Support;
using Stuntline.Vehicles.Ui;

namespace Stuntline.Vehicles.Tests.Cameras;

public class DrivingCameraTests
{
    private const float Width = 1280f, Height = 720f;

    /// <summary>
    /// Both components sit on one object, and the car is handed over as Target. Tests reach the
    /// engine camera through cam.Camera.
    /// </summary>
    private static DrivingCamera AddCamera(Scene scene, CarController car)
    {
        var go = scene.CreateObject("Driving Camera");
        go.AddComponent<Camera>();
        var cam = go.AddComponent<DrivingCamera>();
        cam.Target = car;
        return cam;
    }

    /// <summary>
    /// The extra callback runs after ground, car and camera exist but before the settling second,
    /// so walls, rails or UI already count while the camera takes up its place.
    /// </summary>
    private static (HeadlessHost Host, CarController Car, DrivingCamera Cam) Parked(Action<Scene>? extra = null)
    {
        CarController car = null!;
        DrivingCamera cam = null!;
        var host = Course.Host(scene =>
        {
            Course.Ground(scene);
            car = Course.Car(scene, Vector3.Zero);
            cam = AddCamera(scene, car);
            extra?.Invoke(scene);
        });
        host.StepSeconds(1f);
        return (host, car, cam);
    }

    [Fact]
    public void Keeps_its_target_in_view_through_the_loop()
    {
        DrivingCamera cam = null!;
        var host = Course.LoopCourse(out var car, (scene, c) => cam = AddCamera(scene, c));
        var camera = cam.Camera!;
        int framesInLoop = 0;
        // Ends after 1200 frames or once the car is past Z = 60, so a stalled car can't hang the
        // test; framesInLoop then tells whether it got round.
        for (int i = 0; i < 60 * 20 && car.Transform.Position.Z < 60f; i++)
        {
            host.Step();
            var target = car.Transform.Position;
            var screen = camera.WorldToScreenPoint(target, Width, Height);
            // Z is the depth in front of the camera. The X and Y bands keep the car out of the
            // outer tenth of the picture, for example X between 128 and 1152 of 1280.
            Assert.True(screen.Z > 0.5f, $"car behind the camera at {target}");
            Assert.InRange(screen.X, Width * 0.1f, Width * 0.9f);
            Assert.InRange(screen.Y, Height * 0.1f, Height * 0.9f);

            // Nothing but the car between the eye and the car: the road never hides it.
            var eye = cam.Transform.Position;
            // Left unnormalised because its length is also the ray's reach: anything beyond the
            // car can't count as blocking it.
            var toCar = target - eye;
            if (host.Physics.Raycast(eye, Vector3.Normalize(toCar), out var hit, toCar.Length()))
                Assert.True(hit.Rigidbody == car.Body, $"view of the car blocked by {hit.Collider} at {target}");
            // Height above 3 m stands for being in the loop. Without this count, a car that never
            // climbed would pass the view checks on flat road.
            if (target.Y > 3f) framesInLoop++;
        }
        Assert.True(framesInLoop > 20, "the car never went round the loop");
    }

    [Fact]
    public void Pivot_switch_moves_the_view_around_the_car_and_zero_identity_restores_it()
    {
        var (host, car, cam) = Parked();
        // The settled offset is the baseline that the last assertion must find again, to within 5
        // cm.
        var normal = cam.Transform.Position - car.Transform.Position;
        Assert.True(normal.Z < -4f, "the normal view is not behind the car");

        // With the car facing along Z, a yaw of 90 degrees turns the offset behind it into one
        // along X. The absolute values accept either side.
        cam.SwitchPivot(Vector3.Zero, MathUtil.FromEuler(0f, 90f, 0f));
        host.StepSeconds(2f);
        var side = cam.Transform.Position - car.Transform.Position;
        Assert.True(MathF.Abs(side.X) > 4f && MathF.Abs(side.Z) < 1f, $"side view offset {side}");

        cam.SwitchPivot(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        host.StepSeconds(2f);
        // At least 0.8 m of the 1 m pivot lift must reach the camera, measured against the normal
        // height.
        Assert.True(cam.Transform.Position.Y - car.Transform.Position.Y > normal.Y + 0.8f);

        cam.SwitchPivot(Vector3.Zero, Quaternion.Identity);
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(normal, cam.Transform.Position - car.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Fixed_field_of_view_holds_while_on_and_releases_when_off()
    {
        var (host, _, cam) = Parked();
        var camera = cam.Camera!;
        Assert.Equal(60f, camera.FieldOfView, 1);
        cam.UseFixedFieldOfView = true;
        cam.FixedFieldOfView = 90f;
        // One frame has to be enough here, and the match is exact: the fixed angle is taken at
        // once, not eased in.
        host.Step();
        Assert.Equal(90f, camera.FieldOfView);
        cam.UseFixedFieldOfView = false;
        host.StepSeconds(3f);
        // Precision 0 compares whole degrees, so 59.6 still passes while the view eases back to
        // 60.
        Assert.Equal(60f, camera.FieldOfView, 0);
    }

    [Fact]
    public void Orbit_offset_auto_rotation_and_dragging_turn_the_view_around_a_parked_car()
    {
        DragArea area = null!;
        var (host, car, cam) = Parked(scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            var img = canvas.GameObject.CreateImage("Drag Area", color: Color.Clear);
            // Stretching the transparent image over the canvas puts the pointer positions used
            // below on the drag area without drawing anything.
            img.GetComponent<UiRect>()!.Stretch();
            area = img.GameObject.AddComponent<DragArea>();
        });
        cam.DragArea = area;

        cam.OrbitAngle = 180f;
        host.Step();
        Assert.True(cam.Transform.Position.Z > car.Transform.Position.Z + 4f, "orbit 180 should look at the car's front");

        cam.OrbitAngle = 0f;
        // 60 frames at 90 degrees per second come to about 90 degrees, with 5 either way for the
        // frame sum.
        for (int i = 0; i < 60; i++)
        {
            cam.AutoRotate(90f);
            host.Step();
        }
        Assert.InRange(cam.OrbitAngle, 85f, 95f);

        // A horizontal drag across the area orbits the camera; releasing leaves it there for a moment.
        host.Input.MousePosition = new Vector2(600, 360);
        // A frame with the button still up separates the jump to the starting point from the drag.
        host.Step();
        host.Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(area.IsPressed);
        for (int i = 1; i <= 20; i++)
        {
            host.Input.MousePosition = new Vector2(600 + i * 10, 360);
            host.Step();
        }
        host.Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.False(area.IsPressed);
        // The pointer travelled 20 × 10 = 200 pixels, so the orbit should have grown by 200 ×
        // DragSensitivity from about 90. The band is wider below than above, which tolerates a
        // little lost travel but hardly any overshoot.
        Assert.InRange(cam.OrbitAngle, 90f + 200f * cam.DragSensitivity - 10f, 90f + 200f * cam.DragSensitivity + 1f);
    }

    [Fact]
    public void After_a_drag_a_parked_or_paused_car_gets_its_camera_back_behind_it()
    {
        var (host, car, cam) = Parked();
        cam.OrbitAngle = 160f;
        host.StepSeconds(1f);
        Assert.True(cam.Transform.Position.Z > car.Transform.Position.Z + 3f, "the view the player turned to should hold for a moment");

        // Paused: game time stands still, the camera runs on real time.
        host.Time.TimeScale = 0f;
        // Waits out the whole hold, whatever its length, plus three seconds for the swing back
        // behind the car.
        host.StepSeconds(cam.ParkedOrbitHold + 3f);
        Assert.True(cam.Transform.Position.Z < car.Transform.Position.Z - 4f, $"camera still at orbit {cam.OrbitAngle:0} around a standing car");
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        var (host, car, cam) = Parked(scene =>
        {
            var wall = scene.CreateObject("Wall");
            // Too tall to rise over: the camera must come in.
            wall.Transform.Position = new Vector3(0f, 6f, -4f);
            // Centred at Z = -4 and 0.5 m deep, the wall has its near face at -3.75, so the limit
            // of -3.7 below demands 5 cm of clearance. It stands from the ground to 12 m.
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 12f, 0.5f);
        });
        host.Step();
        var eye = cam.Transform.Position;
        Assert.True(eye.Z > -3.7f, $"camera inside or behind the wall at {eye}");
        // Distance is taken from the point LookHeight above the car, not from its origin, with 1
        // cm of tolerance.
        Assert.True(Vector3.Distance(eye, car.Transform.Position + MathUtil.Up * cam.LookHeight) >= cam.MinDistance - 0.01f,
            "camera pushed into the car");
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(270f)]
    [InlineData(-1f)]
    public void A_tall_rail_beside_the_car_never_hides_it_the_camera_rises_over_it(float pivotYaw)
    {
        // Rails a little taller than the car's roof, 3 m either side: a side view from 6.5 m away
        // at the usual height would look at the rail, not at the car.
        var (host, car, cam) = Parked(scene =>
        {
            foreach (var side in new[] { -3f, 3f })
            {
                var rail = scene.CreateObject("Rail");
                // Moving the centre out by half the 0.3 m width puts the inner faces exactly at X
                // = -3 and 3; the rails reach 2 m high.
                rail.Transform.Position = new Vector3(side + MathF.Sign(side) * 0.15f, 1f, 0f);
                rail.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2f, 60f);
            }
        });
        // A negative yaw stands for the slow orbit of a waiting car: it passes both rails.
        if (pivotYaw >= 0f) cam.SwitchPivot(Vector3.Zero, MathUtil.FromEuler(0f, pivotYaw, 0f));
        for (int i = 0; i < 60 * 4; i++)
        {
            // 240 frames of 1.5 degrees make one full turn, from 0 to 358.5.
            if (pivotYaw < 0f) cam.OrbitAngle = i * 1.5f;
            host.Step();
            // The first second is left for the camera to reach its pivot. In the orbit case,
            // checking therefore starts at 90 degrees, which still covers both sides.
            if (i < 60) continue;
            var eye = cam.Transform.Position;
            var body = DrivingCamera.BodyLow(car);
            var toCar = body - eye;
            if (host.Physics.Raycast(eye, Vector3.Normalize(toCar), out var hit, toCar.Length()))
                Assert.True(hit.Rigidbody == car.Body, $"the rail hides the car from {eye} (frame {i})");
        }
    }
}
