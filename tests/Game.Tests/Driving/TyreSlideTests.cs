using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

/// <summary>Tyres that slide squeal, louder the harder they slide, and leave marks; tyres that grip are silent and leave none.</summary>
public class TyreSlideTests
{
    /// <summary>Throws the truck sideways across the pad at some speed and records the loudest squeal and the marks laid.</summary>
    static (float Loudest, int Pieces, bool Played) Slide(FeelRig rig, float sideways)
    {
        rig.Place(FeelRig.PadStart + new Vector3(0f, 0f, -40f));
        var squeal = rig.Root.GetComponent<TyreSqueal>()!;
        var marks = rig.Root.GetComponent<SkidMarks>()!;
        var before = marks.PieceCount;
        rig.Body.velocity = rig.Forward * 10f + Vector3.Transform(Vector3.UnitX, rig.Body.rotation) * sideways;
        var loudest = 0f;
        var played = false;
        for (var i = 0; i < 90; i++)
        {
            rig.Frame();
            loudest = MathF.Max(loudest, squeal.Level);
            played |= squeal.source!.isPlaying;
        }
        return (loudest, marks.PieceCount - before, played);
    }

    [Fact]
    public void A_truck_thrown_sideways_squeals_by_how_hard_it_slides_and_leaves_marks_but_driving_straight_is_silent()
    {
        using var game = new Harness();
        var rig = FeelRig.Load(game.Runtime, "CargoTruck");
        var squeal = rig.Root.GetComponent<TyreSqueal>()!;
        var marks = rig.Root.GetComponent<SkidMarks>()!;

        // Driving straight up to 40 km/h and braking hard from it: the tyres grip, so nothing sounds and nothing is laid.
        rig.Place(FeelRig.PadStart);
        rig.Keys.Press(Key.W);
        for (var i = 0; i < 2400 && rig.ForwardSpeed < 11f; i++) rig.Frame();
        rig.Keys.Release(Key.W);
        rig.Keys.Press(Key.S);
        for (var i = 0; i < 600 && rig.ForwardSpeed > 0.1f; i++)
        {
            rig.Frame();
            Assert.False(squeal.source!.isPlaying, $"squealing at {rig.ForwardSpeed:F1} m/s while braking");
        }
        rig.Keys.LetGo();
        Assert.False(squeal.source!.isPlaying);
        Assert.Equal(0, marks.PieceCount);

        var gentle = Slide(rig, 2.5f);
        var hard = Slide(rig, 8f);
        Assert.True(gentle.Loudest > 0f && gentle.Played, $"a 2.5 m/s slide made no squeal ({gentle})");
        Assert.True(hard.Loudest > gentle.Loudest, $"the hard slide ({hard.Loudest:F2}) was no louder than the gentle one ({gentle.Loudest:F2})");
        Assert.True(hard.Pieces > gentle.Pieces && gentle.Pieces >= 0, $"marks: gentle {gentle.Pieces}, hard {hard.Pieces}");
        Assert.True(hard.Pieces >= 4, $"only {hard.Pieces} pieces of mark after a hard slide");

        // The marks stay where they were laid, on the ground, and the squeal dies away once the tyres grip again.
        var holder = marks.Holder!;
        Assert.Null(holder.Transform.Parent);
        var mesh = holder.GetComponent<MeshRenderer>()!.mesh!;
        Assert.All(mesh.vertices.Where(v => v != Vector3.Zero), v => Assert.InRange(v.Y, 0.02f, 0.1f));
        Assert.True(squeal.Level < 0.02f, $"still squealing at {squeal.Level:F2}");
        Assert.False(squeal.source.isPlaying);
        Assert.Empty(game.Errors);
    }
}
