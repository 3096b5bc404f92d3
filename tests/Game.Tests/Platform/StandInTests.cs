/*
 * Checks small engine and platform components by their visible results: a path follower, an
 * animator with its procedural clips, a camera shake and gamepad rumble. A test makes its own
 * Harness first, builds the few scene objects it needs and then advances frames with Step before
 * it reads the outcome. The step counts rest on 60 frames a second, so 40 steps are about 0.67 s
 * and outlast a 0.5 s clip.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Feedback;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Platform;

public class StandInTests
{
    /// <summary>
    /// Parents the points to the path object in argument order and adds WaypointPath last, when its
    /// children are already in place. The argument order is therefore the walking order.
    /// </summary>
    static WaypointPath Path(params Vector3[] points)
    {
        var path = new SceneObject("Path");
        foreach (var p in points)
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(path.Transform);
            point.Transform.Position = p;
        }
        return path.AddComponent<WaypointPath>();
    }

    [Fact]
    public void A_follower_walks_the_path_raising_each_waypoints_event_and_pauses_until_resumed()
    {
        using var game = new Harness();
        var path = Path(new Vector3(0, 0, 0), new Vector3(0, 0, -2), new Vector3(2, 0, -2));
        var walker = new SceneObject("Walker").AddComponent<PathFollower>();
        walker.speed = 2f;
        var reached = new List<(int, double)>();
        walker.SetPath(path);
        for (var k = 0; k < 3; k++)
        {
            // A C# for loop has a single k, so listeners that captured it directly would all
            // report 3 after the loop; each needs its own copy.
            var index = k;
            walker.EventAt(k).AddListener(() => reached.Add((index, game.Runtime.Clock.GameTime)));
        }
        walker.StartMove();
        game.Step();
        Assert.Equal(0, reached.Single().Item1);

        // The 120 frames are 2 s, twice what the next leg takes, so a walker that ignored the
        // pause would have raised another event by then.
        walker.Pause(0f);
        game.Step(120);
        Assert.Single(reached);
        walker.Resume();
        // Two legs of 2 m at 2 m/s take 120 frames. The other 30 show that the walk ends at the
        // last waypoint and does not start over.
        game.Step(150);
        Assert.Equal([0, 1, 2], reached.Select(r => r.Item1));
        Assert.InRange(reached[2].Item2 - reached[1].Item2, 0.98, 1.05);      // 2 m at 2 m/s
        Assert.False(walker.IsMoving);
        Assert.True(Vector3.Distance(new Vector3(2, 0, -2), walker.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, walker.Transform.Forward) < 0.05f);    // faces its last leg
    }

    [Fact]
    public void The_animator_changes_state_on_triggers_and_integers_and_poses_parts()
    {
        using var game = new Harness();
        var person = new SceneObject("Person");
        var leg = new SceneObject("LegL");
        leg.Transform.SetParent(person.Transform);
        var animator = person.AddComponent<Animator>();
        // The animator begins in the first state of this list, which is why Idle is expected after
        // one step with nothing played.
        animator.states =
        [
            new AnimatorState { name = "Idle", clip = ProceduralClip.Idle },
            new AnimatorState { name = "Walk", clip = ProceduralClip.Walk },
            new AnimatorState { name = "Sittng idle", clip = ProceduralClip.Sit },
        ];
        // The second transition has no from state, so it can be taken out of Walk. States are
        // matched by their exact name, so the spelling here must equal the one in the state list.
        animator.transitions =
        [
            new AnimatorTransition { from = "Idle", to = "Walk", trigger = "Go" },
            new AnimatorTransition { to = "Sittng idle", intName = "AnimeNum", intValue = 2 },
        ];
        game.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Go");
        game.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
        // Taking the transition uses the trigger up; otherwise it would still be set for a later
        // visit to Idle.
        Assert.False(animator.IsTriggerSet("Go"));
        animator.SetInteger("AnimeNum", 2);
        game.Step();
        Assert.Equal("Sittng idle", animator.CurrentStateName);
        // A turn of -90 degrees about X reads back as 270.
        Assert.Equal(270f, leg.Transform.LocalEulerAngles.X, 1);           // legs forward
        // An unknown state name leaves the current state alone and does not throw.
        animator.Play("Nope");
        Assert.Equal("Sittng idle", animator.CurrentStateName);
    }

    [Fact]
    public void Camera_shake_moves_the_camera_and_puts_it_back_and_can_be_turned_off()
    {
        using var game = new Harness();
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(1, 2, 3);
        var shake = camera.AddComponent<CameraShake>();
        shake.Shake(0.3f, 0.5f);
        game.Step();
        Assert.NotEqual(new Vector3(1, 2, 3), camera.Transform.LocalPosition);
        // Together with the step before, 41 frames or about 0.68 s have passed, longer than either
        // argument of Shake. The position must then match exactly, not just closely.
        game.Step(40);
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.LocalPosition);

        CameraShake.SettingEnabled = false;
        shake.Shake(0.3f, 0.5f);
        game.Step();
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.LocalPosition);
    }

    [Fact]
    public void Haptics_rumble_only_with_a_gamepad()
    {
        using var game = new Harness();
        Assert.False(Haptics.Pulse());
        game.Backend.Script.ConnectGamepad();
        // The new gamepad is given a frame to reach the input before the pulse is asked for.
        game.Step();
        Assert.True(Haptics.Pulse(0.5f, 0.2f));
        Assert.Equal(0.5f, game.Runtime.Input.RumbleRequest.Low);
    }

    [Fact]
    public void A_door_opens_by_its_angle_and_closes_back_to_where_it_started()
    {
        using var game = new Harness();
        var door = new SceneObject("Door");
        var animator = door.AddComponent<Animator>();
        // Both door clips have loop off, so each holds its last pose: after 40 frames, 0.17 s past
        // its end, the door still stands at 80 or at 0 degrees.
        animator.states =
        [
            new AnimatorState { name = "Shut", clip = ProceduralClip.None },
            new AnimatorState { name = "Open", clip = ProceduralClip.DoorOpen, duration = 0.5f, loop = false, amplitude = 80f },
            new AnimatorState { name = "Close", clip = ProceduralClip.DoorClose, duration = 0.5f, loop = false, amplitude = 80f },
        ];
        game.Step();
        animator.Play("Open");
        game.Step(40);
        Assert.Equal(80f, door.Transform.LocalEulerAngles.Y, 1);
        animator.Play("Close");
        game.Step(40);
        Assert.Equal(0f, door.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_fade_clears_the_objects_own_material_copies_and_leaves_the_shared_one()
    {
        using var game = new Harness();
        var shared = new Material(Color.Red);
        var ghost = new SceneObject("Ghost");
        var renderer = ghost.AddComponent<MeshRenderer>();
        renderer.material = shared;
        var animator = ghost.AddComponent<Animator>();
        // Fade is the first and sole state, so it runs without a call to Play.
        animator.states = [new AnimatorState { name = "Fade", clip = ProceduralClip.Fade, duration = 0.5f, loop = false }];
        game.Step(40);
        Assert.Equal(0f, renderer.material!.color.A, 3);
        // The renderer ends up with a material of its own, so other objects drawn with the shared
        // one would stay opaque.
        Assert.NotSame(shared, renderer.material);
        Assert.Equal(1f, shared.color.A);
    }
}
