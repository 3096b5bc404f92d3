using System.Numerics;

namespace Ridgehaul.Engine.Tests.Input;

public class GamepadTests
{
    [Theory]
    // raw x, raw y, dead zone, sensitivity → expected x, y
    [InlineData(0.1f, 0f, 0.15f, 1f, 0f, 0f)]             // inside the dead zone
    [InlineData(0.15f, 0f, 0.15f, 1f, 0f, 0f)]            // on its edge
    [InlineData(0.575f, 0f, 0.15f, 1f, 0.5f, 0f)]         // half way between the edge and full travel
    [InlineData(1f, 0f, 0.15f, 1f, 1f, 0f)]
    [InlineData(-1f, 0f, 0.15f, 1f, -1f, 0f)]
    [InlineData(0.1f, 0.1f, 0.1f, 1f, 0.03254f, 0.03254f)] // radial: each axis alone is inside, the push is not
    [InlineData(0.8f, 0.8f, 0.15f, 1f, 0.70711f, 0.70711f)] // past full travel on a diagonal: clipped to length 1
    [InlineData(0.325f, 0f, 0.1f, 2f, 0.5f, 0f)]          // sensitivity 2: a quarter of the travel gives half
    [InlineData(0.55f, 0f, 0.1f, 0.5f, 0.25f, 0f)]        // sensitivity 0.5: half the travel gives a quarter
    [InlineData(0.5f, 0f, 0f, 1f, 0.5f, 0f)]
    [InlineData(float.NaN, 0f, 0.15f, 1f, 0f, 0f)]
    public void Sticks_read_zero_in_a_radial_dead_zone_then_rise_from_zero_along_the_response_curve(
        float x, float y, float deadZone, float sensitivity, float expectedX, float expectedY)
    {
        var v = GamepadResponse.Stick(new Vector2(x, y), deadZone, sensitivity);
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(expectedY, v.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 0f)]
    [InlineData(0.525f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_ignore_a_little_travel_and_rescale_the_rest(float raw, float expected) =>
        Assert.Equal(expected, GamepadResponse.Trigger(raw), 4);

    [Fact]
    public void Dead_zone_and_sensitivity_are_settings_kept_in_the_store_and_applied_to_the_axes()
    {
        using var game = new EngineHarness();
        var script = game.Backend.Script;
        script.ConnectGamepad();
        script.SetAxis(GamepadAxis.LeftX, 0.55f);
        script.SetAxis(GamepadAxis.LeftY, -0.1f);
        script.SetAxis(GamepadAxis.RightTrigger, 0.525f);
        game.Step();

        Assert.Equal(0.15f, Gamepad.DeadZone);
        Assert.Equal(1f, Gamepad.Sensitivity);
        Assert.Equal(GamepadResponse.Stick(new Vector2(0.55f, -0.1f), 0.15f, 1f).X, Gamepad.GetAxis(GamepadAxis.LeftX), 5);
        Assert.Equal(0.5f, Gamepad.GetAxis(GamepadAxis.RightTrigger), 4);
        Assert.Equal(0.55f, Gamepad.GetRawAxis(GamepadAxis.LeftX));

        Gamepad.DeadZone = 0.6f;
        Assert.Equal(0f, Gamepad.GetAxis(GamepadAxis.LeftX));
        Gamepad.DeadZone = 5f;
        Assert.Equal(Gamepad.MaxDeadZone, game.Runtime.Preferences.GetFloat(Gamepad.DeadZoneKey));

        Gamepad.DeadZone = 0.1f;
        Gamepad.Sensitivity = 0f;
        Assert.Equal(Gamepad.MinSensitivity, game.Runtime.Preferences.GetFloat(Gamepad.SensitivityKey));
        Gamepad.Sensitivity = 2f;
        Assert.Equal(GamepadResponse.Stick(new Vector2(0.55f, -0.1f), 0.1f, 2f), Gamepad.LeftStick);
    }

    [Fact]
    public void Rumble_asks_the_connected_pad_for_the_strongest_request_of_the_frame()
    {
        using var game = new EngineHarness();
        var input = game.Runtime.Input;
        Gamepad.Rumble(1f, 1f, 1f);
        Assert.Equal(default, input.RumbleRequest); // no pad: nothing to shake

        game.Backend.Script.ConnectGamepad();
        game.Step();
        Assert.True(Gamepad.IsConnected);
        Gamepad.Rumble(0.3f, 0.9f, 0.2f);
        Gamepad.Rumble(0.6f, 2f, 0.1f);
        Gamepad.Rumble(0.9f, 0.9f, 0f); // no time, no rumble
        Assert.Equal((0.6f, 1f, 0.2f), input.RumbleRequest);

        // Every request is kept, the one without a pad too; the first of the run is logged once.
        var record = game.Runtime.Service<RumbleRecord>();
        Assert.Equal([false, true, true], record.Requests.Select(r => r.PadConnected));
        Assert.Equal(new RumbleRequest(0.6f, 1f, 0.1f, record.Requests[2].At, true), record.Last);
        Assert.Single(game.Logged, e => e.Message.Contains("rumble record"));
    }
}
