/*
 * Checks the prop templates as a running game sees them: their tags, colliders and components, and
 * how the hurdle car, the gate and the walking characters move. The first test inspects the whole
 * WorldProps scene; the others place single templates in the yard, step frames and compare world
 * positions. Most motion comes from an Animator, which a test enables or feeds with parameters
 * before stepping. Poses are read after a step, because animation and hand placement are worked
 * out within it. Frame counts assume 60 frames a second, so 120 frames are two seconds.
 */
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
        // Stepping before the checks gives components time to start, so start-up errors and
        // self-starting behaviour, such as the patrol below, can be seen.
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
        // The animator must start disabled; the hurdle car is expected to stand still until
        // something enables it.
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
            // PyramidBlock is no child of Props by that name; it stands for the first block inside
            // the pyramid.
            var obj = solid == "PyramidBlock" ? props.Find("Pyramid/Blocks")!.Transform.GetChild(0).SceneObject : props.Find(solid)!;
            // One solid collider is enough, so a prop may carry triggers besides it.
            Assert.Contains(obj.GetComponents<Collider>(), c => !c.isTrigger);
        }
        // State names are compared as exact text, so the spelling here has to match the animator's
        // states letter for letter.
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
        // Same object, not merely an equal path: the policeman has to be wired to the scene's own
        // Beat.
        Assert.Same(Find.Object("Beat")!.GetComponent<WaypointPath>(), patrol.path);
        Assert.True(patrol.IsMoving, "he sets off on his beat by himself");
        Assert.Contains(props.Find("Passenger")!.GetComponent<Animator>()!.transitions, t => t.intName == "AnimeNum");
    }

    /// <summary>
    /// Searches depth first below t and does not test t itself. A transform without children yields
    /// false, which ends the recursion.
    /// </summary>
    static bool FindPart(Transform t, string name) =>
        t.Children.Any(c => c.SceneObject.Name == name || FindPart(c, name));

    [Fact]
    public void The_hurdle_cars_animator_once_enabled_swings_the_car_across_the_road_beyond_the_pivot()
    {
        using var game = Yard.Open();
        var hurdle = Yard.Place("HurdleCar", new Vector3(5, 0, 0));
        var car = hurdle.Find("Car")!.Transform;
        // With the animator still disabled, 30 frames must leave the car at its start, 8 units to
        // the +X side of the pivot at x = 5.
        game.Step(30);
        Assert.True(Yard.Near(new Vector3(13, 0, 0), car.Position));

        hurdle.GetComponent<Animator>()!.Enabled = true;
        game.Step(120);                                   // halfway: in the middle of the road
        // The car runs a half circle of radius 8 about the pivot: x = 5 + 8 = 13 at the start, z =
        // -8 halfway, x = 5 - 8 = -3 at the end. The tolerance is wider here because the car is
        // still moving.
        Assert.True(Yard.Near(new Vector3(5, 0, -8), car.Position, 0.2f), $"{car.Position}");
        Assert.True(Vector3.Dot(car.Forward, -Vector3.UnitX) > 0.99f, "it drives across, nose first");
        // 120 + 150 = 270 frames is 30 more than twice the halfway time, so the car should have
        // arrived and stayed.
        game.Step(150);
        Assert.True(Yard.Near(new Vector3(-3, 0, 0), car.Position, 0.05f), $"{car.Position}");
        // Cast straight down over the end position to prove that the collider travelled with the
        // animated car. Triggers are ignored because the hurdle's own collider is one and could be
        // hit instead.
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
        // From z = 25 at 10 units a second, reaching z = 9 takes about 1.6 s or 96 frames, well
        // inside the limit of 200. The box is 6 long, so its nose is then near z = 6.
        game.RunUntil(() => truck.Transform.Position.Z < 9f, 200, "the truck coming close");
        // Stopping the truck keeps it near the gate while the leaf swings; gliding on, it could
        // pass through and set off the closing.
        truck.velocity = Vector3.Zero;
        game.Step(90);
        Assert.Equal(opens, animator.GetBool("open"));
        // The point 4 units along the leaf from its origin shows the swing: (4, 0, 0) when shut,
        // (0, 0, -4) after a quarter turn away from the approaching truck.
        var farEnd = leaf.TransformPoint(new Vector3(4, 0, 0));
        Assert.True(Yard.Near(opens ? new Vector3(0, 0, -4) : new Vector3(4, 0, 0), farEnd, 0.05f), $"{farEnd}");
        int Creaks() => game.Audio.Played.Count(p => p.Clip.Contains("gateCreak"));
        Assert.Equal(opens ? 1 : 0, Creaks());       // once however many of the truck's colliders came in
        // For the other tag the gate stayed shut, so there is no closing to watch.
        if (!opens) return;

        // The truck backs out the way it came, and the 120 frames below give it up to 20 units to
        // get clear.
        truck.velocity = new Vector3(0, 0, 10);
        game.RunUntil(() => !animator.GetBool("open"), 120, "the truck leaving");
        game.Step(90);
        Assert.True(Yard.Near(new Vector3(4, 0, 0), leaf.TransformPoint(new Vector3(4, 0, 0)), 0.05f));
        // One creak for opening and one for shutting.
        Assert.Equal(2, Creaks());
    }

    [Theory]
    [InlineData("Passenger")]
    [InlineData("PoliceMan")]
    public void The_characters_hold_their_own_hand_poses_while_they_walk(string name)
    {
        using var game = Yard.Open();
        var character = Yard.Place(name, Vector3.Zero);
        // Taken from the template rather than added here, so the test also covers the goals wired
        // up in the template.
        var ik = character.GetComponent<AnimatorIK>();
        Assert.NotNull(ik);
        character.GetComponent<Animator>()!.SetInteger("AnimeNum", 1);
        for (var frame = 0; frame < 12; frame++)
        {
            game.Step();
            foreach (var side in new[] { "L", "R" })
            {
                var goal = side == "L" ? ik!.leftHand : ik!.rightHand;
                Assert.NotNull(goal);
                // A goal outside this character's hierarchy would not travel with it, and the hand
                // would be pulled away as the character moves.
                Assert.True(goal!.IsChildOf(character.Transform), $"{name}'s hand goal is not its own");
                var shoulder = character.Find($"Body/Arm{side}")!.Transform.Position;
                var elbow = character.Find($"Body/Arm{side}/Elbow{side}")!.Transform.Position;
                var hand = character.Find($"Body/Arm{side}/Elbow{side}/Hand")!.Transform.Position;
                Assert.True(Vector3.Distance(hand, goal.Position) < 0.01f, $"frame {frame}: {name}'s {side} hand is at {hand}, not on its goal {goal.Position}");
                // Elbows bend backwards, never forwards through the body.
                var middle = 0.5f * (shoulder + hand);
                // The elbow has to lie more than 0.02 behind the midpoint between shoulder and
                // hand. A straight arm gives 0 and fails as well.
                Assert.True(Vector3.Dot(elbow - middle, character.Transform.Forward) < -0.02f, $"frame {frame}: {name}'s {side} elbow bends the wrong way");
            }
        }
    }

    [Fact]
    public void The_hands_reach_for_their_goals_after_the_animator_has_posed_the_arms()
    {
        using var game = Yard.Open();
        var passenger = Yard.Place("Passenger", Vector3.Zero);
        var ik = passenger.AddComponent<AnimatorIK>();
        var rail = new SceneObject("Rail").Transform;             // out of reach: the arm stretches towards it
        rail.Position = new Vector3(-0.6f, 1.9f, -0.4f);
        rail.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 30, 0));
        var wheel = new SceneObject("Wheel").Transform;           // within reach: the hand is on it
        wheel.Position = new Vector3(0.35f, 1.05f, -0.3f);
        (ik.leftHand, ik.rightHand) = (rail, wheel);
        var shoulderL = passenger.Find("Body/ArmL")!.Transform;
        var handL = passenger.Find("Body/ArmL/ElbowL/Hand")!.Transform;
        var handR = passenger.Find("Body/ArmR/ElbowR/Hand")!.Transform;
        // Without arm swing the test would prove little; with it, the hands stay on their goals
        // only if they are placed after the animation pose in each frame.
        passenger.GetComponent<Animator>()!.SetInteger("AnimeNum", 1);       // walking swings the arms

        for (var frame = 0; frame < 20; frame++)
        {
            game.Step();
            Assert.True(Vector3.Distance(handR.Position, wheel.Position) < 0.01f, $"frame {frame}: the right hand is at {handR.Position}, not on the wheel");
            var towards = Vector3.Normalize(rail.Position - shoulderL.Position);
            var reach = Vector3.Normalize(handL.Position - shoulderL.Position);
            // A dot product of 0.9999 allows about 0.8 degrees between the arm and the line to the
            // rail. Direction is compared, not distance, because the hand cannot get there.
            Assert.True(Vector3.Dot(reach, towards) > 0.9999f, $"frame {frame}: the left arm reaches along {reach}, not {towards}");
            // The limbs' front is their +Z; about the line to the rail it follows the rail's front.
            var goalFront = Vector3.Transform(-Vector3.UnitZ, rail.Rotation);
            var front = Vector3.Transform(Vector3.UnitZ, handL.Rotation);
            // Removes the part of v along the arm's line, leaving just the twist about it. The
            // arm's direction is fixed by the reach, so twist is what the hand can still take from
            // the rail's rotation.
            Vector3 Flat(Vector3 v) => Vector3.Normalize(v - towards * Vector3.Dot(v, towards));
            Assert.True(Vector3.Dot(Flat(front), Flat(goalFront)) > 0.999f, $"frame {frame}: the left hand does not face the rail's way");
        }
        // Full weights mean that the goals replace the animated pose entirely instead of blending
        // with it.
        Assert.Equal(1f, ik.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(1f, ik.GetIKRotationWeight(AvatarIKGoal.RightHand));
        Assert.Equal(wheel.Position, ik.GetIKPosition(AvatarIKGoal.RightHand));
    }

    [Fact]
    public void A_walker_steps_quicker_and_longer_the_faster_it_goes_and_bends_its_knees_as_it_steps()
    {
        using var game = Yard.Open();
        // Over two seconds at a speed: the widest swing of the left thigh from hanging straight (degrees),
        // how often it passes hanging straight, and the deepest bend of the left knee.
        (float Swing, int Crossings, float Knee) Walk(float speed)
        {
            var walker = Yard.Place("Passenger", new Vector3(speed * 10f, 0, 0));
            // With the driver off, the Walking and Speed values set by hand below decide the gait,
            // though the walker itself stands in place.
            walker.GetComponent<WalkAnimationDriver>()!.Enabled = false;
            var animator = walker.GetComponent<Animator>()!;
            animator.SetBool("Walking", true);
            animator.SetFloat("Speed", speed);
            var hip = walker.Find("LegL")!.Transform;
            var knee = walker.Find("LegL/KneeL")!.Transform;
            var ankle = walker.Find("LegL/KneeL/Shoe")!.Transform;
            float swing = 0f, deepest = 0f, last = 0f;
            var crossings = 0;
            for (var frame = 0; frame < 120; frame++)
            {
                game.Step();
                var thigh = Vector3.Normalize(knee.Position - hip.Position);
                var shin = Vector3.Normalize(ankle.Position - knee.Position);
                // Forward part against downward part of the thigh: hanging straight gives atan2(0,
                // 1) = 0, and equal parts give 45 degrees. Positive is forward, negative backward.
                var angle = MathF.Atan2(Vector3.Dot(thigh, walker.Transform.Forward), -thigh.Y) * 180f / MathF.PI;
                // Frame 0 has no earlier angle to compare with. A full stride swings the thigh
                // forward and back, so it passes the vertical twice.
                if (frame > 0 && MathF.Sign(angle) != MathF.Sign(last)) crossings++;
                last = angle;
                swing = MathF.Max(swing, MathF.Abs(angle));
                // The angle between thigh and shin is 0 for a straight leg and grows with the
                // bend. The clamp matters because rounding can push the dot product just past 1,
                // where Acos returns NaN.
                deepest = MathF.Max(deepest, MathF.Acos(Math.Clamp(Vector3.Dot(thigh, shin), -1f, 1f)) * 180f / MathF.PI);
            }
            walker.Destroy();
            return (swing, crossings, deepest);
        }

        var stroll = Walk(1f);
        var stride = Walk(3.2f);
        Assert.True(stroll.Swing > 10f && stroll.Knee > 20f, $"a stroll swings the thigh {stroll.Swing:0}° and bends the knee {stroll.Knee:0}°");
        // A stroll that swings 20 degrees would need a stride of more than 26, so a slight
        // difference does not pass.
        Assert.True(stride.Swing > stroll.Swing * 1.3f, $"faster steps are no longer: {stride.Swing:0}° against {stroll.Swing:0}°");
        Assert.True(stride.Crossings > stroll.Crossings, $"faster steps come no quicker: {stride.Crossings} against {stroll.Crossings}");
    }
}
