using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Tests.Gameplay;

public class TyreTrackTests
{
    /// <summary>
    /// The first offroad level: its dirt road and the mud patch on it. Driven through with the throttle held,
    /// the bus prints its tread on the dirt and, darker, in the mud, on the ground behind its wheels; a ring
    /// shorter than the drive is reused oldest first and never grows.
    /// </summary>
    [Fact]
    public void The_tyres_print_the_dirt_and_darker_the_mud_behind_the_wheels_in_a_ring_that_never_grows()
    {
        using var game = new LevelRun();
        game.Start(mode: 2, level: 0);
        game.ToDriving();
        var vehicle = game.Manager.vehicleObj!;
        var tracks = vehicle.GetComponent<TyreTracks>()!;
        var mud = Find.Object("Course/Mud01") ?? throw new InvalidOperationException("no mud patch");
        var centre = mud.Transform.Position;
        var along = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, mud.Transform.Rotation) with { Y = 0f });
        var body = game.VehicleBody;
        body.isKinematic = true;
        vehicle.Transform.SetPositionAndRotation(centre - along * 22f + new Vector3(0f, 0.6f, 0f), Transform.LookRotation(along, Vector3.UnitY));
        body.isKinematic = false;
        game.Step(30);
        // A ring shorter than the drive (begun afresh): the newest prints go over the oldest.
        tracks.capacity = 200;

        game.Backend.Script.Press(Key.W);
        game.RunUntil(() => Vector3.Dot(vehicle.Transform.Position - centre, along) > 12f, 25f, "the vehicle past the mud");
        game.Backend.Script.Release(Key.W);
        Assert.Equal(200, tracks.PieceCount);

        // Every print lies on the ground where the vehicle went: low, on its line, and the mud's darker and plainer.
        var mesh = tracks.Holder!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Null(tracks.Holder.Transform.Parent);
        var ground = Runtime.Current!.Service<RenderWorld>();
        var dirtColor = tracks.grounds.Single(g => g.surface!.Name.Contains("dirt")).color;
        var mudColor = tracks.grounds.Single(g => g.surface!.Name.Contains("mud")).color;
        int onDirt = 0, inMud = 0;
        for (var q = 0; q < tracks.PieceCount; q++)
        {
            var a = mesh.vertices[q * 4];
            var c = mesh.colors![q * 4];
            var offLine = MathF.Abs(Vector3.Cross(along, (a - centre) with { Y = 0f }).Y);
            Assert.True(offLine < 3f, $"a print {offLine:F1} m off the vehicle's line");
            if (ground.TryGroundHeight(a, out var y)) Assert.InRange(a.Y - y, -0.1f, 0.35f);
            if (c == dirtColor) onDirt++;
            else if (c == mudColor) inMud++;
        }
        Assert.True(onDirt >= 20 && inMud >= 20, $"{onDirt} prints on dirt, {inMud} in mud");
        Assert.True(mudColor.A > dirtColor.A && mudColor.R < dirtColor.R, "mud prints should be plainer and darker than dirt ones");
        Assert.Equal(200 * 4, mesh.vertexCount);
        Assert.Empty(game.Errors);
    }
}
