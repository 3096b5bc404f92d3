/*
 * Runs trucks into props and out of a zone, and checks what changes in the scene, the sound log,
 * the rumble request and the level's result. A prop starts as a trigger without a rigidbody, gets
 * a body and a solid collider when knocked over, and returns to its first state after 15 seconds
 * of game time. The zone test drives a player out of a trigger box that carries ItemScript.
 * RunUntil waits for a condition within a frame limit, while plain steps give something unwanted
 * the time to happen.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Feedback;

namespace Ridgehaul.Game.Tests.World;

public class PropTests
{
    [Theory]
    [InlineData("TrafficCone")]
    [InlineData("Crate")]
    [InlineData("Fence")]
    public void A_prop_run_into_by_the_truck_tumbles_once_and_stands_again_at_its_start_pose_15_seconds_later(string template)
    {
        using var game = Yard.Open();
        game.Backend.Script.ConnectGamepad();
        var prop = Yard.Place(template, new Vector3(0, 0, 0), yaw: 20f);
        var script = prop.GetComponent<PropScript>()!;
        var collider = prop.GetComponent<Collider>()!;
        game.Step();
        // The pose is recorded before the truck arrives; the reset is compared against it.
        var (startPos, startRot) = (prop.Transform.Position, prop.Transform.Rotation);
        Assert.True(collider.isTrigger);

        Yard.Truck(new Vector3(0, 1.2f, 9), new Vector3(0, 0, -10));
        game.RunUntil(() => script.IsKnockedOver, 120, "the knock-over");
        var knockedAt = game.Runtime.Clock.GameTime;
        Assert.NotNull(prop.GetComponent<Rigidbody>());
        Assert.False(collider.isTrigger);
        Assert.True(CameraShake.instance!.IsShaking);
        Assert.Equal(1f, game.Runtime.Input.RumbleRequest.Low);
        Assert.Single(game.Audio.Played, p => p.Clip.Contains("hit"));

        // It tumbles under physics, and a second truck running into it changes nothing.
        game.Runtime.Input.RumbleRequest = default;
        // The rumble request was cleared just before, so any new one made by the second truck
        // would show.
        game.Step(60);
        // Either change is enough: the prop has moved 0.3 m or turned 10°. It fails only if the
        // prop is still close to its start in both.
        Assert.False(Yard.Near(startPos, prop.Transform.Position, 0.3f) && Yard.Angle(startRot, prop.Transform.Rotation) < 10f);
        var lying = prop.Transform.Position;
        Yard.Truck(lying + new Vector3(0, 1.2f, 8), new Vector3(0, 0, -10));
        game.Step(90);
        Assert.Single(prop.GetComponents<Rigidbody>());
        Assert.Equal(default, game.Runtime.Input.RumbleRequest);
        Assert.Single(game.Audio.Played, p => p.Clip.Contains("hit"));

        // The trucks are removed so that none can touch the prop when it stands up again and knock
        // it over at once.
        foreach (var truck in Find.AllWithTag("Player")) truck.Destroy();
        // Checking at 14.9 s that it still lies there, then allowing 30 frames for the reset, pins
        // the delay from both sides.
        game.RunUntil(() => game.Runtime.Clock.GameTime >= knockedAt + 14.9, 1200, "14.9 s");
        Assert.True(script.IsKnockedOver);
        game.RunUntil(() => !script.IsKnockedOver, 30, "the reset");
        Assert.InRange(game.Runtime.Clock.GameTime - knockedAt, 14.99, 15.03);
        game.Step();
        Assert.Null(prop.GetComponent<Rigidbody>());
        Assert.True(collider.isTrigger);
        Assert.True(Yard.Near(startPos, prop.Transform.Position));
        Assert.True(Yard.Angle(startRot, prop.Transform.Rotation) < 0.01f);
        game.Step(30);
        Assert.True(Yard.Near(startPos, prop.Transform.Position), "it stays standing");

        // Standing again, it is knocked over by the next touch.
        Yard.Truck(new Vector3(0, 1.2f, 9), new Vector3(0, 0, -10));
        game.RunUntil(() => script.IsKnockedOver, 120, "the second knock-over");
        Assert.Equal(2, game.Audio.Played.Count(p => p.Clip.Contains("hit")));
    }

    [Fact]
    public void Only_the_player_knocks_props_over()
    {
        using var game = Yard.Open();
        var cone = Yard.Place("TrafficCone", Vector3.Zero);
        game.Step();
        // Start and speed are those of the truck that knocks props over in the test above; only
        // the tag differs, so the tag must be what decides.
        Yard.Truck(new Vector3(0, 1.2f, 9), new Vector3(0, 0, -10), tag: "Vehicle");
        game.Step(120);
        Assert.False(cone.GetComponent<PropScript>()!.IsKnockedOver);
        Assert.Equal(Vector3.Zero, cone.Transform.Position);
        Assert.Empty(game.Audio.Played);
    }

    [Fact]
    public void Leaving_the_zone_fails_the_level_and_a_level_already_decided_stays_as_it_was()
    {
        using var game = Yard.Open();
        var manager = Yard.LevelManager();
        var reason = new SceneObject("FailReason").AddComponent<Text>();
        manager.failReasonText = reason;
        var zone = new SceneObject("Bridge");
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The zone spans x = −5 to 5 and z = −10 to 10, with its floor 1 m below the ground.
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(10, 4, 20);
        zone.AddComponent<ItemScript>();

        // Something else leaving the zone is no failure; the player inside it is none either.
        Yard.Truck(new Vector3(-2.5f, 1.2f, 0), new Vector3(0, 0, -12), tag: "Vehicle");
        var player = Yard.Truck(new Vector3(2f, 1.2f, 0), new Vector3(0, 0, 0));
        // At 12 m/s the other truck's centre passes z = −10 after about 0.8 s, while the player
        // stands still inside.
        game.Step(120);
        Assert.False(manager.isGameOver);

        player.velocity = new Vector3(12, 0, 0);
        game.RunUntil(() => manager.isGameOver, 60, "the failure");
        Assert.Equal("Level Failed", reason.text);

        // A decided level: driving out again changes nothing.
        reason.text = "COMPLETED";
        // Back inside at x = 2, the player then leaves by the opposite side, 7 m away, about 0.6 s
        // at 12 m/s. A second report would overwrite the marker text.
        player.Teleport(new Vector3(2f, 1.2f, 0), Quaternion.Identity, resetVelocity: true);
        game.Step(10);
        player.velocity = new Vector3(-12, 0, 0);
        game.Step(60);
        Assert.Equal("COMPLETED", reason.text);
    }
}
