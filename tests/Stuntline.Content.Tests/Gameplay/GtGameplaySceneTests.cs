/*
 * Plays stretches of real gameplay on the headless host and checks what the player would meet: the
 * start, pause, crash and revive, HUD buttons, tutorial, results and the moves between scenes. A
 * test starts a level through the base class, waits for RaceStarted where the car must be
 * drivable, feeds in keys, mouse or button presses, then steps time until a panel, the car or the
 * time scale shows the outcome. Crashes are staged by teleporting or destroying the car.
 * Controller belongs to the scene now loaded, so tests that cross a reload keep the old one to
 * compare.
 */
using Stuntline.Content.Gameplay;
using Stuntline.Game.Persistence;
using Stuntline.Game.Gameplay;
using Stuntline.Engine.Input;
using System.Numerics;
using Stuntline.Content.Lighting;
using Stuntline.Engine.Rendering;
using Stuntline.Vehicles.Driving;

namespace Stuntline.Content.Tests.Gameplay;

public sealed class GtGameplaySceneTests : GameplaySceneTest
{
    [Fact]
    public void A_level_starts_with_the_car_at_its_spawn_point_the_hud_and_the_chosen_sky()
    {
        // The sky has to be chosen before StartLevel, which reads it from the game manager and
        // hands it to the launch.
        Stuntline.Game.Persistence.GameManager.Instance.selectedSky = 2;
        StartLevel(4);
        // The car is polled for, up to 2 s or 100 frames, because it can still be missing just
        // after the scene is loaded.
        Assert.True(Until(() => Controller.activeCar != null, 2f));
        var controller = Controller;
        var spawn = controller.CurrentLevelProps.spawnPoint!;

        Assert.True(Vector3.Distance(spawn.Position, controller.activeCar!.Transform.Position) < 0.5f);
        Assert.Equal("4", controller.gameplay_UI.gameLevel!.Text);
        Assert.Same(Skies.Materials[Skies.Night], RenderEnvironment.For(controller.GameObject.Scene).Skybox);
        Assert.Equal(0.3f, controller.directionalLight!.Intensity);
        // The car waits for the cinematic, with the controls hidden.
        Assert.False(controller.activeCar.GetComponent<CarController>()!.AcceptsInput);
        Assert.False(controller.playerProps[0].playerControls!.ActiveSelf);

        Assert.True(RaceStarted());
        Assert.True(controller.playerProps[0].playerControls!.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Every_car_drives_in_the_livery_the_garage_shows_it_in()
    {
        var designs = Stuntline.Content.Vehicles.VehicleDesigns.All;
        for (int vehicle = 0; vehicle < designs.Count; vehicle++)
        {
            // StartLevel has no vehicle parameter, so the launch is called directly. Level index 3
            // is the level the other tests start as number 4.
            Host.Scenes.LoadSceneNow(LevelLaunch.Start(0, 3, vehicle: vehicle));
            Assert.True(Until(() => Controller.activeCar != null, 2f));
            var shown = Stuntline.Content.Vehicles.LiveryTextures.For(designs[vehicle])[0];
            var bodies = Controller.activeCar!.GetComponentsInChildren<Stuntline.Engine.Rendering.MeshRenderer>()
                .SelectMany(r => r.Materials).Where(m => m.Name.Contains(Helper.BodyMarker, StringComparison.Ordinal)).ToList();
            // Assert.All passes on an empty list, so without this check a changed material name
            // would let the test succeed with nothing compared.
            Assert.NotEmpty(bodies);
            Assert.All(bodies, m => Assert.Same(shown, m.MainTexture));
        }
    }

    [Fact]
    public void The_start_countdown_ends_on_its_go_sound_and_it_plays_on_after_the_hand_over()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        // The sound is looked at a little after the hand-over, so one cut off together with the
        // cinematic would be found stopped.
        Seconds(0.1f);
        // Inactive objects are searched too, so a source that was switched off is still found and
        // then fails on the last assertion. SingleOrDefault throws if two sources carry the clip.
        var go = Host.Scenes.FindAll<Stuntline.Engine.Audio.AudioSource>(includeInactive: true).SingleOrDefault(s => s.Clip == Stuntline.Content.Audio.GameSounds.CountdownGo);
        Assert.NotNull(go);
        Assert.Equal(1, go!.PlayCount);
        Assert.True(go.IsPlaying && go.IsActiveAndEnabled);
    }

    [Fact]
    public void A_level_that_explains_itself_waits_for_its_start_button()
    {
        StartLevel(3);
        Assert.True(RaceStarted());
        var ui = Controller.gameplay_UI;
        // The wait is for the complete instruction text and not merely for an open panel; only
        // then is the frozen time checked.
        Assert.True(Until(() => ui.startInstruction!.Text == Controller.CurrentLevelProps.levelInstruction, 5f));
        Assert.Equal(0f, Host.Time.TimeScale);

        Press("StartBtn");

        Assert.False(ui.instructionPanel!.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
        // Time runs again after the button, so the level clock gets 1.5 s in which to write its
        // text.
        Seconds(1.5f);
        Assert.True(ui.levelTime!.Text.Length > 0);
    }

    [Fact]
    public void Pause_freezes_the_game_and_resume_lets_it_go_on()
    {
        StartLevel(4);
        Assert.True(RaceStarted());

        // Press clicks a button by its name without moving the mouse; the way through the pointer
        // has its own test.
        Press("PauseBtn");
        Assert.True(Controller.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(0f, Host.Time.TimeScale);

        Press("ResumeBtn");
        Assert.False(Controller.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Falling_off_the_track_shows_the_chance_panel_and_puts_the_car_back_at_its_start()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;
        var start = controller.resetPosition;

        // Dropping the car 25 m below its reset position takes the place of driving it off the
        // edge.
        car.Teleport(start - new Vector3(0f, 25f, 0f), car.Transform.Rotation);

        // The panel must be seen open first. Waiting only for it to be closed would succeed at
        // once, before the crash was even noticed.
        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 5f));
        Assert.True(Until(() => !controller.gameplay_UI.chancePanel!.ActiveSelf, 6f));
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 1.5f);
        Assert.Equal(1, controller.deadCount);
        Assert.False(controller.gameplay_UI.levelFailPanel!.ActiveSelf);
    }

    [Fact]
    public void A_revived_car_reaches_its_normal_speed_on_the_throttle()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;

        // The first run sets the yardstick: the same four seconds on the throttle from the same
        // start, but without a crash before them.
        Host.Input.SetKey(Key.Up, true);
        Seconds(4f);
        float fresh = car.SpeedKmh;
        Host.Input.SetKey(Key.Up, false);

        car.Teleport(controller.resetPosition - new Vector3(0f, 25f, 0f), car.Transform.Rotation);
        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 5f));
        Assert.True(Until(() => !controller.gameplay_UI.chancePanel!.ActiveSelf, 6f));
        Seconds(0.5f);

        Host.Input.SetKey(Key.Up, true);
        Seconds(4f);
        Host.Input.SetKey(Key.Up, false);
        // The fixed 40 km/h guards against a slow first run: with fresh at 30, 0.8 × 30 = 24 alone
        // would let a crawling car pass.
        Assert.True(car.SpeedKmh > 0.8f * fresh && car.SpeedKmh > 40f, $"revived {car.SpeedKmh:0} km/h, fresh {fresh:0} km/h");
    }

    [Fact]
    public void A_car_revived_with_the_throttle_held_through_its_fall_stays_at_rest_on_the_brakes()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;

        // The player keeps the throttle down all the way through the fall and the countdown.
        Host.Input.SetKey(Key.Up, true);
        car.Teleport(controller.resetPosition - new Vector3(0f, 25f, 0f), car.Transform.Rotation);
        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 5f));
        Assert.True(Until(() => !controller.gameplay_UI.chancePanel!.ActiveSelf, 6f));
        // The throttle is let go only after the panel has closed, so a drive command kept from
        // before the revive would show up as forward speed.
        Host.Input.SetKey(Key.Up, false);
        Host.Input.SetKey(Key.Down, true);

        // On the brake pedal the car may back away once stopped, but it never drives off forwards.
        float fastest = 0f;
        // 150 steps of 0.02 s make 3 s, sampled each frame so that a short surge is not missed.
        // ForwardSpeed is signed, so a car that backs away gives negative values, which never
        // raise the maximum.
        for (int i = 0; i < 150; i++)
        {
            Seconds(Frame);
            fastest = MathF.Max(fastest, car.ForwardSpeed);
        }
        Host.Input.SetKey(Key.Down, false);
        Assert.True(fastest < 2f, $"the revived car reached {fastest:0.0} m/s forwards on the brakes");
    }

    [Theory]
    [InlineData(false)]   // off the road into the dead zone
    [InlineData(true)]    // wrecked on a hurdle: lifted out of sight to wait
    public void A_wreck_waiting_for_its_revive_does_not_answer_the_driving_keys(bool hurdle)
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;

        Host.Input.SetKey(Key.Up, true);
        // DestroyVehicle wrecks the car directly and the teleport sends it into the dead zone;
        // both ways must lead to the same chance panel.
        if (hurdle) car.GetComponent<VehicleManager>()!.DestroyVehicle();
        else car.Teleport(controller.resetPosition - new Vector3(0f, 25f, 0f), car.Transform.Rotation);
        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 5f));

        // Throttle and steering held all through the countdown: the wheels neither spin nor turn.
        Host.Input.SetKey(Key.Right, true);
        float fastestWheel = 0f, steer = 0f;
        // The panel is open on entry, so at least one frame is sampled, and the loop runs until
        // the revive closes it.
        while (controller.gameplay_UI.chancePanel!.ActiveSelf)
        {
            Seconds(Frame);
            // Absolute values are taken so that wheels spinning backwards, or steered to the left,
            // count as well.
            foreach (var w in car.Wheels) fastestWheel = MathF.Max(fastestWheel, MathF.Abs(w.Rpm));
            steer = MathF.Max(steer, MathF.Abs(car.SteerAngle));
        }
        Host.Input.SetKey(Key.Right, false);
        Assert.True(fastestWheel < 50f, $"the wreck's wheels spun at {fastestWheel:0} rpm on the throttle");
        Assert.True(steer < 1f, $"the wreck's wheels steered {steer:0.0}°");

        // Revived, the car is the player's again.
        Seconds(2f);
        // UP has been down since before the crash, so the car has to pick up the held key by
        // itself, with no fresh press after the revive.
        Host.Input.SetKey(Key.Up, false);
        Assert.True(car.SpeedKmh > 15f, $"the revived car made only {car.SpeedKmh:0} km/h in 2 s on the throttle");
    }

    /// <summary>
    /// Moves the mouse to the screen centre of the named object. The object must exist in the
    /// loaded scene, or the lookup ends in a null reference.
    /// </summary>
    private void PointAt(string name) =>
        Host.Input.MousePosition = Stuntline.Engine.UI.UiSystem.ScreenCenterOf(Host.Scenes.FindObject(name)!.Transform);

    [Fact]
    public void Holding_the_mouse_on_gas_drives_the_car_and_the_steering_buttons_turn_it()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var car = Controller.activeCar!.GetComponent<CarController>()!;

        PointAt("RaceBtn");
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Seconds(2f);
        Assert.True(car.SpeedKmh > 20f, $"{car.SpeedKmh:0} km/h after two seconds on GAS");

        PointAt("RightBtn");   // the press stays on GAS until it is let go
        Seconds(0.1f);
        Assert.True(car.DriverInput.Throttle > 0f);
        Host.Input.SetMouseButton(MouseButton.Left, false);
        // Two frames with the button up separate the presses, so the next one is new and lands on
        // RIGHT, where the pointer now is.
        Seconds(0.04f);
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Seconds(0.3f);
        Assert.True(car.DriverInput.Steer > 0f, "RIGHT held");
        Assert.Equal(0f, car.DriverInput.Throttle);
        Host.Input.SetMouseButton(MouseButton.Left, false);
        Seconds(0.1f);
        Assert.Equal(0f, car.DriverInput.Steer);
    }

    [Fact]
    public void A_short_tap_of_a_steering_key_at_speed_is_a_small_correction_and_the_stick_still_steers_at_once()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var car = Controller.activeCar!.GetComponent<CarController>()!;
        Host.Input.SetKey(Key.Up, true);
        // Reaching a set speed first makes the swing comparable between runs, however long the car
        // took to get there.
        Assert.True(Until(() => car.SpeedKmh >= 86f, 8f));
        // Heading in degrees from the forward vector's X and Z: 0 along +Z, 90 along +X, and
        // between -180 and 180 overall.
        static float Heading(CarController c) => MathF.Atan2(c.Transform.Forward.X, c.Transform.Forward.Z) * 180f / MathF.PI;
        float before = Heading(car);

        // The most the heading swings within a second of the tap (a rail may straighten the car after).
        float turned = 0f;
        Host.Input.SetKey(Key.Right, true);
        for (int frame = 1; frame <= 50; frame++)
        {
            // The key goes down before frame 1 and up ahead of frame 16, so it is held for 15
            // frames, or 0.3 s, of the 50 that are sampled.
            if (frame == 16) Host.Input.SetKey(Key.Right, false);
            Seconds(Frame);
            // Takes the short way round the circle. From 179° to -179° the difference is -358;
            // adding 540 gives 182, the remainder by 360 is 182, and less 180 that is a turn of
            // 2°. The difference is never below -360, so the 540 also keeps the remainder from
            // going negative.
            turned = MathF.Max(turned, MathF.Abs(((Heading(car) - before + 540f) % 360f) - 180f));
        }
        Assert.InRange(turned, 2f, 13f);   // full lock at once swung it 17°

        var pad = Host.Input.Gamepads[0];
        pad.Connected = true;
        pad.SetAxis(GamepadAxis.LeftX, 1f);
        Seconds(0.04f);
        // Steering is already at exactly 1 two frames after the stick moves, so the softening that
        // tames a key tap must not apply to the stick.
        Assert.Equal(1f, car.DriverInput.Steer);
        pad.SetAxis(GamepadAxis.LeftX, 0f);
        pad.Connected = false;
        Host.Input.SetKey(Key.Up, false);
    }

    [Fact]
    public void A_click_on_the_hud_pause_button_pauses_even_one_shorter_than_a_frame()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        PointAt("PauseBtn");
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Seconds(0.04f);
        Host.Input.SetMouseButton(MouseButton.Left, false);
        Seconds(0.04f);
        Assert.True(Controller.gameplay_UI.pausePanel!.ActiveSelf);

        // Down and up again between two frames: RESUME still takes the click.
        PointAt("ResumeBtn");
        Seconds(0.04f);
        // No frame is stepped between press and release, so code that only compared the button's
        // state from frame to frame would see no click at all.
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Host.Input.SetMouseButton(MouseButton.Left, false);
        Seconds(0.06f);
        Assert.False(Controller.gameplay_UI.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_pause_key_during_a_crash_freezes_its_countdown_until_resumed()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var ui = controller.gameplay_UI;
        var car = controller.activeCar!.GetComponent<CarController>()!;
        car.Teleport(controller.resetPosition - new Vector3(0f, 25f, 0f), car.Transform.Rotation);
        Assert.True(Until(() => ui.chancePanel!.ActiveSelf, 5f));

        Tap(Key.P);
        Assert.True(ui.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Host.Time.TimeScale);
        // Other tests allow 6 s for the whole countdown, so one still running under the pause
        // would have closed the chance panel by now.
        Seconds(6f);
        Assert.True(ui.chancePanel!.ActiveSelf, "the countdown ran on under the pause panel");
        // The car was dropped 25 m below the reset position; more than 10 m away means that the
        // revive has not moved it yet.
        Assert.True(Vector3.Distance(controller.resetPosition, car.Transform.Position) > 10f);

        Tap(Key.Back);   // Escape, as the window reports it
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.True(Until(() => !ui.chancePanel!.ActiveSelf, 5f));
        Assert.True(Vector3.Distance(controller.resetPosition, car.Transform.Position) < 1.5f);
    }

    [Fact]
    public void The_pause_key_at_the_finish_holds_the_results_back_until_resumed_and_is_not_offered_over_them()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var ui = controller.gameplay_UI;
        // The finish is called directly instead of driven to. The result panel opens only some
        // time later, and the pause key is pressed in that gap.
        controller.LevelComplete();
        Seconds(0.5f);

        Tap(Key.P);
        Assert.True(ui.pausePanel!.ActiveSelf);
        Seconds(4f);
        Assert.False(ui.levelCompletePanel!.ActiveSelf);
        // P works as a toggle, so this second press resumes the game and lets the held-back
        // results come.
        Tap(Key.P);
        Assert.True(Until(() => ui.levelCompletePanel!.ActiveSelf, 5f));

        // With the results open the same key must do nothing: no pause panel, and time keeps
        // running.
        Tap(Key.P);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void A_wreck_keeps_the_camera_on_the_track_and_the_revive_brings_it_back_behind_the_car()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!;
        var camera = Host.Scenes.FindFirst<Stuntline.Vehicles.Cameras.DrivingCamera>()!.Transform;
        Host.Input.SetKey(Key.Up, true);
        Seconds(2f);
        Host.Input.SetKey(Key.Up, false);
        // Noted before the car is destroyed, because the wreck is then moved out of sight and its
        // own position no longer tells where the crash happened.
        var crashedAt = car.Transform.Position;

        car.GetComponent<VehicleManager>()!.DestroyVehicle();   // a hurdle hit
        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 3f));
        Assert.True(Vector3.Distance(camera.Position, crashedAt) < 30f, $"camera at {camera.Position}, wreck at {crashedAt}");

        Assert.True(Until(() => !controller.gameplay_UI.chancePanel!.ActiveSelf, 5f));
        Seconds(1f);
        Assert.True(Vector3.Distance(camera.Position, car.Transform.Position) < 15f);
        // The vector from car to camera has a negative part along the car's forward direction only
        // when the camera is behind it.
        Assert.True(Vector3.Dot(camera.Position - car.Transform.Position, car.Transform.Forward) < 0f, "the camera is not behind the car");
    }

    [Theory]
    [InlineData(180f, true)]  // on its roof
    [InlineData(150f, true)]  // on its roof, leaning on a corner
    [InlineData(0f, false)]   // on its wheels, merely stopped
    public void A_car_left_lying_at_rest_is_put_back_at_its_checkpoint(float roll, bool revived)
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;
        var start = controller.resetPosition;
        var lying = Stuntline.Engine.Core.MathUtil.FromEuler(0f, controller.resetRotation.Y, roll);
        // Setting the car 20 m ahead lets a revive be told from a car that stayed where it was; 1
        // m up, it drops onto the road in the given roll.
        car.Teleport(start + car.Transform.Forward * 20f + new Vector3(0f, 1f, 0f), lying);

        bool shown = Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 6f);
        // One comparison serves both outcomes: for the car on its wheels the panel has to stay
        // away for the full 6 s.
        Assert.True(revived == shown, $"up {car.Transform.Up.Y} speed {car.ForwardSpeed}");
        if (!revived) return;
        Assert.True(Until(() => !controller.gameplay_UI.chancePanel!.ActiveSelf, 6f));
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 1.5f);
        // An up direction with Y above 0.95 is within about 18° of upright, so a car put back in
        // place but still on its roof fails here.
        Assert.True(car.Transform.Up.Y > 0.95f);
        Assert.Equal(1, controller.deadCount);
    }

    [Theory]
    [InlineData(0f, 400f, 0f)]    // carried high above the track
    [InlineData(1500f, 30f, 0f)]  // glided beyond the dead zone's edge
    public void A_car_carried_out_of_the_level_is_put_back_at_its_checkpoint(float side, float up, float ahead)
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var controller = Controller;
        var car = controller.activeCar!.GetComponent<CarController>()!;
        var start = controller.resetPosition;
        // The offsets are added along the world axes, so side and ahead mean X and Z and do not
        // follow the direction of the road or the car.
        car.Teleport(start + new Vector3(side, up, ahead), car.Transform.Rotation);

        Assert.True(Until(() => controller.gameplay_UI.chancePanel!.ActiveSelf, 3f), $"car at {car.Transform.Position}");
        Assert.True(Until(() => !controller.gameplay_UI.chancePanel!.ActiveSelf, 6f));
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 1.5f);
    }

    [Fact]
    public void The_new_sky_card_covers_the_result_card_it_opens_over()
    {
        StartLevel(3);
        var ui = Controller.gameplay_UI;
        // Reads the size of the panel's child named Card, which must exist and carry a UiRect.
        // Only sizes are compared, not places on the screen.
        static Vector2 Card(Stuntline.Engine.Core.GameObject panel) => panel.Transform.Find("Card")!.GameObject.GetComponent<Stuntline.Engine.UI.UiRect>()!.SizeDelta;
        var sky = Card(ui.EnvironmentUnlockPanel!);
        foreach (var result in new[] { ui.levelCompletePanel!, ui.gameCompletePanel!, ui.levelFailPanel! })
        {
            Assert.True(sky.X >= Card(result).X && sky.Y >= Card(result).Y, result.Name);
        }
        // Size alone would not cover anything: with an alpha below 1 the result card would show
        // through.
        Assert.Equal(1f, ui.EnvironmentUnlockPanel!.Transform.Find("Card")!.GameObject.GetComponent<Stuntline.Engine.UI.UiImage>()!.Color.A);
    }

    [Fact]
    public void The_new_sky_card_takes_the_focus_so_one_enter_presses_its_ok()
    {
        StartLevel(3);
        Assert.True(RaceStarted());
        var controller = Controller;
        var ui = controller.gameplay_UI;
        var system = Stuntline.Engine.UI.UiSystem.For(Host);
        Assert.True(Until(() => ui.startInstruction!.Text == controller.CurrentLevelProps.levelInstruction, 5f));
        // Level 3 stands still under its start card, so the card has to go before the finish and
        // its timed result panel can follow.
        Press("StartBtn");
        controller.LevelComplete();
        Assert.True(Until(() => ui.levelCompletePanel!.ActiveSelf, 10f));
        Seconds(0.1f);

        Tap(Key.Enter);   // NEXT, focused as the result opened
        Assert.True(ui.EnvironmentUnlockPanel!.ActiveSelf);
        var ok = system.FindButton("OkBtn")!;
        Assert.Same(ok, system.Focused);
        // Focus and the drawn highlight are checked apart, so a frame left around the button
        // focused before would be caught.
        Assert.Equal(ok.GetComponent<Stuntline.Engine.UI.UiRect>()!.ScreenRect, system.FocusHighlight);

        Tap(Key.Enter);
        Assert.True(Until(() => Host.Scenes.FindFirst<Stuntline.Game.Gameplay.VXM_GameController>() is { } c && c != controller, 5f));
        // StartLevel(3) loads index 2, so the level after it has index 3.
        Assert.Equal(3, Controller.currentLevel);
    }

    [Fact]
    public void A_camera_angle_trigger_slows_the_game_without_a_caption()
    {
        StartLevel(4, autopilot: true);
        // The autopilot has up to 30 s to reach the trigger. The exact 0.2 is read 0.1 s later, so
        // a scale still on its way down is not taken for the final one.
        Assert.True(Until(() => Host.Time.TimeScale < 1f, 30f));
        Seconds(0.1f);
        Assert.Equal(0.2f, Host.Time.TimeScale);
        Assert.True(Until(() => Host.Time.TimeScale == 1f, 12f));
    }

    [Fact]
    public void Praise_captions_come_with_the_stunts_done_and_only_with_them()
    {
        StartLevel(3, autopilot: true);
        Assert.True(Until(() => Controller.activeCar != null, 2f));
        var praise = Controller.activeCar!.GetComponent<StuntPraise>()!;
        var caption = Controller.gameplay_UI.voiceOverText!;
        var stunts = new List<Stunt>();
        int praised = 0;
        bool shown = false;
        // Until serves as a loop over the frames here: the callback checks and records, then
        // returns true once the result panel opens, which ends the run.
        Until(() =>
        {
            bool now = caption.GameObject.ActiveInHierarchy;
            // Only the frame in which a caption appears is judged. At that point praised still
            // holds the count of the frame before, so a higher count means that stunt and caption
            // came together.
            if (now && !shown)
            {
                Assert.True(praise.Praised > praised, $"a caption with no stunt at {Controller.activeCar!.Transform.Position}");
                Assert.Contains(caption.Text, Controller.voiceOverTexts);
            }
            if (praise.Praised > praised) stunts.Add(praise.LastStunt);
            // These two are updated last, because the checks above compare this frame with the one
            // before.
            praised = praise.Praised;
            shown = now;
            return Controller.gameplay_UI.levelCompletePanel!.ActiveSelf;
        }, 120f);
        Assert.Contains(Stunt.Loop, stunts);
    }

    [Fact]
    public void The_keyboard_holds_nitro_and_pauses_once_the_controls_are_shown()
    {
        StartLevel(4);
        // N goes down during the cinematic and stays down. It must have no effect while the
        // controls are hidden, and then work after the hand-over without a second press.
        Host.Input.SetKey(Stuntline.Engine.Input.Key.N, true);
        Seconds(1f);
        Assert.False(Controller.isNitro);

        Assert.True(RaceStarted());
        Seconds(0.1f);
        Assert.True(Controller.isNitro);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.N, false);
        Seconds(0.1f);
        Assert.False(Controller.isNitro);

        Host.Input.SetKey(Stuntline.Engine.Input.Key.P, true);
        Seconds(0.04f);
        Host.Input.SetKey(Stuntline.Engine.Input.Key.P, false);
        Seconds(0.04f);
        Assert.True(Controller.gameplay_UI.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void One_enter_starts_the_level_and_one_enter_resumes_from_pause()
    {
        StartLevel(3);
        Assert.True(RaceStarted());
        var ui = Controller.gameplay_UI;
        Assert.True(Until(() => ui.startInstruction!.Text == Controller.CurrentLevelProps.levelInstruction, 5f));

        // A single Enter is enough only if the start button already has the focus, so no arrow key
        // is sent first.
        Tap(Key.Enter);
        Assert.False(ui.instructionPanel!.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);

        Tap(Key.P);
        Assert.True(ui.pausePanel!.ActiveSelf);
        Tap(Key.Enter);
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void After_starting_with_enter_the_driving_keys_leave_the_hud_alone()
    {
        StartLevel(3);
        Assert.True(RaceStarted());
        var ui = Controller.gameplay_UI;
        Assert.True(Until(() => ui.startInstruction!.Text == Controller.CurrentLevelProps.levelInstruction, 5f));
        Tap(Key.Enter);
        // Enter has just pressed a focused button; with its card closed, arrows and a further
        // Enter must not bring a focus back to the HUD.
        foreach (var key in new[] { Key.Down, Key.Up, Key.Left, Key.Enter }) Tap(key);
        Assert.Null(Stuntline.Engine.UI.UiSystem.For(Host).FocusHighlight);
        Assert.False(ui.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_first_level_circles_the_car_under_its_card_then_teaches_each_control_as_it_is_used()
    {
        StartLevel(1);
        Assert.True(RaceStarted());
        var ui = Controller.gameplay_UI;
        var chase = Host.Scenes.FindFirst<Stuntline.Vehicles.Cameras.DrivingCamera>()!;
        Assert.True(Until(() => ui.instructionPanel!.ActiveSelf, 3f));
        float before = chase.OrbitAngle;
        Seconds(1f);
        // Wrap180 keeps the difference small across the seam: from 175° to -175° it is -350, which
        // wraps to a turn of 10°.
        Assert.InRange(Stuntline.Engine.Core.MathUtil.Wrap180(chase.OrbitAngle - before), 2f, 20f);   // the slow turn, on real time under the paused card
        Press("StartBtn");
        Assert.Equal(0f, chase.OrbitAngle);

        var tutorial = Host.Scenes.FindFirst<GameTutorial>()!;
        // While nextMsg is true a message is up and x already stands one past it, hence x - 1.
        // Between messages the text is empty, so a check for wording fails instead of reading an
        // old message.
        string Shown() => tutorial.nextMsg ? tutorial.Instruction[tutorial.x - 1]!.GetComponent<Stuntline.Engine.UI.UiText>()!.Text : "";
        Assert.Contains("UP / W", Shown());
        Seconds(3f);
        Assert.Contains("UP / W", Shown());            // waits for the player, however long
        void Do(Key key, float seconds) { Host.Input.SetKey(key, true); Seconds(seconds); Host.Input.SetKey(key, false); }
        Do(Key.Up, 0.5f);
        // Doing what the message asks takes it down; the next one then comes by itself, within 4
        // s.
        Assert.False(tutorial.nextMsg);
        Assert.True(Until(() => tutorial.nextMsg, 4f));
        Assert.Contains("steer", Shown());
        Seconds(1.5f);
        Do(Key.Right, 0.1f);                           // a tap, as the message asks
        Assert.True(Until(() => tutorial.nextMsg, 4f));
        Assert.Contains("handbrake", Shown());
        Seconds(1.5f);
        Do(Key.Space, 0.2f);
        Assert.True(Until(() => tutorial.nextMsg, 4f));
        Assert.Contains("boost", Shown());
        Seconds(1.5f);
        Do(Key.N, 0.3f);
        // Each earlier message came within 4 s of the one before, so after this wait a further one
        // would be up.
        Seconds(4f);
        Assert.False(tutorial.nextMsg);
        Assert.False(tutorial.MsgPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_tutorial_message_fits_its_banner_on_one_line(int level)
    {
        StartLevel(level);
        Assert.True(RaceStarted());
        var tutorial = Host.Scenes.FindFirst<GameTutorial>()!;
        foreach (var message in tutorial.Instruction)
        {
            var text = message!.GetComponent<Stuntline.Engine.UI.UiText>()!;
            var size = text.GetComponent<Stuntline.Engine.UI.UiRect>()!.Rect.Size;
            // Lays the text out in the banner's own size, so a message that is too long shows
            // itself as a second line or as an overflow.
            var laid = text.Layout(size);
            Assert.True(laid.Lines.Count == 1 && laid.Width <= size.X && laid.Height <= size.Y, $"\"{text.Text}\" does not fit its banner");
        }
    }

    [Fact]
    public void The_accelerator_held_over_the_finish_leaves_the_result_cards_focus_on_next()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        // UP both drives the car and moves the focus between buttons, so the key still held from
        // the drive must not shift the focus when the card opens.
        Host.Input.SetKey(Key.Up, true);
        Seconds(1f);
        Controller.LevelComplete();
        var panel = Controller.gameplay_UI.levelCompletePanel!;
        Assert.True(Until(() => panel.ActiveInHierarchy, 10f));
        // The key stays down for 3 s over the open card, so a move made by repetition would be
        // noticed too.
        Seconds(3f);
        Assert.Equal("NextBtn", Stuntline.Engine.UI.UiSystem.For(Host).Focused?.Name);
        Host.Input.SetKey(Key.Up, false);
    }

    [Fact]
    public void The_tutorial_banner_goes_when_the_run_ends_and_teaches_nothing_over_the_result()
    {
        StartLevel(1);
        Assert.True(RaceStarted());
        Assert.True(Until(() => Controller.gameplay_UI.instructionPanel!.ActiveSelf, 3f));
        Press("StartBtn");
        var tutorial = Host.Scenes.FindFirst<GameTutorial>()!;
        // UP is what the first message asks for, so holding it sets the chain of messages going,
        // with the next one due when the run ends.
        Host.Input.SetKey(Key.Up, true);
        Seconds(0.5f);
        Assert.True(tutorial.MsgPanel!.ActiveInHierarchy);

        // A short first level is over before the chain is: the next message would come up over the result card.
        Controller.LevelComplete();
        // Thirty checks half a second apart cover 15 s, well over the 4 s within which a following
        // message is expected.
        for (int i = 0; i < 30; i++)
        {
            Seconds(0.5f);
            Assert.False(tutorial.MsgPanel.ActiveInHierarchy);
        }
        Host.Input.SetKey(Key.Up, false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_up_under_the_first_levels_card_or_the_pause_panel_leaves_the_game_frozen(bool paused)
    {
        StartLevel(1);
        Assert.True(RaceStarted());
        var ui = Controller.gameplay_UI;
        var car = Controller.activeCar!;
        Assert.True(Until(() => ui.instructionPanel!.ActiveSelf, 3f));
        if (paused)
        {
            // The pause case first has to get past the start card, since the pause panel is meant
            // to be the only thing that holds the game.
            Press("StartBtn");
            Seconds(0.2f);
            Tap(Key.P);
            Assert.True(ui.pausePanel!.ActiveSelf);
        }
        var start = car.Transform.Position;

        // The tutorial's first message asks for UP; doing it under a frozen card must not start the game.
        Host.Input.SetKey(Key.Up, true);
        Seconds(3f);
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.True(Vector3.Distance(car.Transform.Position, start) < 0.01f);

        // The key is still down as the game is let go, so the same press that did nothing before
        // must now drive the car.
        if (paused) Tap(Key.P);
        else Press("StartBtn");
        Seconds(3f);
        Host.Input.SetKey(Key.Up, false);
        Assert.True(Vector3.Distance(car.Transform.Position, start) > 10f, "once the game runs, UP drives the car");
    }

    /// <summary>
    /// Time is stepped after the press and again after the release, so the game sees both and the
    /// next tap of the same key is a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Seconds(0.05f);
        Host.Input.SetKey(key, false);
        Seconds(0.05f);
    }


    [Fact]
    public void Driving_keys_and_enter_never_press_the_hud_buttons()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        // Arrows steer the car; they must not walk UI focus onto the pause button, where Enter would press it.
        foreach (var key in new[] { Key.Up, Key.Right, Key.Enter, Key.Enter, Key.Down, Key.Left, Key.Enter, Key.Enter })
        {
            Host.Input.SetKey(key, true);
            Seconds(0.1f);
            Host.Input.SetKey(key, false);
            Seconds(0.1f);
        }
        Assert.Null(Stuntline.Engine.UI.UiSystem.For(Host).Focused);
        Assert.False(Controller.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Retry_from_the_pause_panel_loads_the_same_level_again()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        // The reloaded level has the same number, so only a different controller object proves
        // that it was really loaded again.
        var before = Controller;

        Press("PauseBtn");
        Press("RetryBtn");

        Assert.True(Until(() => Host.Scenes.FindFirst<Stuntline.Game.Gameplay.VXM_GameController>() is { } c && c != before, 5f));
        Assert.Equal(3, Controller.currentLevel);
        // Retry was chosen from a frozen game, so the time scale has to be back at 1 or the new
        // level would stand still.
        Assert.Equal(1f, Host.Time.TimeScale);
        Assert.True(Until(() => Controller.activeCar != null, 2f));
    }

    [Fact]
    public void The_menu_button_leads_back_to_level_selection()
    {
        StartLevel(4);
        Assert.True(RaceStarted());

        Press("PauseBtn");
        Press("MenuBtn");

        Assert.True(Until(() => Host.Scenes.ActiveScene.Name == "MyLevelSelection", 5f));
        // The menu is also entered from a paused game and must not inherit the stopped time.
        Seconds(0.1f);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Finishing_a_level_pays_its_reward_and_next_starts_the_following_level()
    {
        StartLevel(1, autopilot: true);
        Assert.True(Until(() => Controller.gameplay_UI.levelCompletePanel!.ActiveSelf, 90f));
        var controller = Controller;
        int reward = controller.CurrentLevelProps.winReward;
        // The save begins empty in memory for each test, so the balance equals this one reward
        // exactly.
        Assert.Equal(reward, Stuntline.Game.Persistence.SaveData.Instance.Coins);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), controller.gameplay_UI.levelCompleteCoins!.Text);
        // The count takes in the level just finished and the one it opens, hence 2 after the
        // first.
        Assert.Equal(2, Stuntline.Game.Persistence.SaveData.Instance.GTLevelsUnlocked);
        Assert.Equal(Stuntline.Game.Persistence.SaveData.Instance.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), controller.gameplay_UI.totalCoins!.Text);

        // The podium stays in view beside the result card.
        var view = Host.Scenes.FindAll<Camera>().Single(c => c.GameObject.Name.StartsWith("Victory Cam", StringComparison.Ordinal) && c.IsActiveAndEnabled);
        // X and Y are screen positions, and Z tells whether the point lies in front of the camera.
        // A point behind it can also get a position on the screen, so Z is checked as well.
        var podium = view.WorldToScreenPoint(Host.Scenes.FindObject("Podium")!.Transform.Position, Host.Screen.Width, Host.Screen.Height);
        var card = controller.gameplay_UI.levelCompletePanel!.Transform.Find("Card")!.GetComponent<Stuntline.Engine.UI.UiRect>()!.ScreenRect;
        Assert.True(podium.Z > 0f && podium.X > 0f && podium.Y > 0f && podium.Y < Host.Screen.Height, $"podium at {podium}");
        // The card's X is its left edge, so the podium has to lie to the left of it to stay
        // uncovered.
        Assert.True(podium.X < card.X, $"podium at {podium}, card from x {card.X}");

        Press("NextBtn");

        Assert.True(Until(() => Host.Scenes.FindFirst<Stuntline.Game.Gameplay.VXM_GameController>() is { } c && c != controller, 5f));
        // The controller counts levels from 0 and the HUD from 1, so the second level is 1 here
        // and "2" on the screen.
        Assert.Equal(1, Controller.currentLevel);
        Assert.Equal("2", Controller.gameplay_UI.gameLevel!.Text);
    }
}
