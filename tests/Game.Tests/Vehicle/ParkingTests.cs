/*
 * Checks the countdown that runs while a vehicle stands in a parking volume, by moving the vehicle
 * in and out and stepping the harness one frame at a time. MoveTo already counts as the first
 * frame of a countdown, so the bar reads 0.01 right after it and the stop is made 100 steps later.
 * Progress is read from the fill bar and from the vehicle's isParked and IsParking flags.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using static Ridgehaul.Game.Tests.Vehicle.VehicleYard;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>The parking countdown of a passenger stop: the bar fills by 0.01 a frame and the stop is made on its 101st step.</summary>
public class ParkingTests
{
    static readonly Vector3 Home = Vector3.Zero;
    static readonly Vector3 Stop = new(60f, 0f, 0f);

    [Theory]
    [InlineData(true)]   // the pick-up stop: the door button shows and loading is over
    [InlineData(false)]  // the destination: the unloading begins
    public void The_stop_is_made_a_hundred_frames_after_entering(bool loading)
    {
        using var game = Open();
        var v = Spawn(game);
        v.Gameplay.isloading = loading;
        Volume("ParkingPoint", Stop);
        var bar = Manager.parkingFillBar!;

        v.MoveTo(Stop);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.True(v.Gameplay.IsParking);
        // Checks before it steps: frame 1 is the state MoveTo left. After the loop 99 steps have
        // run, the bar is full to within rounding and the vehicle is still not parked; only the
        // next step parks it.
        for (var frame = 1; frame <= 99; frame++)
        {
            Assert.Equal(0.01f * frame, bar.fillAmount, 4);
            Assert.False(v.Gameplay.isParked, $"parked after {frame} frames");
            game.Step();
        }
        Assert.True(bar.fillAmount >= 0.99f);
        Assert.False(v.Gameplay.isParked, "parked on the 100th step");
        game.Step();
        Assert.True(v.Gameplay.isParked);
        Assert.False(v.Gameplay.IsParking);
        if (loading)
        {
            Assert.False(v.Gameplay.isloading);
            Assert.True(Manager.doorButton!.ActiveSelf);
            Assert.False(bar.SceneObject.ActiveSelf);
        }
        else Assert.Equal(1, game.Plays("reached"));

        // Parked, a stop entered again starts nothing.
        v.MoveTo(Home);
        // Emptied by hand, so that any new countdown would show as a fill above 0 in the five
        // steps below.
        bar.fillAmount = 0f;
        v.MoveTo(Stop);
        Assert.False(v.Gameplay.IsParking);
        game.Step(5);
        Assert.Equal(0f, bar.fillAmount);
    }

    [Fact]
    public void Leaving_a_frame_before_the_stop_empties_the_bar_and_the_next_entry_counts_from_nothing()
    {
        using var game = Open();
        var v = Spawn(game);
        Volume("ParkingPoint", Stop);
        var bar = Manager.parkingFillBar!;

        v.MoveTo(Stop);
        game.Step(99);
        Assert.False(v.Gameplay.isParked);
        v.MoveTo(Home);
        Assert.Equal(0f, bar.fillAmount);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(v.Gameplay.IsParking);
        // A countdown that had survived the exit would need one more step to park, so ten are
        // plenty to expose it.
        game.Step(10);
        Assert.False(v.Gameplay.isParked);

        v.MoveTo(Stop);
        Assert.Equal(0.01f, bar.fillAmount, 4);
        game.Step(99);
        Assert.False(v.Gameplay.isParked);
        game.Step();
        Assert.True(v.Gameplay.isParked);
    }

    [Fact]
    public void Two_stops_at_once_run_one_countdown_and_leaving_the_pick_point_stops_it()
    {
        using var game = Open();
        var v = Spawn(game);
        Volume("ParkingPoint", Stop, new Vector3(40f, 6f, 40f));
        Volume("ParkingPoint", Stop, new Vector3(36f, 6f, 36f));
        Volume("PickPoint", Stop, new Vector3(16f, 6f, 16f));
        var bar = Manager.parkingFillBar!;

        v.MoveTo(Stop);
        game.Step(9);
        // Ten frames of 0.01; a countdown for each of the two stops would have given 0.2.
        Assert.Equal(0.1f, bar.fillAmount, 4);

        // Out of the pick point but still on both stops: the countdown is over and none starts again.
        v.MoveTo(Stop + new Vector3(13f, 0f, 0f));
        Assert.Equal(0f, bar.fillAmount);
        Assert.False(bar.SceneObject.ActiveSelf);
        // Longer than the 101 frames a full countdown takes, so a restarted one would have parked
        // by now.
        game.Step(150);
        Assert.False(v.Gameplay.isParked);
        Assert.Equal(0f, bar.fillAmount);
    }
}
