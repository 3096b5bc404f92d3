using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

public class KeyboardMirrorTests
{
    [Theory]
    [InlineData(Key.W, "RacePedal")]
    [InlineData(Key.Up, "RacePedal")]
    [InlineData(Key.S, "BrakePedal")]
    [InlineData(Key.Down, "BrakePedal")]
    [InlineData(Key.A, "LeftButton")]
    [InlineData(Key.Left, "LeftButton")]
    [InlineData(Key.D, "RightButton")]
    [InlineData(Key.Right, "RightButton")]
    public void A_key_holds_its_HUD_button_from_press_to_release(Key key, string button)
    {
        using var s = new DrivingScene();
        s.Script.Press(key);
        s.Step();
        Assert.True(s.Hold(button).held);
        foreach (var other in new[] { "RacePedal", "BrakePedal", "LeftButton", "RightButton" })
            if (other != button) Assert.False(s.Hold(other).held);
        s.Step(10);
        Assert.True(s.Hold(button).held);
        s.Script.Release(key);
        s.Step();
        Assert.False(s.Hold(button).held);
    }

    [Fact]
    public void The_keys_drive_through_the_buttons_own_bindings_and_space_changes_gear()
    {
        using var s = new DrivingScene();
        s.Script.Press(Key.W);
        s.Script.Press(Key.Up);
        s.Script.Press(Key.D);
        s.Step();
        Assert.Equal(1f, s.Car.raceInput);
        Assert.Equal(1f, s.Car.turnInput);
        Assert.Equal(1, s.Controls);                // the last button call was the steering one
        s.Script.Release(Key.Up);                   // either key of the pair going up lets go
        s.Step();
        Assert.Equal(0f, s.Car.raceInput);

        s.Tap(Key.Space);
        Assert.True(s.Get<GearButton>(DrivingScene.HudPath + "/Gear").reverse);
        s.Script.Release(Key.W);
        s.Step();
        s.Script.Press(Key.W);
        s.Step();
        Assert.Equal(-1f, s.Car.raceInput);
        s.Tap(Key.Space);
        Assert.False(s.Get<GearButton>(DrivingScene.HudPath + "/Gear").reverse);
    }
}
