using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.World;

/// <summary>The world tests' stage: the WorldYard scene, props from their real templates, and a stand-in truck.</summary>
static class Yard
{
    public static Harness Open()
    {
        var game = new Harness();
        // The headless backend has no material loader of its own; the window backend registers the same one.
        if (!game.Runtime.Assets.CanLoad(typeof(Material))) game.Runtime.Assets.RegisterLoader(Material.Load);
        game.Load("WorldYard");
        game.Step();
        return game;
    }

    public static SceneObject Place(string template, Vector3 position, float yaw = 0f) =>
        Resources.Load<Template>("Props/" + template)!.Instantiate(position, EulerAngles.ToQuaternion(new Vector3(0, yaw, 0)));

    /// <summary>
    /// A 6 t box tagged "Player", gliding without gravity at a steady velocity (nothing rubs it to a stop), so it
    /// crosses triggers and hits props as a driven truck would.
    /// </summary>
    public static Rigidbody Truck(Vector3 position, Vector3 velocity, string tag = "Player")
    {
        var truck = new SceneObject("Truck") { Tag = tag };
        truck.Transform.Position = position;
        var box = truck.AddComponent<BoxCollider>();
        box.size = new Vector3(2.4f, 2f, 6f);
        var body = truck.AddComponent<Rigidbody>();
        body.mass = 6000f;
        body.useGravity = false;
        body.angularDrag = 0f;
        body.velocity = velocity;
        return body;
    }

    /// <summary>
    /// A level manager that outlives the yard (it finds no level to load and would leave for the menu); for the
    /// components that report to it or ride on its vehicle.
    /// </summary>
    public static GameManager LevelManager(SceneObject? vehicle = null)
    {
        var holder = new SceneObject("GameManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<GameManager>();
        holder.MarkPersistent();
        holder.SetActive(true);
        manager.vehicleObj = vehicle;
        return manager;
    }

    public static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>The angle between two rotations, in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;
}
