/*
 * Rolls vehicles into box barriers and follows the barrier's material colour frame by frame.
 * Barrier builds the obstacle, and RollUntilBeep pushes the vehicles and returns the frame of the
 * first beep, from which the colour changes are timed. Barriers start out sharing one loaded
 * material asset, so the tests also check that a hit recolours the struck barrier alone and that
 * its colour comes back.
 */
using System.Numerics;
using Ridgehaul.Engine;
using static Ridgehaul.Game.Tests.Vehicle.VehicleYard;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>A barrier the vehicle runs into beeps and flashes red on its own material, at 60 frames a second.</summary>
public class BarrierFlashTests
{
    const double Fps60 = 1.0 / 60.0;

    /// <summary>
    /// The centre is raised by 1 m so that the 2 m high box stands on y = 0. Without a renderer the
    /// result is null, so such a caller must not use it.
    /// </summary>
    static MeshRenderer Barrier(Vector3 at, bool withRenderer = true)
    {
        var wall = new SceneObject("Barrier") { Tag = "Barrier" };
        wall.Transform.Position = at + Vector3.UnitY;
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 0.5f);
        if (!withRenderer) return null!;
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.shape = new MeshShape { kind = ShapeKind.Box, size = new Vector3(10f, 2f, 0.5f) };
        renderer.material = Runtime.Current!.Assets.Load<Material>("materials/redClay.json");
        return renderer;
    }

    /// <summary>Rolls the vehicle at 2 m/s towards −Z until it has beeped; returns the frame of the beep.</summary>
    static long RollUntilBeep(Harness game, params VehicleRig[] vehicles)
    {
        foreach (var v in vehicles) v.Body.velocity = new Vector3(0f, 0f, -2f);
        game.RunUntil(() => game.Plays("beep") > 0, 300, "a beep");
        return game.Runtime.Clock.FrameCount;
    }

    [Fact]
    public void A_hit_beeps_then_shows_four_red_quarter_seconds_over_two_seconds_on_that_barrier_alone()
    {
        using var game = Open(Fps60);
        var v = Spawn(game, frameDelta: Fps60);
        var hit = Barrier(new Vector3(0f, 0f, -7f));
        var other = Barrier(new Vector3(30f, 0f, -7f));
        var shared = other.material!;
        var rest = shared.color;

        var beep = RollUntilBeep(game, v);
        // The hit gives the barrier a material of its own. Colouring the shared one would turn the
        // other barrier red as well.
        Assert.NotSame(shared, hit.material);
        Assert.Same(shared, other.material);

        var changes = new List<(long Frame, Color Colour)>();
        var last = hit.material!.color;
        Assert.Equal(rest, last);
        // 150 frames are 2.5 s, half a second more than the flashing lasts, so a late extra change
        // would be caught too.
        for (var i = 0; i < 150; i++)
        {
            game.Step();
            var now = hit.material.color;
            if (now != last) changes.Add((game.Runtime.Clock.FrameCount - beep, now));
            last = now;
            Assert.Equal(rest, shared.color);
        }
        var red = new Color(1f, 0f, 0f, 1f);
        // A quarter second is 15 frames, so changes fall on frames 15, 30 and so on up to 120
        // after the beep. Odd steps turn red and even ones restore: frame 15 is red, frame 30 the
        // rest colour.
        var expected = Enumerable.Range(1, 8).Select(k => ((long)(15 * k), k % 2 == 1 ? red : rest)).ToList();
        Assert.Equal(expected, changes);
        Assert.Equal(1, game.Plays("beep"));
    }

    [Fact]
    public void A_second_hit_during_a_red_phase_still_leaves_the_barrier_its_own_colour()
    {
        using var game = Open(Fps60);
        var first = Spawn(game, "CargoTruck", new Vector3(-1.6f, 0.02f, 0f), Fps60);
        // The second truck starts 0.6 m further back. At 2 m/s it arrives about 0.3 s, or 18
        // frames, after the first, inside the red phase that runs from frame 15 to 30.
        var second = Spawn(game, "CargoTruck", new Vector3(1.6f, 0.02f, 0.6f), Fps60);
        var hit = Barrier(new Vector3(0f, 0f, -5.3f));
        var rest = hit.material!.color;

        RollUntilBeep(game, first, second);
        game.RunUntil(() => game.Plays("beep") == 2, 60, "the second vehicle's beep");
        Assert.Equal(new Color(1f, 0f, 0f, 1f), hit.material!.color);

        game.Step(180);
        // If the second hit took the red it found as the colour to restore, the barrier would stay
        // red. 180 frames give both flashes time to end.
        Assert.Equal(rest, hit.material.color);
    }

    [Fact]
    public void A_barrier_without_a_renderer_still_beeps()
    {
        using var game = Open(Fps60);
        var v = Spawn(game, frameDelta: Fps60);
        Barrier(new Vector3(0f, 0f, -7f), withRenderer: false);
        RollUntilBeep(game, v);
        // Runs on past the time a flash would take, so that an error from any of its steps would
        // be in the log.
        game.Step(150);
        Assert.Equal(1, game.Plays("beep"));
        Assert.DoesNotContain(game.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("M_CarController"));
    }
}
