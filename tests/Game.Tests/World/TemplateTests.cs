using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.World;

public class TemplateTests
{
    [Fact]
    public void Every_prop_loads_with_the_tags_and_colliders_the_vehicle_and_the_level_rely_on()
    {
        using var game = Yard.Open();
        game.Load("WorldProps");
        game.Step(2);
        Assert.Empty(game.Errors);
        var props = Find.Object("Props")!;

        Assert.Equal(6, Find.AllWithTag("Coin").Count);
        Assert.All(Find.AllWithTag("Coin"), c => Assert.True(c.GetComponent<Collider>()!.isTrigger));
        Assert.True(Find.WithTag("CheckPoint")!.GetComponent<Collider>()!.isTrigger);
        var insects = Find.WithTag("Insects")!;
        Assert.True(insects.GetComponent<Collider>()!.isTrigger);
        Assert.True(insects.GetComponentInChildren<ParticleSystem>()!.isPlaying);
        var hurdle = Find.WithTag("HurdleCar")!;
        Assert.True(hurdle.GetComponent<Collider>()!.isTrigger);
        Assert.False(hurdle.GetComponent<Animator>()!.Enabled);
        var board = props.Find("Barrier/Board")!;
        Assert.Equal("Barrier", board.Tag);
        Assert.False(board.GetComponent<Collider>()!.isTrigger);
        Assert.NotNull(board.GetComponent<MeshRenderer>());
        foreach (var name in new[] { "TrafficCone", "Crate", "Fence" })
        {
            var prop = props.Find(name)!;
            Assert.NotNull(prop.GetComponent<PropScript>());
            Assert.True(prop.GetComponent<Collider>()!.isTrigger);
            Assert.Equal(PhysicsLayers.Loose, prop.Layer);
        }
        foreach (var solid in new[] { "Tree", "Pine", "RockMedium", "RockLarge", "StreetLamp", "BusStop", "PyramidBlock" })
        {
            var obj = solid == "PyramidBlock" ? props.Find("Pyramid/Blocks")!.Transform.GetChild(0).SceneObject : props.Find(solid)!;
            Assert.Contains(obj.GetComponents<Collider>(), c => !c.isTrigger);
        }
        foreach (var (name, states) in new[] { ("PoliceMan", new[] { "Walk", "Idle", "Fall" }), ("Passenger", new[] { "Walk", "Sittng idle" }) })
        {
            var person = props.Find(name)!;
            foreach (var part in new[] { "Body", "Head", "LegL", "LegR", "ArmL", "ArmR" })
                Assert.True(FindPart(person.Transform, part), $"{name} has no {part}");
            var animator = person.GetComponent<Animator>()!;
            Assert.All(states, s => Assert.Contains(animator.states, st => st.name == s));
            Assert.NotNull(person.GetComponent<PathFollower>());
        }
        Assert.NotNull(props.Find("Passenger")!.GetComponent<WalkAnimationDriver>());
        var patrol = props.Find("PoliceMan")!.GetComponent<PathFollower>()!;
        Assert.Same(Find.Object("Beat")!.GetComponent<WaypointPath>(), patrol.path);
        Assert.True(patrol.IsMoving, "he sets off on his beat by himself");
        Assert.Contains(props.Find("Passenger")!.GetComponent<Animator>()!.transitions, t => t.intName == "AnimeNum");
    }

    static bool FindPart(Transform t, string name) =>
        t.Children.Any(c => c.SceneObject.Name == name || FindPart(c, name));

