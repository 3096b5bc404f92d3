using System.Numerics;

namespace Ridgehaul.Engine.Tests.PhysicsModule;

/// <summary>Small builders for physics tests: ground, boxes, a message recorder and a 12 t test vehicle.</summary>
static class PhysicsFixtures
{
    /// <summary>A static slab whose top face is at y = top.</summary>
    public static BoxCollider Ground(float top = 0f, float size = 400f, PhysicsMaterial? material = null)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        box.sharedMaterial = material;
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static void Steps(this EngineHarness h, float seconds) => h.Step((int)MathF.Round(seconds / Clock.FixedStep));
}

/// <summary>Writes the physics messages its object receives as "Object:Message:Other".</summary>
sealed class MessageLog : Behaviour
{
    public List<string> Lines = [];
    public List<Collision> Collisions = [];
    public Vector3 FirstNormal, FirstPoint, FirstRelativeVelocity;
    public int FirstContactCount;

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}:Enter:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Name}:Exit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add($"{Name}:Collision:{collision.collider.Name}");
        if (Collisions.Count == 0)
        {
            FirstContactCount = collision.contactCount;
            FirstNormal = collision.GetContact(0).normal;
            FirstPoint = collision.GetContact(0).point;
            FirstRelativeVelocity = collision.relativeVelocity;
        }
        Collisions.Add(collision);
    }
}

/// <summary>
/// A 12 t bus-like test vehicle built in code: a 2.4 × 1.6 × 10 m box body with its centre of mass low, four
/// wheels 7 m apart on a 2.2 m track, an anti-roll bar per axle, the wheel colliders' defaults. Its origin is
/// at the suspension mounts, which sit 0.65 m above flat ground at rest. As a truck it weighs 8 t and uses
/// the values the wheel collider recommends for one.
/// </summary>
sealed class TestVehicle
{
    public const float RestHeight = 0.65f;

    /// <summary>Height of the mounts above flat ground at rest: wheel radius plus the travel above the target.</summary>
    public float Rest => FrontLeft.radius + FrontLeft.suspensionDistance * (1f - FrontLeft.suspensionSpring.targetPosition);

    public Rigidbody Body = null!;
    public WheelCollider[] Wheels = [];
    public WheelCollider FrontLeft => Wheels[0];
    public WheelCollider FrontRight => Wheels[1];
    public WheelCollider RearLeft => Wheels[2];
    public WheelCollider RearRight => Wheels[3];

    public static TestVehicle Truck(Vector3 position, Quaternion? rotation = null)
    {
        var v = Build(position, rotation);
        v.Body.mass = 8_000f;
        foreach (var w in v.Wheels)
        {
            w.radius = 0.45f;
            w.mass = 150f;
            w.suspensionSpring = new JointSpring { spring = 115_000f, damper = 12_000f, targetPosition = 0.5f };
        }
        return v;
    }

    public static TestVehicle Build(Vector3 position, Quaternion? rotation = null)
    {
        var root = new SceneObject("Vehicle");
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = new Vector3(0f, 1.0f, 0f);
        chassis.size = new Vector3(2.4f, 1.6f, 10f);
        var v = new TestVehicle { Body = root.AddComponent<Rigidbody>() };
        v.Body.mass = 12_000f;
        v.Body.centerOfMass = new Vector3(0f, 0.2f, 0f);
        v.Body.sleepDisabled = true;
        v.Body.angularDrag = 0.5f;
        v.Wheels =
        [
            Wheel(root, "FrontLeft", new Vector3(-1.1f, 0f, -3.5f)),
            Wheel(root, "FrontRight", new Vector3(1.1f, 0f, -3.5f)),
            Wheel(root, "RearLeft", new Vector3(-1.1f, 0f, 3.5f)),
            Wheel(root, "RearRight", new Vector3(1.1f, 0f, 3.5f)),
        ];
        Bar(root, v.Wheels[0], v.Wheels[1]);
        Bar(root, v.Wheels[2], v.Wheels[3]);
        return v;
    }

    static WheelCollider Wheel(SceneObject root, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj.AddComponent<WheelCollider>();
    }

    static void Bar(SceneObject root, WheelCollider left, WheelCollider right)
    {
        var bar = root.AddComponent<AntiRollBar>();
        bar.wheelLeft = left;
        bar.wheelRight = right;
    }

    public void Motor(float torque)
    {
        RearLeft.motorTorque = torque;
        RearRight.motorTorque = torque;
    }

    public void Brake(float torque)
    {
        foreach (var w in Wheels) w.brakeTorque = torque;
    }

    public void Steer(float degrees)
    {
        FrontLeft.steerAngle = degrees;
        FrontRight.steerAngle = degrees;
    }

    /// <summary>Forward speed along the body's −Z (m/s).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Vector3.Transform(-Vector3.UnitZ, Body.rotation));

    /// <summary>How far the body's up axis leans from vertical, in degrees.</summary>
    public float Tilt => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, Body.rotation).Y, -1f, 1f)) * 180f / MathF.PI;
}
