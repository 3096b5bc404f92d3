using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using static Ridgehaul.Game.Tests.Vehicle.VehicleYard;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>
/// A ford in the yard (the shipped template, its shallows a pool of water) driven through at 60 frames a second:
/// spray from the wheels in the water, the splash heard once on the way in, and the mud picked up before it washed off.
/// </summary>
public class FordWaterTests
{
    const double Fps60 = 1.0 / 60.0;

    static Material MudTyre => Runtime.Current!.Assets.Load<Material>("materials/MudTyre.json");

    static SceneObject Ford(Vector3 at)
    {
        var template = Resources.Load<Template>("Volumes/Ford")!;
        return template.Instantiate(at, Quaternion.Identity);
    }

    [Fact]
    public void Mud_picked_up_before_the_ford_washes_off_in_it_while_the_wheels_throw_spray()
    {
        using var game = Open(Fps60);
        var v = Spawn(game, frameDelta: Fps60);
        Volume("mud", new Vector3(0f, 0f, -20f), new Vector3(12f, 3f, 14f));
        var ford = Ford(new Vector3(0f, 0f, -48f));
        var splash = v.Root.GetComponent<WheelSplash>()!;
        var spray = splash.splash!;

        v.Drive(1f);
        var mostInWater = 0;
        var sprayed = 0;
        var muddiestBeforeFord = 0f;
        for (var frames = 0; v.Position.Z > -64f && frames < 2400; frames++)
        {
            game.Step();
            if (v.Position.Z > -38f) muddiestBeforeFord = MathF.Max(muddiestBeforeFord, MudTyre.color.A);
            mostInWater = Math.Max(mostInWater, splash.WheelsInWater);
            sprayed = Math.Max(sprayed, spray.particleCount);
        }

        Assert.True(v.Position.Z <= -64f, $"the bus stopped at z = {v.Position.Z:0.0}");
        Assert.True(muddiestBeforeFord >= 1f, $"the mud showed at most {muddiestBeforeFord:0.00} before the ford");
        Assert.Equal(4, mostInWater);
        Assert.True(sprayed > 10, $"{sprayed} spray particles at most");
        Assert.Equal(1, game.Plays("waterSplash"));
        // Out of the ford with the mud washed off and none left to come: the tyres and panels stay clean.
        Assert.InRange(MudTyre.color.A, 0f, 0.05f);
        game.Step(120);
        Assert.InRange(MudTyre.color.A, 0f, 0.05f);
        Assert.Equal(0, splash.WheelsInWater);
        Assert.NotNull(ford);
    }

    [Fact]
    public void A_vehicle_standing_beside_the_water_is_not_in_it()
    {
        using var game = Open(Fps60);
        var v = Spawn(game, frameDelta: Fps60);
        Ford(new Vector3(0f, 0f, -30f));
        MudTyre.color = MudTyre.color.WithAlpha(0.8f);
        game.Step(60);
        Assert.Equal(0, v.Root.GetComponent<WheelSplash>()!.WheelsInWater);
        Assert.Equal(0, game.Plays("waterSplash"));
        Assert.Equal(0.8f, MudTyre.color.A, 4);
    }
}
