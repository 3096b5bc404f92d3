/*
 * Teleports a vehicle from a real template in and out of tagged boxes and checks what reaches the
 * level manager, the audio log and the particle systems. A typical test opens the yard, spawns the
 * vehicle at the origin, sets a volume at Away and calls MoveTo, which returns only after a frame
 * has run a physics step, so the enter or exit has been handled before the asserts run. Manager
 * reads a static instance, so it may be used only after Open has loaded the scene. Clip counts
 * cover the whole life of a game, so later counts in a test include the earlier ones.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using static Ridgehaul.Game.Tests.Vehicle.VehicleYard;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>
/// What the real vehicle reports to the level manager, and the effects it plays, as it enters and leaves the
/// tagged trigger volumes of a level (M_CarController and OffroadCarController together, as every template
/// carries them).
/// </summary>
public class TriggerReportTests
{
    /// <summary>
    /// A default volume is 16 m wide, so one at Away spans x = 52 to 68 and leaves a vehicle at
    /// Home well outside. Going from one point to the other is therefore a full exit or a full
    /// entry.
    /// </summary>
    static readonly Vector3 Home = new(0f, 0f, 0f);
    static readonly Vector3 Away = new(60f, 0f, 0f);

    /// <summary>
    /// The vehicle goes in twice, so 2 splashes mean one per entry and 0 means it is exempt. The
    /// flags are not interchangeable: in the last row isMoatEnter is set and Water is still
    /// reported.
    /// </summary>
    [Theory]
    //          tag      isWaterEnter isMoatEnter  splashes  fail text
    [InlineData("Water", false, false, 2, GameManager.WaterText)]
    [InlineData("Water", true, false, 0, null)]
    [InlineData("Fail", false, false, 2, GameManager.MoatText)]
    [InlineData("Fail", false, true, 0, null)]
    [InlineData("Water", false, true, 2, GameManager.WaterText)]
    public void Water_and_marshland_are_reported_on_every_entry_unless_the_vehicle_is_made_for_them(
        string tag, bool isWaterEnter, bool isMoatEnter, int splashes, string? failText)
    {
        using var game = Open();
        var v = Spawn(game);
        v.Gameplay.isWaterEnter = isWaterEnter;
        v.Gameplay.isMoatEnter = isMoatEnter;
        Volume(tag, Away);

        v.MoveTo(Away);
        // Without leaving first, the third move would stay inside the volume and make no second
        // entry.
        v.MoveTo(Home);
        v.MoveTo(Away);

        Assert.Equal(splashes, game.Plays("waterSplash"));
        var text = Manager.failText!;
        // The text is compared only when a failure is expected; for an exempt vehicle it is enough
        // that its object stays hidden.
        Assert.Equal(failText is not null, text.SceneObject.ActiveSelf);
        if (failText is not null) Assert.Equal(failText, text.text);
    }

    [Fact]
    public void A_coin_is_paid_once_by_each_component_and_put_away_each_time_it_is_touched()
    {
        using var game = Open();
        var v = Spawn(game);
        var coin = Volume("Coin", Away, new Vector3(1f, 1f, 1f));
        // Volume centres a 1 m box at y = 0.5; this raises it to span y = 1 to 2.
        coin.Transform.Position = Away + new Vector3(0f, 1.5f, 0f);
        var burst = v.Gameplay.particle!;

        v.MoveTo(Away);
        // Both components handle the same touch, so a single coin adds 2 and starts its clip
        // twice. Letting only one of them pay would halve these numbers.
        Assert.Equal(2, Manager.coinsPicked);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.True(burst.isPlaying);
        Assert.Equal(2, game.Plays("coinCollecting"));

        // Put back (as a level restart would), it pays again: nothing of the first touch lingers.
        v.MoveTo(Home);
        // The coin is switched on while the vehicle is away, so the next move is a fresh entry,
        // taking the totals from 2 to 4.
        coin.SceneObject.SetActive(true);
        v.MoveTo(Away);
        Assert.Equal(4, Manager.coinsPicked);
        Assert.Equal(4, game.Plays("coinCollecting"));
    }

    [Fact]
    public void A_checkpoint_becomes_the_respawn_pose_and_goes_away()
    {
        using var game = Open();
        var v = Spawn(game);
        // The saved pose begins at the spawn point, which shows that the later value comes from
        // the gate.
        var start = v.Driver.lastSavedPos;
        Assert.Equal(0f, start.X, 2);
        var gate = Volume("CheckPoint", Away);
        var turned = EulerAngles.ToQuaternion(new Vector3(0f, 30f, 0f));
        // MoveTo would keep the current rotation; the direct teleport adds a 30° turn, so the test
        // can tell that the rotation is saved along with the position.
        v.Body.Teleport(Away + Vector3.UnitY * 0.02f, turned, resetVelocity: true);
        game.UntilPhysicsStep();

        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(v.Driver.lastSavedPos, Away) < 0.1f, $"saved {v.Driver.lastSavedPos}");
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot of
        // 0.9999 allows about 1.6° of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(v.Driver.lastSavedRot, turned)) > 0.9999f);
        Assert.True(v.Gameplay.CheckPoint_Particles!.isPlaying);
        Assert.Equal(2, game.Plays("checkPoint"));
        Assert.Equal(0, Manager.coinsPicked);
    }

    [Fact]
    public void The_finish_completes_the_level_once_and_stops_the_road_dust()
    {
        using var game = Open();
        var v = Spawn(game);
        Volume("Finish_Point", Away);
        // The dust has to be playing beforehand, or finding it stopped after the finish would
        // prove nothing.
        Assert.All(v.Driver.RoadParticles, p => Assert.True(p.isPlaying));

        v.MoveTo(Away);
        Assert.True(Manager.isGameOver);
        Assert.True(Manager.IsCompleted);
        Assert.All(v.Driver.RoadParticles, p => Assert.False(p.isPlaying));
        Assert.All(v.Driver.mudParticles, p => Assert.False(p.ActiveSelf));

        // A second entry with the game already over must not start the clip again, so the count
        // stays at 1.
        v.MoveTo(Home);
        v.MoveTo(Away);
        Assert.Equal(1, game.Plays("levelComplete"));
    }

    [Fact]
    public void An_area_trigger_shows_its_first_child_while_the_vehicle_is_inside()
    {
        using var game = Open();
        var v = Spawn(game);
        var area = Volume("AreaTrigger", Away);
        var first = new SceneObject("Sign");
        var second = new SceneObject("Other");
        first.Transform.SetParent(area.Transform, false);
        second.Transform.SetParent(area.Transform, false);
        // Both children start hidden, so the checks show that the trigger switches the first and
        // leaves the second alone.
        first.SetActive(false);
        second.SetActive(false);

        v.MoveTo(Away);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        v.MoveTo(Home);
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void A_hurdle_car_starts_moving_when_the_vehicle_comes_near()
    {
        using var game = Open();
        var v = Spawn(game);
        var hurdle = Volume("HurdleCar", Away);
        var animator = hurdle.SceneObject.AddComponent<Animator>();
        // Switched off by hand, so that finding it on afterwards can only come from the entry.
        animator.Enabled = false;

        v.MoveTo(Away);
        Assert.True(animator.Enabled);
    }

    /// <summary>
    /// The last swarm is left out when there is a choice: three give index 0 or 1, two give only 0.
    /// A lone swarm still plays, and an empty array must pass without an error.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(0, new int[0])]
    public void Insects_play_one_swarm_picked_from_all_but_the_last(int swarms, int[] played)
    {
        using var game = Open();
        var v = Spawn(game);
        // The template needs at least three swarms for the first row. Take returns fewer without
        // complaint, and the index in the loop would then run out of range.
        v.Gameplay.Insects = [.. v.Gameplay.Insects.Take(swarms)];
        Volume("Insects", Away);
        var seen = new HashSet<int>();
        // The pick varies, so one visit cannot show the whole range. With an even choice between
        // two swarms, 40 visits miss one of them with a chance of 2 × 0.5^40, about 2 in a
        // trillion.
        for (var visit = 0; visit < 40; visit++)
        {
            v.MoveTo(Away);
            var playing = Enumerable.Range(0, swarms).Where(i => v.Gameplay.Insects[i].isPlaying).ToList();
            Assert.True(playing.Count == (swarms > 0 ? 1 : 0), $"visit {visit}: swarms {string.Join(",", playing)} playing");
            seen.UnionWith(playing);
            // Swarms left playing would be counted again on the next visit and break the check for
            // exactly one.
            foreach (var s in v.Gameplay.Insects) s.Stop();
            v.MoveTo(Home);
        }
        Assert.Equal(played, seen.Order());
    }

    [Fact]
    public void Effects_of_the_gameplay_component_are_stopped_on_its_first_frame()
    {
        using var game = Open();
        // Spawn is not used here because it steps 0.2 s of game time; the first frame would be
        // over before the effects could be started.
        var root = Resources.Load<Template>("TruckPlayer/LogTruck")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var gameplay = root.GetComponent<M_CarController>()!;
        ParticleSystem[] effects = [gameplay.particle!, gameplay.CheckPoint_Particles!, .. gameplay.Insects];
        foreach (var e in effects) e.Play();
        game.Step();
        Assert.All(effects, e => Assert.False(e.isPlaying));
    }

    [Fact]
    public void The_first_live_vehicle_is_the_instance_until_it_is_destroyed()
    {
        using var game = Open();
        var first = Spawn(game);
        var second = Spawn(game, "CargoTruck", new Vector3(40f, 0.02f, 40f));
        Assert.Same(first.Gameplay, M_CarController.instance);

        first.Root.Destroy();
        game.Step();
        // The static keeps pointing at the destroyed vehicle, and the second one, though alive,
        // does not take its place. Only a vehicle spawned afterwards does.
        Assert.True(M_CarController.instance!.IsDestroyed);
        var third = Spawn(game, "DumpTruck");
        Assert.Same(third.Gameplay, M_CarController.instance);
    }

    [Fact]
    public void M_and_N_put_the_vehicle_at_the_end_and_boarding_poses_without_stopping_it()
    {
        using var game = Open();
        var v = Spawn(game);
        var info = Manager.levelInfo!;
        foreach (var (key, target) in new[] { (Key.M, info.truckEndPos!), (Key.N, info.truckCutsecenePos!) })
        {
            var velocity = new Vector3(0f, 0f, -3f);
            // The velocity is set anew for each key, so the check after the jump compares against
            // a known value.
            v.Body.velocity = velocity;
            game.Backend.Script.Tap(key);
            game.Step();
            Assert.True(Vector3.Distance(target.Position, v.Position) < 0.05f, $"{key}: at {v.Position}, wanted {target.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(target.Rotation, v.Root.Transform.Rotation)) > 0.9999f);
            Assert.True(Vector3.Distance(velocity, v.Body.velocity) < 0.2f, $"{key}: velocity {v.Body.velocity}");
            // The transform was checked after one frame; this checks that the physics body moved
            // too and does not pull the vehicle back. The wider 0.2 m leaves room for it rolling
            // on at 3 m/s.
            game.UntilPhysicsStep();
            Assert.True(Vector3.Distance(target.Position, v.Body.position) < 0.2f, $"{key}: the body stayed at {v.Body.position}");
        }
    }
}
