using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// A bus facing the camera beside a pond, at dusk and by day, in the real window: the headlights glow only when the
/// scene's lamps are lit, and the pond is water (blue, with a paler foam line at its shore), not a flat disc.
/// </summary>
public class LampsAndWaterWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>Where the scene's headlights and the pond's middle and shore land on the 1280×720 screen.</summary>
    static (Vector2[] Headlights, Vector2 Pond, Vector2 Shore) Places(string scene)
    {
        using var h = new Headless();
        h.Load(scene);
        h.Runtime.Step(2);
        Vector2 Screen(Vector3 world)
        {
            var p = Camera.main!.WorldToScreenPoint(world);
            Assert.True(p.Z > 0f && p.X is >= 0f and < 1280f && p.Y is >= 0f and < 720f, $"{world} is off the screen ({p})");
            return new Vector2(p.X, p.Y);
        }
        var lamps = Find.All<Lamp>().Where(l => Vector3.Dot(l.WorldFacing, Vector3.UnitZ) > 0.9f).ToList();
        Assert.Equal(2, lamps.Count);
        var water = Find.All<MeshRenderer>().Single(r => r.material is { water: true });
        var centre = water.Transform.Position;
        var reach = water.shape!.Outline.Reach(MathF.PI / 2f);
        return ([.. lamps.Select(l => Screen(l.Transform.Position))], Screen(centre), Screen(centre + new Vector3(0f, 0f, reach - 0.15f)));
    }

    static RgbaImage Shot(VirtualDisplay display, string scene, string name)
    {
        using var game = GameProcess.Run(display.Name, scene, name, "--frames", "40", "--quality", "1");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.DoesNotContain("did not compile", game.Log);
        return game.Picture();
    }

    [Fact]
    public void The_headlights_glow_at_dusk_and_not_by_day_and_the_pond_is_water_with_a_foam_line()
    {
        var dusk = Shot(display, "LampsAtDusk", "lamps-dusk");
        var day = Shot(display, "LampsByDay", "lamps-day");
        var (headlights, pond, shore) = Places("LampsAtDusk");

        foreach (var lamp in headlights)
        {
            var lens = new Rectangle((int)lamp.X - 6, (int)lamp.Y - 4, 12, 8);
            Assert.True(Pixels.Brightness(dusk.Mean(lens)) >= 200, $"the headlight at {lamp} is not lit at dusk ({dusk.Mean(lens)})");
            // Lit, its glow spreads well past the lens (a halo); by day only the lens itself is pale.
            var around = new Rectangle((int)lamp.X - 35, (int)lamp.Y - 35, 70, 70);
            int Bright(RgbaImage shot) => shot.Count(around, c => Pixels.Brightness(c) >= 200);
            Assert.True(Bright(dusk) > Bright(day) + 250, $"the headlight at {lamp}: {Bright(dusk)} bright pixels round it at dusk, {Bright(day)} by day");
        }

        foreach (var (shot, when) in new[] { (dusk, "at dusk"), (day, "by day") })
        {
            var middle = shot.Mean(new Rectangle((int)pond.X - 6, (int)pond.Y - 3, 12, 6));
            // Blue by day. At dusk it mirrors the warm sky and its clouds (the ripples move which part), so it may be
            // warm itself, but it stays far bluer than the brown ground below it (red well above blue there).
            var ground = shot.Mean(new Rectangle((int)pond.X - 6, (int)pond.Y + 60, 12, 6));
            Assert.True(shot == day ? middle.B > middle.R + 10 : middle.B - middle.R > ground.B - ground.R + 40,
                $"the pond's middle is not water-coloured {when}: {middle} (the ground below it {ground})");
            // The foam line is judged by day: at dusk the water mirrors a sky as bright as the foam.
            if (shot != day) continue;
            var foam = shot.Mean(new Rectangle((int)shore.X - 6, (int)shore.Y - 2, 12, 4));
            Assert.True(Pixels.Brightness(foam) > Pixels.Brightness(middle) + 15, $"no foam line at the pond's shore {when}: {foam} against {middle}");
        }
    }
}
