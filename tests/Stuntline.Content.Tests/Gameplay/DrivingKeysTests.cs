/*
 * Sends key presses through the headless host and checks what the gameplay scene makes of them:
 * revive, camera view, restart and pause. Each test starts its own level and waits for
 * RaceStarted, because the car takes no input during the start cinematic.
 */
using System.Numerics;
using Stuntline.Engine.Input;
using Stuntline.Vehicles.Cameras;

namespace Stuntline.Content.Tests.Gameplay;

public sealed class DrivingKeysTests : GameplaySceneTest
{
    /// <summary>
    /// The key is down for one frame and up for the next, so a second tap of the same key counts as
    /// a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step(1, Frame);
        Host.Input.SetKey(key, false);
        Host.Step(1, Frame);
    }

    [Fact]
    public void Backspace_puts_the_car_back_at_the_last_checkpoint_as_a_revive_until_the_chances_run_out()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        Host.Input.SetKey(Key.Up, true);
        Seconds(3f);
        Host.Input.SetKey(Key.Up, false);
        var car = Controller.activeCar!;
        var spawn = Controller.CurrentLevelProps.spawnPoint!.Position;
        // Without this the distance check after the revive would pass for a car that had never
        // moved.
        Assert.True(Vector3.Distance(car.Transform.Position, spawn) > 10f);

        Tap(Key.Backspace);
        Assert.Equal(1, Controller.deadCount);
        Assert.True(Vector3.Distance(car.Transform.Position, spawn) < 1f);

        int chances = Controller.CurrentLevelProps.survivalChances;
        // One chance is already spent, so this asks three times too often: with 3 chances, five
        // taps meet the two that are left.
        for (int i = 0; i < chances + 2; i++) Tap(Key.Backspace);
        Assert.Equal(chances, Controller.deadCount);   // never past the level's chances
    }

    [Fact]
    public void C_switches_to_the_bonnet_view_and_back_and_B_looks_behind()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        var camera = Host.Scenes.FindFirst<DrivingCamera>()!;
        Tap(Key.C);
        Assert.Equal(DrivingView.Bumper, camera.View);
        Seconds(0.2f);
        var car = Controller.activeCar!.Transform;
        Assert.True(Vector3.Distance(camera.Transform.Position, car.Position) < 2f);
        // The dot product of two directions above 0.9 means they lie within about 26° of each
        // other; below -0.9 the camera looks that closely to the rear.
        Assert.True(Vector3.Dot(camera.Transform.Forward, car.Forward) > 0.9f);

        Host.Input.SetKey(Key.B, true);
        Seconds(0.1f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, car.Forward) < -0.9f);
        Host.Input.SetKey(Key.B, false);
        Tap(Key.C);
        Assert.Equal(DrivingView.Chase, camera.View);
    }

    [Fact]
    public void R_starts_the_level_again()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        // Controller looks up the loaded scene's controller on each call, so the old one is kept
        // to recognise the reload.
        var first = Controller;
        Tap(Key.R);
        Assert.True(Until(() => Host.Scenes.FindFirst<Stuntline.Game.Gameplay.VXM_GameController>() is { } next && next != first, 5f));
    }

    [Fact]
    public void The_pause_panel_opens_the_options_and_escape_closes_them_before_it_resumes()
    {
        StartLevel(4);
        Assert.True(RaceStarted());
        Tap(Key.P);
        Assert.True(Controller.gameplay_UI.pausePanel!.ActiveSelf);
        Press("PauseOptionsBtn");
        var options = Host.Scenes.FindFirst<Stuntline.Game.Menus.OptionsMenu>()!;
        Assert.True(options.GameObject.ActiveInHierarchy);

        // Each press closes only the topmost panel, so time must still stand still after the
        // first.
        Tap(Key.Back);
        Assert.False(options.GameObject.ActiveSelf);
        Assert.True(Controller.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(0f, Host.Time.TimeScale);

        Tap(Key.Back);
        Assert.False(Controller.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
    }
}