    [Fact]
    public void The_hurdle_cars_animator_once_enabled_swings_the_car_across_the_road_beyond_the_pivot()
    {
        using var game = Yard.Open();
        var hurdle = Yard.Place("HurdleCar", new Vector3(5, 0, 0));
        var car = hurdle.Find("Car")!.Transform;
        game.Step(30);
        Assert.True(Yard.Near(new Vector3(13, 0, 0), car.Position));

        hurdle.GetComponent<Animator>()!.Enabled = true;
        game.Step(120);                                   // halfway: in the middle of the road
        Assert.True(Yard.Near(new Vector3(5, 0, -8), car.Position, 0.2f), $"{car.Position}");
        Assert.True(Vector3.Dot(car.Forward, -Vector3.UnitX) > 0.99f, "it drives across, nose first");
        game.Step(150);
        Assert.True(Yard.Near(new Vector3(-3, 0, 0), car.Position, 0.05f), $"{car.Position}");
        Assert.True(Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out var hit, 10f, queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        Assert.Same(car.SceneObject, hit.collider.SceneObject);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Vehicle", false)]
    public void The_gate_swings_open_for_the_player_and_shuts_behind_it(string tag, bool opens)
    {
        using var game = Yard.Open();
        var gate = Yard.Place("Gate", Vector3.Zero);
        var animator = gate.GetComponent<Animator>()!;
        var leaf = gate.Find("Leaf")!.Transform;
        game.Step();
        Assert.Same(animator, gate.GetComponent<DoorAnim>()!.animator);

        var truck = Yard.Truck(new Vector3(2, 1.2f, 25), new Vector3(0, 0, -10), tag);
        game.RunUntil(() => truck.Transform.Position.Z < 9f, 200, "the truck coming close");
        truck.velocity = Vector3.Zero;
        game.Step(90);
        Assert.Equal(opens, animator.GetBool("open"));
        var farEnd = leaf.TransformPoint(new Vector3(4, 0, 0));
        Assert.True(Yard.Near(opens ? new Vector3(0, 0, -4) : new Vector3(4, 0, 0), farEnd, 0.05f), $"{farEnd}");
        int Creaks() => game.Audio.Played.Count(p => p.Clip.Contains("gateCreak"));
        Assert.Equal(opens ? 1 : 0, Creaks());       // once however many of the truck's colliders came in
        if (!opens) return;

        truck.velocity = new Vector3(0, 0, 10);
        game.RunUntil(() => !animator.GetBool("open"), 120, "the truck leaving");
        game.Step(90);
        Assert.True(Yard.Near(new Vector3(4, 0, 0), leaf.TransformPoint(new Vector3(4, 0, 0)), 0.05f));
        Assert.Equal(2, Creaks());
    }

    [Theory]
    [InlineData("Passenger")]
    [InlineData("PoliceMan")]
    public void The_characters_hold_their_own_hand_poses_while_they_walk(string name)
    {
        using var game = Yard.Open();
        var character = Yard.Place(name, Vector3.Zero);
        var ik = character.GetComponent<AnimatorIK>();
        Assert.NotNull(ik);
        character.GetComponent<Animator>()!.SetInteger("AnimeNum", 1);
        game.Step(10);
        foreach (var (arm, goal) in new[] { ("Body/ArmL", ik!.leftHand), ("Body/ArmR", ik.rightHand) })
        {
            Assert.NotNull(goal);
            Assert.True(goal!.IsChildOf(character.Transform), $"{name}'s hand goal is not its own");
            var t = character.Find(arm)!.Transform;
            Assert.True(Vector3.Dot(-t.Up, Vector3.Normalize(goal.Position - t.Position)) > 0.999f, $"{name}'s {arm} does not reach for its goal");
        }
    }

    [Fact]
    public void The_hands_reach_for_their_goals_after_the_animator_has_posed_the_arms()
    {
        using var game = Yard.Open();
        var passenger = Yard.Place("Passenger", Vector3.Zero);
        var ik = passenger.AddComponent<AnimatorIK>();
        var left = new SceneObject("Rail").Transform;
        left.Position = new Vector3(-0.6f, 1.9f, -0.4f);
        left.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 30, 0));
        var right = new SceneObject("Wheel").Transform;
        right.Position = new Vector3(0.5f, 1.0f, -0.5f);
        (ik.leftHand, ik.rightHand) = (left, right);
        var armL = passenger.Find("Body/ArmL")!.Transform;
        var armR = passenger.Find("Body/ArmR")!.Transform;
        passenger.GetComponent<Animator>()!.SetInteger("AnimeNum", 1);       // walking swings the arms

        for (var frame = 0; frame < 20; frame++)
        {
            game.Step();
            foreach (var (arm, goal) in new[] { (armL, left), (armR, right) })
            {
                var towards = Vector3.Normalize(goal.Position - arm.Position);
                Assert.True(Vector3.Dot(-arm.Up, towards) > 0.9999f, $"frame {frame}: {arm.SceneObject.Name} points {-arm.Up}, not {towards}");
            }
            var goalFront = Vector3.Transform(-Vector3.UnitZ, left.Rotation);
            var axis = -armL.Up;
            var wanted = Vector3.Normalize(goalFront - axis * Vector3.Dot(goalFront, axis));
            Assert.True(Vector3.Dot(armL.Forward, wanted) > 0.999f, $"frame {frame}: the left hand does not face the rail's way");
        }
        Assert.Equal(1f, ik.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(1f, ik.GetIKRotationWeight(AvatarIKGoal.RightHand));
        Assert.Equal(right.Position, ik.GetIKPosition(AvatarIKGoal.RightHand));
    }
}
