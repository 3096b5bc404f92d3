using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>The VehicleYard scene: a level manager to report to, a sound manager, and trigger volumes made on the spot.</summary>
static class VehicleYard
{
    /// <summary>The yard with one frame per physics step (or the frame time given).</summary>
    public static Harness Open(double frameDelta = Clock.FixedStep)
    {
        var game = VehicleRig.Open(frameDelta);
        game.Load("VehicleYard");
        game.Step();
        Assert.NotNull(GameManager.instance);
        return game;
    }

    public static GameManager Manager => GameManager.instance!;

    /// <summary>A trigger volume (box) with a tag, standing on the ground at a point.</summary>
    public static BoxCollider Volume(string tag, Vector3 at, Vector3? size = null)
    {
        var obj = new SceneObject(tag + "Volume") { Tag = tag };
        var extent = size ?? new Vector3(16f, 6f, 16f);
        obj.Transform.Position = at + Vector3.UnitY * (0.5f * extent.Y);
        var box = obj.AddComponent<BoxCollider>();
        box.size = extent;
        box.isTrigger = true;
        return box;
    }

    /// <summary>Puts the vehicle down at a point at rest and lets one physics step see where it is.</summary>
    public static void MoveTo(this VehicleRig v, Vector3 at)
    {
        v.Body.Teleport(at + Vector3.UnitY * 0.02f, v.Body.rotation, resetVelocity: true);
        v.Game.UntilPhysicsStep();
    }

    /// <summary>Steps frames until one of them has run a physics step.</summary>
    public static void UntilPhysicsStep(this Harness game)
    {
        var clock = game.Runtime.Clock;
        var steps = clock.PhysicsStepCount;
        do game.Step(); while (clock.PhysicsStepCount == steps);
    }

    /// <summary>How many times a clip was started (one-shots included).</summary>
    public static int Plays(this Harness game, string clip) => game.Audio.Played.Count(p => p.Clip == clip);

    public static VehicleRig Spawn(Harness game, string name = "CityBus", Vector3? at = null, double frameDelta = Clock.FixedStep)
    {
        var template = Resources.Load<Template>("TruckPlayer/" + name)!;
        var root = template.Instantiate(at ?? new Vector3(0f, 0.02f, 0f), Quaternion.Identity);
        var v = new VehicleRig { Game = game, Root = root, FrameDelta = (float)frameDelta };
        v.Seconds(0.2f);
        return v;
    }
}
