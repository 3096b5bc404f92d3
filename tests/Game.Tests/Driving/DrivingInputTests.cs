/*
 * Drives the vehicle through each kind of input, the HUD pedals and buttons, the steering wheel, a
 * gamepad and the tilt setting, and reads the result from the car's raceInput and turnInput.
 * DrivingScene loads the real HUD and supplies the pointer, and its helpers step frames
 * themselves, so the values can be read straight after a call. Calls made on Script directly only
 * take effect at the next Step.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

public class DrivingInputTests
{
    [Theory]
    [InlineData("RacePedal", true, 1f, 0)]
    [InlineData("BrakePedal", true, -1f, 0)]
    [InlineData("LeftButton", false, -1f, 1)]
    [InlineData("RightButton", false, 1f, 1)]
    public void Holding_a_HUD_control_drives_the_vehicle_until_let_go_and_records_the_control_style(string control, bool pedal, float value, int controls)
    {
        using var s = new DrivingScene();
        // Pedals feed raceInput and steering buttons feed turnInput, so one test body can serve
        // both kinds of row.
        float Read() => pedal ? s.Car.raceInput : s.Car.turnInput;
        // -1 is the fallback for a preference not yet stored, which proves that the press below is
        // what writes it.
        Assert.Equal(-1, s.Controls);
        s.PointerDown($"{DrivingScene.HudPath}/{control}");
        Assert.True(s.Hold(control).held);
        Assert.Equal(value, Read());
        Assert.Equal(controls, s.Controls);
        // The steering rows check the opposite too: turning alone must leave the dust off.
        Assert.Equal(pedal, s.Object("Vehicle/Dust").ActiveSelf);      // a pedal turns the road dust on
        s.Step(30);
        Assert.Equal(value, Read());
        s.MoveTo(new Vector2(640, 300));                                 // sliding off does not let go
        Assert.Equal(value, Read());
        s.PointerUp();
        Assert.False(s.Hold(control).held);
        Assert.Equal(0f, Read());
    }

    [Fact]
    public void In_reverse_the_pedals_swap_directions_and_the_gear_shows_R()
    {
        using var s = new DrivingScene();
        var gear = s.Get<GearButton>(DrivingScene.HudPath + "/Gear");
        var label = s.Get<Text>(DrivingScene.HudPath + "/Gear/Label");
        Assert.Equal("D", label.text);
        s.Click(DrivingScene.HudPath + "/Gear");
        Assert.True(gear.reverse);
        Assert.Equal("R", label.text);
        s.PointerDown(DrivingScene.HudPath + "/RacePedal");
        // Reverse flips the sign only: the race pedal gives -1 in place of 1, and the brake pedal
        // 1 in place of -1.
        Assert.Equal(-1f, s.Car.raceInput);
        s.PointerUp();
        s.PointerDown(DrivingScene.HudPath + "/BrakePedal");
        Assert.Equal(1f, s.Car.raceInput);
        s.PointerUp();
        s.Click(DrivingScene.HudPath + "/Gear");
        Assert.Equal("D", label.text);
    }

    [Fact]
    public void Switching_styles_shows_one_steering_control_and_keeps_the_wheels_last_value_until_a_button_steers()
    {
        using var s = new DrivingScene();
        string Path(string name) => $"{DrivingScene.HudPath}/{name}";
        Assert.Equal(VehicleInputManager.InputType.Buttons, s.Input.inputType);
        Assert.False(s.Object(Path("SteeringWheel")).ActiveInHierarchy);

        s.ChooseWheel();
        Assert.Equal(VehicleInputManager.InputType.Steering, s.Input.inputType);
        Assert.Equal(MobileController.SteeringWheel, MobileControllerSettings.Current.mobileController);
        Assert.False(s.Object(Path("LeftButton")).ActiveInHierarchy);
        Assert.False(s.Object(Path("RightButton")).ActiveInHierarchy);
        s.PointerDown(s.OnWheel(0, 100));
        // The pointer goes round the rim in nine moves of 10 degrees, a frame each, as a hand
        // would turn it from the top to 90.
        for (var a = 10; a <= 90; a += 10) s.MoveTo(s.OnWheel(a, 100));
        Assert.Equal(90f, s.Wheel.steeringWheelAngle, 2);
        s.Step();                                   // the input manager may read the wheel before it turns in a frame
        Assert.Equal(0.33f, s.Car.turnInput);
        s.PointerUp();

        s.Click(Path("SteeringWheel/ToButtons"));
        Assert.Equal(VehicleInputManager.InputType.Buttons, s.Input.inputType);
        Assert.True(s.Object(Path("LeftButton")).ActiveInHierarchy);
        Assert.False(s.Object(Path("SteeringWheel")).ActiveInHierarchy);
        // The release and the click take three frames in which the wheel springs back, so the
        // value kept lies somewhat below 0.33 and only a range can be given.
        var kept = s.Car.turnInput;
        Assert.InRange(kept, 0.2f, 0.33f);          // what the springing wheel last gave, not 0
        // Were the hidden wheel still read, its springing back would change the value during these
        // frames.
        s.Step(20);
        Assert.Equal(kept, s.Car.turnInput);
        // A click is a press and a release, and the release writes the 0 that finally clears the
        // kept value.
        s.Click(Path("RightButton"));
        Assert.Equal(0f, s.Car.turnInput);
    }

    [Fact]
    public void When_enabled_it_drives_the_vehicle_the_level_manager_spawned()
    {
        using var s = new DrivingScene();
        var spawned = new SceneObject("Spawned");
        var car = spawned.AddComponent<OffroadCarController>();
        // The inputs are plain values written from outside, so the disabled controller still
        // receives them without driving.
        car.Enabled = false;
        var level = new SceneObject("Level").AddComponent<GameManager>();
        level.Enabled = false;                      // only its spawned vehicle is wanted here
        level.vehicleObj = spawned;
        var controls = s.Object(DrivingScene.HudPath);
        // Switching the controls off and on runs their enabling again, now that a level manager
        // with a spawned vehicle exists.
        controls.SetActive(false);
        controls.SetActive(true);
        Assert.Same(car, s.Input.offroadCarController);
        s.Click(DrivingScene.HudPath + "/RightButton");
        s.PointerDown(DrivingScene.HudPath + "/RacePedal");
        Assert.Equal(1f, car.raceInput);
        // The scene's own car gets nothing, so the input moved over to the spawned one and is not
        // sent to both.
        Assert.Equal(0f, s.Car.raceInput);
    }

    [Fact]
    public void A_gamepad_drives_through_the_action_map_while_used_and_hands_back_to_the_HUD_when_let_go()
    {
        using var s = new DrivingScene();
        s.Script.ConnectGamepad();
        s.Script.SetAxis(GamepadAxis.RightTrigger, 1f);
        s.Script.SetAxis(GamepadAxis.LeftX, 0.575f);         // past the 0.15 dead zone: half
        s.Step();
        Assert.Equal(1f, s.Car.raceInput);
        // (0.575 - 0.15) / (1 - 0.15) = 0.5: what lies past the dead zone is stretched back to the
        // full range.
        Assert.Equal(0.5f, s.Car.turnInput, 4);
        Assert.True(s.Object("Vehicle/Dust").ActiveSelf);

        s.Script.SetAxis(GamepadAxis.RightTrigger, 0.3f);
        s.Script.SetAxis(GamepadAxis.LeftTrigger, 0.8f);
        s.Script.SetAxis(GamepadAxis.LeftX, -0.1f);          // inside the dead zone
        s.Step();
        // Each trigger has a dead zone of 0.05 and the brake is taken from the throttle: about
        // 0.263 - 0.789 = -0.526.
        Assert.Equal((0.3f - 0.05f) / 0.95f - (0.8f - 0.05f) / 0.95f, s.Car.raceInput, 4);
        Assert.Equal(0f, s.Car.turnInput);

        s.Script.SetAxis(GamepadAxis.RightTrigger, 0f);
        s.Script.SetAxis(GamepadAxis.LeftTrigger, 0.02f);    // a worn trigger resting slightly pulled counts as let go
        s.Script.SetAxis(GamepadAxis.LeftX, 0f);
        // The frame in which the pad falls idle writes the zeros. After it the HUD is in charge
        // again.
        s.Step();
        Assert.Equal(0f, s.Car.raceInput);
        s.PointerDown(DrivingScene.HudPath + "/RacePedal");
        s.Step(5);
        Assert.Equal(1f, s.Car.raceInput);                    // the idle pad leaves the pedal alone
    }

    [Fact]
    public void With_the_gyro_setting_the_pointer_tilts_only_while_the_right_button_is_held_and_a_pads_stick_tilts_too()
    {
        using var s = new DrivingScene();
        MobileControllerSettings.Current.mobileController = MobileController.Gyro;
        s.MoveTo(new Vector2(960, 300));                      // three quarters across, no button: nothing tilts
        Assert.Equal(0f, s.Car.turnInput);
        s.Script.PointerDown(PointerButton.Right);
        s.Step();
        // 960 is 320 pixels right of the middle of a 1280 wide screen, half of the 640 to the
        // edge. With a dead zone of 0.1 that gives 0.4 / 0.9, about 0.444.
        Assert.Equal((0.5f - 0.1f) / 0.9f, s.Car.turnInput, 4);
        // 20 / 640 is about 0.03, inside the dead zone, so the tilt is 0 although the button is
        // still held.
        s.MoveTo(new Vector2(660, 300));                      // near the middle: level
        Assert.Equal(0f, s.Car.turnInput);
        // The button is let go first, so the -1 below can only come from the stick.
        s.Script.PointerUp(PointerButton.Right);
        s.Script.ConnectGamepad();
        s.Script.SetAxis(GamepadAxis.LeftX, -1f);             // a pad's stick tilts instead
        s.Step();
        Assert.Equal(-1f, s.Car.turnInput);
    }
}
