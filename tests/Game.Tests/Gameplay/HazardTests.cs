/*
 * Plays levels through LevelRun with scripted keys, clicks and teleports, and checks what mud,
 * passenger stops and the reset buttons do to the vehicle, the screens and the stored progress.
 * Start and ToDriving must come first, because the manager and the vehicle exist only once a level
 * is running. Waits are counted in game frames, 60 to the second, so the timing does not depend on
 * the speed of the machine.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Gameplay;

public class HazardTests
{
    /// <summary>
    /// Both mud calls take their first step of 0.01 at once, and the rest follow one per frame
    /// until 200 steps are done, a change of 2 in all. The alpha is not clamped: leaving the mud at
    /// 0.04 ends at 0.04 - 2 = -1.96, and entering it again returns to 0.04.
    /// </summary>
    [Fact]
    public void Mud_moves_the_tyre_alpha_by_a_hundredth_a_frame_for_200_frames_and_the_last_started_routine_wins()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        var tyre = game.Manager.MudTyre!;
        Assert.Equal(0f, tyre.color.A);

        game.Manager.SetHighMud();
        Assert.Equal(0.01f, tyre.color.A, 4);
        game.Step(3);
        var whenLeft = tyre.color.A;
        game.Manager.SetLowMud();
        Assert.Equal(whenLeft - 0.01f, tyre.color.A, 4);
        // 250 frames are more than the 200 steps, so this also shows that the fade stops. Had the
        // interrupted rise kept running, the two would have cancelled out and the alpha would not
        // have dropped by 2.
        game.Step(250);
        Assert.Equal(whenLeft - 2f, tyre.color.A, 3);
        Assert.False(game.Manager.inHighMud);

        game.Manager.SetHighMud();
        game.Step(250);
        Assert.Equal(whenLeft, tyre.color.A, 3);
    }

    [Fact]
    public void Passengers_board_at_the_stop_ride_in_their_seats_and_get_off_at_the_destination_which_completes_the_level()
    {
        using var game = new LevelRun();
        game.Start(mode: 0, level: 0);
        game.ToDriving();
        var manager = game.Manager;
        var info = manager.levelInfo!;
        var car = M_CarController.instance!;
        var passengers = info.animals;
        Assert.Equal(3, passengers.Length);
        // The destination stays hidden until the passengers are aboard, so it cannot be reached
        // first.
        Assert.False(info.parkingPoint!.ActiveSelf);

        // Stand in the pick-up bay until the bar is full: the door button shows.
        game.DriveInto("Course/PickPoint/Bay");
        game.RunUntil(() => LevelRun.Shown("Hud/Driving/Door"), 3f, "the door button");
        Assert.True(car.isParked);
        Assert.False(car.isloading);
        Assert.False(LevelRun.Shown("Hud/Driving/ParkingBar"));

        game.Click("Hud/Driving/Door");
        Assert.False(LevelRun.Shown("Hud/Driving/Door"));
        Assert.False(LevelRun.Shown("Hud/Driving"));
        // The body is kinematic during the boarding, so physics cannot push the vehicle off the
        // spot where the scene puts it.
        Assert.True(game.VehicleBody.isKinematic);
        Assert.True(Vector3.Distance(info.truckCutsecenePos!.Position, manager.vehicleObj!.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(info.camStartPos!.Position, manager.followCamera!.Transform.Position) < 0.05f);
        // One sets off at once (the one nearest the door), the others after it.
        Assert.Single(passengers, p => p.GetComponent<PathFollower>()!.IsMoving);

        // The view comes back once everyone is seated; the destination is shown then.
        game.RunUntil(() => LevelRun.Shown("Hud/Driving"), 10f, "the driving screen after boarding");
        Assert.False(car.isParked);
        Assert.False(game.VehicleBody.isKinematic);
        Assert.True(manager.followCamera.Enabled);
        Assert.True(info.parkingPoint.ActiveSelf);
        var seats = car.animalPositions;
        // As many different parents as passengers means that no two share a seat.
        Assert.Equal(passengers.Length, passengers.Select(p => p.Transform.Parent).Distinct().Count());
        for (var k = 0; k < passengers.Length; k++)
        {
            Assert.Contains(passengers[k].Transform.Parent, seats);
            Assert.Equal(GameManager.SitState, passengers[k].GetComponentInChildren<Animator>()!.CurrentStateName);
            Assert.False(passengers[k].GetComponent<PathFollower>()!.Enabled);
        }

        // Pressing the door again does nothing more.
        manager.CutScene();
        // A second boarding would make the body kinematic again and take the vehicle from the
        // player, so it must still be free here.
        Assert.False(game.VehicleBody.isKinematic);

        game.DriveInto("Course/Destination");
        game.RunUntil(() => LevelRun.Shown("Screens/BlackScreen"), 3f, "the unloading");
        Assert.False(info.parkingPoint.ActiveSelf);
        // The vehicle, camera and passengers are checked only after the black screen has gone,
        // when they must already be in their places for the unloading.
        game.RunUntil(() => !LevelRun.Shown("Screens/BlackScreen"), 2f, "the unloading view");
        Assert.True(Vector3.Distance(info.truckEndPos!.Position, manager.vehicleObj.Transform.Position) < 0.05f);
        Assert.Same(info.camEndPos, manager.followCamera.Transform.Parent);
        for (var k = 0; k < passengers.Length; k++) Assert.Null(passengers[k].Transform.Parent);

        game.RunUntil(() => manager.isGameOver, 5f, "the completion");
        Assert.True(manager.IsCompleted);
        for (var k = 0; k < passengers.Length; k++)
        {
            // Each passenger has its own end position, matched by index, so the order of the two
            // arrays matters.
            Assert.True(Vector3.Distance(info.animalEndPos[k].Position, passengers[k].Transform.Position) < 0.01f);
            Assert.Equal(0, passengers[k].GetComponentInChildren<Animator>()!.GetInteger(GameManager.AnimeNumParameter));
        }
        Assert.Equal(1, game.Int(DatabaseManager.ModeLevelsUnlockedKey(0)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_resets_wait_3_s_between_uses_the_checkpoint_reset_goes_back_and_the_other_rights_the_vehicle()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        var vehicle = game.Manager.vehicleObj!.Transform;
        var start = vehicle.Position;
        game.Hold(Key.W, 120);
        Assert.True(Vector3.Distance(start, vehicle.Position) > 3f);

        game.Click("Hud/Driving/Checkpoint");
        Assert.True(FlatDistance(start, vehicle.Position) < 0.3f);
        Assert.True(game.VehicleBody.velocity.Length() < 0.5f);
        // 90 frames are about 1.5 s, so the next click falls inside the 3 s wait and must be
        // ignored. After three more seconds the same click works.
        game.Hold(Key.W, 90);
        game.Click("Hud/Driving/Checkpoint");
        Assert.True(Vector3.Distance(start, vehicle.Position) > 1f, "a second reset within 3 s took the vehicle back");
        game.Seconds(3f);
        game.Click("Hud/Driving/Checkpoint");
        Assert.True(FlatDistance(start, vehicle.Position) < 0.3f);

        game.Seconds(3f);
        game.Teleport(vehicle.Position + new Vector3(0f, 1f, 0f));
        // A quarter turn about Z lays the vehicle on its side, with its up vector level. After the
        // reset the dot product must exceed 0.99, which is within about 8 degrees of upright.
        vehicle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        game.Step(10);
        game.Click("Hud/Driving/Hud/Controls/ResetButton");
        Assert.True(Vector3.Dot(vehicle.Up, Vector3.UnitY) > 0.99f, $"still on its side: up is {vehicle.Up}");
    }

    /// <summary>
    /// Leaves height out, because the vehicle may settle on its wheels after being put back.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
