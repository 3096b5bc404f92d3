using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ridgehaul.Engine;

/// <summary>
/// A physics shape on a scene object. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or above it (its <see cref="attachedRigidbody"/>) and moves with it as part of a compound body,
/// at its offset from that body; without one it is static and follows its own transform when game code moves
/// it. The transform's scale applies to the shape's size. A trigger pushes nothing and reports
/// <see cref="Behaviour.OnTriggerEnter"/>/<see cref="Behaviour.OnTriggerExit"/> instead. Changing a size takes
/// effect at the next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;
    PhysicsMaterial? _material;

    internal readonly List<RigidBodyShape> Parts = [];
    internal int Id;
    internal Rigidbody? Owner;
    internal JBody? StaticBody;
    internal bool Registered;
    internal bool Homeless;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;
    internal uint StaticVersion;

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) World?.TriggerFlagChanged(value);
            Changed();
        }
    }

    /// <summary>The surface: friction and bounce against solids, grip for wheels. Null is the default surface.</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            World?.Flush();
            return Owner;
        }
    }

    /// <summary>The world-space box around the shape (empty at the transform's position while not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            World?.Flush();
            if (Parts.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < Parts.Count; i++)
            {
                var box = Parts[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal JBody? Host => Owner?.Body ?? StaticBody;

    /// <summary>Friction used against solids (the material's, or the default).</summary>
    internal float Friction => _material?.dynamicFriction ?? PhysicsMaterial.DefaultFriction;
    internal float Bounciness => _material?.bounciness ?? 0f;

    /// <summary>Call from a property setter whose value changes the shape.</summary>
    protected void Changed() => World?.ColliderChanged(this);

    /// <summary>Whether this collider can only be static or kinematic (a triangle mesh).</summary>
    internal virtual bool NeedsStaticHost => false;

    /// <summary>
    /// Adds this collider's shapes, placed by frame (the collider's pose and scale in the frame of the body
    /// that carries it, about the body's centre of mass).
    /// </summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
}

/// <summary>Where a collider sits in the body carrying it: position, rotation and scale.</summary>
readonly record struct ShapeFrame(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Places a point of the collider's own space.</summary>
    public Vector3 Point(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    /// <summary>
    /// The offset for a primitive centred at center and turned by turn in the collider's own space; false when it
    /// sits at the body's origin unturned and needs no offset shape.
    /// </summary>
    public bool Offset(Vector3 center, Quaternion turn, out JVector translation, out JMatrix rotation)
    {
        var t = Point(center);
        var r = Quaternion.Normalize(Rotation * turn);
        translation = t;
        rotation = JMatrix.CreateFromQuaternion(r);
        return t.LengthSquared() > 1e-12f || MathF.Abs(r.W) < 1f - 1e-7f;
    }

    public static Vector3 Abs(Vector3 v) => Vector3.Max(Vector3.Abs(v), new Vector3(1e-4f));
}

/// <summary>A solid contact that began between two colliders, as seen from one of them.</summary>
/// <remarks>The engine reuses the object after the call: copy what you need to keep.</remarks>
public sealed class Collision
{
    internal readonly List<ContactPoint> Points = [];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body (null for a static one).</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>Velocity of the other side relative to this one at the first contact point, as the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public SceneObject sceneObject => collider.SceneObject;
    public Transform transform => rigidbody?.Transform ?? collider.Transform;

    public int contactCount => Points.Count;
    public IReadOnlyList<ContactPoint> contacts => Points;
    public ContactPoint GetContact(int index) => Points[index];
}

/// <summary>One point of a contact: where, and the surface normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);
