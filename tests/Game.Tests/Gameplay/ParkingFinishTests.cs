using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Tests.Gameplay;

public class ParkingFinishTests
{
    /// <summary>
    /// The first parking level's bay, driven into slightly askew with the throttle: the finish keeps the bus
    /// just where it stopped (no move onto the level's end pose), the finale view looks at it there, and the
    /// route line is gone.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void The_finish_leaves_the_vehicle_where_the_player_parked_it(float skewDegrees)
    {
        using var game = new LevelRun();
        game.Start(mode: 1, level: 0);
        game.ToDriving();
        var manager = game.Manager;
        var vehicle = manager.vehicleObj!.Transform;
        var bay = Find.Object("Course/FinishBay")!.Transform;
        var body = game.VehicleBody;
        body.isKinematic = true;
        var heading = bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, skewDegrees * MathF.PI / 180f);
        vehicle.SetPositionAndRotation(bay.TransformPoint(new Vector3(0.4f, 0.6f, 9f)), heading);
        body.isKinematic = false;
        game.Step(40);

        game.Backend.Script.Press(Key.W);
        // The pose in the last frame before the finish is where the player put it.
        var parkedAt = vehicle.Position;
        var parkedRotation = vehicle.Rotation;
        game.RunUntil(() =>
        {
            if (manager.isGameOver) return true;
            parkedAt = vehicle.Position;
            parkedRotation = vehicle.Rotation;
            return false;
        }, 15f, "the finish");
        game.Backend.Script.Release(Key.W);
        Assert.True(manager.IsCompleted);

        // Through the level-up banner and into the finale view.
        game.Seconds(7f);
        Assert.True(Vector3.Distance(parkedAt, vehicle.Position) < 0.2f, $"moved from {parkedAt} to {vehicle.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(parkedRotation, vehicle.Rotation)) > 0.99995f, "turned after the finish");
        var inBay = bay.InverseTransformPoint(vehicle.Position);
        Assert.InRange(inBay.X, -2f, 2f);

        Assert.Equal(0, Ridgehaul.Game.World.NavMeshPathDraw.instance!.lineRenderer!.positionCount);
        var eye = Camera.main!.Transform;
        var toVehicle = Vector3.Normalize(vehicle.Position - eye.Position);
        Assert.True(Vector3.Dot(eye.Forward, toVehicle) > 0.95f, "the finale view does not look at the bus");
        Assert.Empty(game.Errors);
    }
}
