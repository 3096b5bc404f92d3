/*
 * Drives a real level through LevelStage, whose constructor waits out the resets' first cooldown,
 * so a tap of R works at once. The tests bring the vehicle into trouble with Place, Teleport or
 * held keys, trigger a reset by key or button, step a few frames and compare the pose with the
 * route. RoutePointUnder tells which point a reset chose, and AssertUprightAlongTheRouteAtRest
 * checks the pose there. Keys stay down from Press to Release, so a test that presses one must let
 * it go before it measures free movement.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Tests.Gameplay;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>The resets and the stuck hint with the real vehicle in real levels.</summary>
public class ResetTests
{
    /// <summary>Where the vehicle is now on the route: the route point it stands on (within 0.5 m, flat), or -1.</summary>
    static int RoutePointUnder(LevelStage s)
    {
        // Height is left out, because the vehicle's origin and the route point need not be level.
        // If two points lie within reach, the lower index wins.
        for (var i = 0; i < s.Route.Count; i++)
            if (LevelStage.Flat(s.Route[i] - s.Vehicle.Position).Length() < 0.5f) return i;
        return -1;
    }

    /// <summary>
    /// Needs a point that has a successor: -1 or the last index would read outside the route. The
    /// limits are cosines, so 0.998 allows a tilt of about 3.6° and 0.99 a heading about 8° off the
    /// leg.
    /// </summary>
    static void AssertUprightAlongTheRouteAtRest(LevelStage s, int point, string when)
    {
        var leg = Vector3.Normalize(LevelStage.Flat(s.Route[point + 1] - s.Route[point]));
        Assert.True(s.Vehicle.Up.Y > 0.998f, $"{when}: tilted {s.Tilt:F1}°");
        Assert.True(Vector3.Dot(Vector3.Normalize(s.Forward), leg) > 0.99f, $"{when}: facing {s.Forward}, the route runs {leg}");
        Assert.True(s.Body.velocity.Length() < 0.3f, $"{when}: moving at {s.Body.velocity.Length():F2} m/s");
    }

    [Fact]
    public void R_from_a_fence_cut_into_at_an_angle_puts_it_on_the_route_behind_upright_and_stopped_and_the_level_can_be_finished()
    {
        using var s = new LevelStage();
        var f = CollisionTests.FenceByTheStart(s);
        CollisionTests.AimAtFence(s, f, 7f);
        s.Game.Hold(Key.W, 100);
        // The worst case of old: leaning on the fence line, 30° over, with the throttle still held.
        s.Body.Teleport(f.Fence.startPos + new Vector3(0f, 1f, 0f), s.Vehicle.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f), resetVelocity: true);
        s.Game.Backend.Script.Press(Key.W);
        s.Game.Step(30);
        var stuckAt = s.Vehicle.Position;

        s.Game.Backend.Script.Tap(Key.R);
        s.Game.Step(2);
        var point = RoutePointUnder(s);
        Assert.True(point >= 0, $"not on a route point: at {s.Vehicle.Position}");
        var leg = LevelStage.Flat(s.Route[point + 1] - s.Route[point]);
        // Not negative when the stuck position lies level with the route point or further along
        // its leg. With the point at the origin, a leg of (0, 0, -10) and the vehicle stuck at (4,
        // 0, -3), the product is 30, so the point is behind it.
        Assert.True(Vector3.Dot(LevelStage.Flat(stuckAt - s.Route[point]), leg) >= 0f, "the route point is ahead of where it was stuck");
        Assert.True(LevelStage.Flat(stuckAt - s.Route[point]).Length() < 20f, "it was sent far away");
        AssertUprightAlongTheRouteAtRest(s, point, "just after the reset");
        Assert.Contains(s.Game.Played, c => c.Contains("bip"));

        // It settles on its wheels on the road (free to roll if the road slopes) and stays upright there.
        s.Game.Backend.Script.Release(Key.W);
        var placed = s.Vehicle.Position;
        s.Game.Seconds(2f);
        var drift = LevelStage.Flat(s.Vehicle.Position - placed);
        // (-leg.Z, 0, leg.X) is the leg turned a quarter turn on the ground, so the product is the
        // sideways part of the drift alone. For a leg along -Z, a drift of (0.1, 0, -2) counts as
        // 0.1 m here, while the next check sees the full 2 m.
        Assert.True(MathF.Abs(Vector3.Dot(drift, Vector3.Normalize(new Vector3(-leg.Z, 0f, leg.X)))) < 0.3f, $"it slid {drift} off the route line");
        Assert.True(drift.Length() < 3f, $"it rolled {drift.Length():F1} m");
        Assert.True(s.Vehicle.Up.Y > 0.99f, $"tilted {s.Tilt:F1}° 2 s later");
        Assert.True(s.Clearance is > -0.1f and < 0.3f, $"it sits {s.Clearance:F2} m off the road");

        var pilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
        s.Game.RunUntil(() => pilot.Result is not null, 240f, "the level's end");
        Assert.True(pilot.Result!.Completed, AutoplayRunner.Line(pilot.Result));
        Assert.Empty(s.Game.Errors);
    }

    [Fact]
    public void A_shortcut_across_country_to_a_later_part_of_the_road_gains_nothing_R_goes_back_to_where_it_had_got_to()
    {
        using var s = new LevelStage();
        // Visits points 1 to 3 in order, with ten frames at each for the progress to be noticed.
        // The reset must later return to this stretch, with one point of leeway either way.
        for (var i = 1; i <= 3; i++)
        {
            s.Place(s.Route[i], s.Route[i + 1] - s.Route[i], 0f);
            s.Game.Step(10);
        }
        // Three from the end, so that far + 1 is still a valid point. The vehicle is then put 9 m
        // to the left of the road there, beside it and not on it.
        var far = s.Route.Count - 3;
        var along = Vector3.Normalize(LevelStage.Flat(s.Route[far + 1] - s.Route[far]));
        s.Place(s.Route[far] + Vector3.Cross(Vector3.UnitY, along) * 9f, along, 0f);
        s.Game.Step(30);

        s.Game.Backend.Script.Tap(Key.R);
        s.Game.Step(2);
        Assert.InRange(RoutePointUnder(s), 2, 4);
        AssertUprightAlongTheRouteAtRest(s, RoutePointUnder(s), "after the reset");
    }

    [Fact]
    public void CHECKPOINT_goes_back_to_the_last_checkpoint_passed_on_the_road_upright_along_the_route_and_stopped()
    {
        using var s = new LevelStage(mode: 2);
        var gate = Find.Object("Course/CheckPoint01")!.Transform.Position;
        s.Game.DriveInto("Course/CheckPoint01");
        s.Game.Step(3);
        var saved = s.Vehicle.Position;
        // On past it and into the ditch, on its side.
        s.Place(gate + new Vector3(25f, 0f, 10f), Vector3.UnitX, 0f);
        s.Body.Teleport(s.Vehicle.Position + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), resetVelocity: true);
        s.Game.Seconds(3f);

        s.Game.Click("Hud/Driving/Checkpoint");
        s.Game.Step();
        Assert.True(LevelStage.Flat(s.Vehicle.Position - saved).Length() < 0.3f, $"at {s.Vehicle.Position}, the checkpoint was passed at {saved}");
        // The checkpoint need not lie on a route point, so the leg nearest to the saved position
        // gives the heading to expect, where RoutePointUnder could return -1.
        var leg = VehicleReset.NearestLeg(s.Route, saved);
        AssertUprightAlongTheRouteAtRest(s, leg, "after CHECKPOINT");
        s.Game.Seconds(1.5f);
        Assert.True(s.Vehicle.Up.Y > 0.998f && s.Body.velocity.Length() < 0.3f, "it did not settle on the road");
    }

    [Fact]
    public void Held_at_one_spot_for_5_s_with_the_throttle_on_it_says_press_R_and_the_reset_takes_the_hint_away()
    {
        using var s = new LevelStage();
        var hint = Find.Object("Gameplay/Hud/Driving/Hud/StuckHint")!.GetComponent<StuckHint>()!;
        s.Place(s.Route[4] + new Vector3(12f, 0f, 0f), Vector3.UnitZ, 0f);
        s.Game.Step(30);
        s.Game.Backend.Script.Press(Key.Space);      // the handbrake holds it against the throttle
        s.Game.Backend.Script.Press(Key.W);
        s.Game.Seconds(3f);
        s.Game.Backend.Script.Release(Key.W);        // letting go starts the count again
        s.Game.Step(2);
        s.Game.Backend.Script.Press(Key.W);
        // The throttle has now been on for 7.8 s in all but only 4.8 s since the release, so a
        // hint here would mean the count did not restart. The next 0.3 s takes it to 5.1 s, past
        // the limit.
        s.Game.Seconds(4.8f);
        Assert.False(hint.Showing, $"shown after {hint.StuckFor:F1} s");
        s.Game.Seconds(0.3f);
        Assert.True(hint.Showing);
        Assert.Equal("Press R to reset", LevelRun.TextOf("Hud/Driving/Hud/StuckHint/Panel/Label"));

        s.Game.Backend.Script.Tap(Key.R);
        s.Game.Step(2);
        Assert.False(hint.Showing);
        Assert.True(RoutePointUnder(s) >= 0);
    }

    [Fact]
    public void The_handbrake_at_speed_stops_the_bus_and_leaves_it_in_drive()
    {
        using var s = new LevelStage();
        var gear = Find.Object("Gameplay/Hud/Driving/Hud/Controls/Gear")!.GetComponent<GearButton>()!;
        var a = s.Route[3];
        s.Place(a, s.Route[4] - a, 7f);
        s.Game.Backend.Script.Press(Key.Space);
        s.Game.Seconds(3f);
        s.Game.Backend.Script.Release(Key.Space);
        Assert.True(s.Body.velocity.Length() < 0.5f, $"still at {s.Body.velocity.Length():F1} m/s");
        // Checked before W is pressed, since in reverse the same key would drive the bus
        // backwards.
        Assert.False(gear.reverse);
        s.Game.Hold(Key.W, 90);
        Assert.True(s.ForwardSpeed > 1f, $"W drives it at {s.ForwardSpeed:F1} m/s");

        s.Game.Hold(Key.S, 150);
        s.Game.Backend.Script.Tap(Key.G);
        s.Game.Step(2);
        Assert.True(gear.reverse);
        s.Game.Hold(Key.W, 90);
        // ForwardSpeed is the velocity along the vehicle's own forward axis, so a negative value
        // means it is backing up.
        Assert.True(s.ForwardSpeed < -0.5f, $"in reverse W backs it up: {s.ForwardSpeed:F1} m/s");
    }
}
