using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

public class SteeringWheelTests
{
    [Fact]
    public void Two_clockwise_circles_end_at_the_limit_and_the_published_value_is_full_right()
    {
        using var s = new DrivingScene();
        s.ChooseWheel();
        s.PointerDown(s.OnWheel(0, 100));
        Assert.True(s.Wheel.isSteeringWheelPressed());
        var most = 0f;
        for (var a = 5; a <= 715; a += 10)          // round twice, not stopping right over the top or bottom
        {
            s.MoveTo(s.OnWheel(a, 100));
            most = MathF.Max(most, s.Wheel.steeringWheelAngle);
            Assert.InRange(s.Wheel.steeringWheelAngle, -270f, 270f);
        }
        Assert.Equal(270f, s.Wheel.steeringWheelAngle);
        Assert.Equal(270f, most);
        Assert.Equal(1f, s.Wheel.input);
        AssertTurn(270f, s.PictureAngle);
        Assert.Equal(1f, s.Car.turnInput);          // the input manager copies the wheel in the steering style

        s.PointerUp();                              // the end of the drag lets go; the wheel springs back
        Assert.False(s.Wheel.isSteeringWheelPressed());
        Assert.Equal(250f, s.Wheel.steeringWheelAngle);
    }

    [Fact]
    public void Passing_through_the_dead_zone_turns_nothing_and_leaving_it_does_not_jump()
    {
        using var s = new DrivingScene();
        s.ChooseWheel();
        s.PointerDown(s.OnWheel(0, 100));
        s.MoveTo(s.WheelCentre + new System.Numerics.Vector2(3, 3));        // 4 px off centre, towards 135°
        Assert.Equal(0f, s.Wheel.steeringWheelAngle);
        Assert.Equal(135f, s.Wheel.steeringWheelTempAngle, 3);             // the reference still follows
        s.MoveTo(s.OnWheel(135, 40));                                       // out again the same way
        Assert.Equal(0f, s.Wheel.steeringWheelAngle, 3);
        s.MoveTo(s.OnWheel(160, 40));
        Assert.Equal(25f, s.Wheel.steeringWheelAngle, 2);
    }

    [Fact]
    public void A_tap_without_a_drag_leaves_the_wheel_held()
    {
        using var s = new DrivingScene();
        s.ChooseWheel();
        s.Wheel.steeringWheelAngle = 90f;
        s.Script.Click(s.OnWheel(0, 100));
        s.Step(10);
        Assert.True(s.Wheel.isSteeringWheelPressed());
        Assert.Equal(90f, s.Wheel.steeringWheelAngle);
    }

    [Theory]
    [InlineData(270f, 14)]
    [InlineData(35f, 2)]        // 35 → 15, then 15 is under a frame's return: 0 at once
    [InlineData(-45f, 3)]
    public void A_released_wheel_returns_20_degrees_a_frame_and_the_picture_catches_up_a_frame_late(float start, int frames)
    {
        using var s = new DrivingScene();
        s.ChooseWheel();
        s.Wheel.steeringWheelAngle = start;
        var last = start;
        for (var f = 1; f < frames; f++)
        {
            s.Step();
            last = s.Wheel.steeringWheelAngle;
            Assert.Equal(start - MathF.Sign(start) * 20f * f, last, 3);
            AssertTurn(last, s.PictureAngle);
        }
        s.Step();
        Assert.Equal(0f, s.Wheel.steeringWheelAngle);
        AssertTurn(last, s.PictureAngle);           // not turned on the frame the angle snapped to 0
        s.Step();
        AssertTurn(0f, s.PictureAngle);
    }

    [Theory]
    [InlineData(135f, 0.5f)]
    [InlineData(-2.7f, -0.01f)]
    [InlineData(270f, 1f)]
    [InlineData(-270f, -1f)]
    [InlineData(1.35f, 0f)]         // half a hundredth: to the even neighbour, 0
    [InlineData(4.05f, 0.02f)]      // one and a half: 2
    [InlineData(6.75f, 0.02f)]      // two and a half: 2, not 3
    [InlineData(-6.75f, -0.02f)]
    public void The_steering_value_is_the_angle_in_hundredths_of_the_limit_halves_to_even(float angle, float value)
    {
        using var s = new DrivingScene();
        s.Wheel.steeringWheelAngle = angle;
        Assert.Equal(value, s.Wheel.GetSteeringWheelInput());
    }

    [Fact]
    public void With_another_mobile_controller_the_shown_wheel_neither_turns_nor_changes_its_value()
    {
        using var s = new DrivingScene();
        s.ChooseWheel();
        s.PointerDown(s.OnWheel(0, 100));           // held still, so the angle stays where it is put
        s.Wheel.steeringWheelAngle = 135f;
        s.Step();
        Assert.Equal(0.5f, s.Wheel.input);
        MobileControllerSettings.Current.mobileController = MobileController.TouchScreen;
        for (var a = 10; a <= 90; a += 10) s.MoveTo(s.OnWheel(a, 100));
        Assert.Equal(135f, s.Wheel.steeringWheelAngle);
        Assert.Equal(0.5f, s.Wheel.input);
        Assert.True(s.Object(DrivingScene.HudPath + "/SteeringWheel").ActiveInHierarchy);

        s.PointerUp();
        s.Click(DrivingScene.HudPath + "/SteeringWheel/ToButtons");         // hiding the wheel lets go and zeroes it
        Assert.False(s.Wheel.isSteeringWheelPressed());
        Assert.Equal(0f, s.Wheel.input);
    }

    /// <summary>The picture only shows a turn modulo a full circle.</summary>
    static void AssertTurn(float expected, float actual)
    {
        var d = ((actual - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(d) < 1e-3f, $"the picture shows {actual}°, expected {expected}°");
    }
}
