/*
 * Plays out two meetings between a walking police officer and a truck: one passes beside him and
 * makes him wait, the other hits him and leaves him down for good. Patrol builds the beat and
 * returns him already walking; the tests then send a truck and run frames until the walk pauses or
 * he is dead. Results are read from the path follower, the animator and the game's log, where
 * Count finds whole messages only.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.World;

public class PedestrianTests
{
    /// <summary>A police officer from his template, patrolling up and down the z axis from z = 10 to z = −10.</summary>
    static (SceneObject Officer, PathFollower Walk, Animator Animator, PoliceManWalker Walker) Patrol(Harness game)
    {
        var path = new SceneObject("Beat");
        foreach (var z in new[] { 10f, -10f })
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(path.Transform);
            point.Transform.Position = new Vector3(0, 0, z);
        }
        var beat = path.AddComponent<WaypointPath>();
        beat.loop = true;
        // He is placed on the first waypoint, so he sets off along the beat towards z = −10.
        var officer = Yard.Place("PoliceMan", new Vector3(0, 0, 10));
        var walk = officer.GetComponent<PathFollower>()!;
        walk.SetPath(beat);
        walk.StartMove();
        game.Step(30);
        // Both tests rely on him moving already; a patrol that never started would otherwise look
        // like a pause.
        Assert.True(walk.CurrentSpeed > 0f);
        return (officer, walk, officer.GetComponent<Animator>()!, officer.GetComponent<PoliceManWalker>()!);
    }

    static int Count(Harness game, string line) => game.Logged.Count(e => e.Message == line);

    [Fact]
    public void He_waits_while_the_truck_drives_past_close_by_and_walks_on_when_it_has_gone()
    {
        using var game = Yard.Open();
        var (officer, walk, animator, walker) = Patrol(game);
        Assert.Equal("Walk", animator.CurrentStateName);

        // The truck keeps to x = 4.5 while he walks along x = 0, so it comes close without
        // touching him.
        var truck = Yard.Truck(new Vector3(4.5f, 1.2f, 30f), new Vector3(0, 0, -10));
        game.RunUntil(() => walk.IsPaused, 300, "the wait");
        // One more frame lets the animator act on the pause before its state is read.
        game.Step();
        Assert.True(animator.GetBool("idle"));
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, Count(game, "Pausing Spline"));
        var waitingAt = officer.Transform.Position;
        game.Step(20);
        Assert.Equal(waitingAt, officer.Transform.Position);

        game.RunUntil(() => !walk.IsPaused, 300, "walking on");
        Assert.True(truck.Transform.Position.Z < officer.Transform.Position.Z - 6f, "he walks on only once the truck has left his zone");
        game.Step(30);
        Assert.False(animator.GetBool("idle"));
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.Equal(1, Count(game, "Resuming Spline"));
        Assert.NotEqual(waitingAt, officer.Transform.Position);
        Assert.False(walker.isDead);
        Assert.Equal(0, animator.TimesTriggered("isDead"));
    }

    [Fact]
    public void Run_into_by_the_truck_he_falls_and_stays_down_when_it_drives_away()
    {
        using var game = Yard.Open();
        var (officer, walk, animator, walker) = Patrol(game);
        // Here the truck shares his line, x = 0, and comes at him head-on.
        var truck = Yard.Truck(new Vector3(0, 1.2f, -25f), new Vector3(0, 0, 12));
        game.RunUntil(() => walker.isDead, 300, "the hit");
        Assert.True(walk.IsPaused);
        Assert.Equal(1, animator.TimesTriggered("isDead"));
        Assert.Equal(1, Count(game, "Pausing Spline"));

        // Driving away is what makes him walk on in the other test; after a hit it must not.
        truck.velocity = new Vector3(0, 0, -15);
        game.Step(180);
        Assert.True(Vector3.Distance(truck.Transform.Position, officer.Transform.Position) > 20f);
        Assert.Equal("Fall", animator.CurrentStateName);
        Assert.True(walk.IsPaused);
        Assert.Equal(0, Count(game, "Resuming Spline"));
        // A dot below 0.1 means his up axis leans more than about 84° from vertical.
        Assert.True(Vector3.Dot(officer.Transform.Up, Vector3.UnitY) < 0.1f, "he lies on the ground");
        var lying = officer.Transform.Position;
        game.Step(60);
        Assert.Equal(lying, officer.Transform.Position);
    }
}
