using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Platform.Feedback;

namespace Ridgehaul.Game.World;

/// <summary>
/// A prop the player's vehicle can knock over (a cone, a crate): the first touch gives it a rigid body so it
/// tumbles, shakes the camera and buzzes the pad; 15 s of game time later it stands again where it started.
/// While it lies about, further hits are ignored. Put such props on <see cref="PhysicsLayers.Loose"/>, so the
/// vehicle's wheels roll through them rather than climbing them.
/// Listens to: trigger entry and solid contact by the "Player". Raises: nothing.
/// </summary>
public sealed class PropScript : Behaviour
{
    /// <summary>Seconds of game time a knocked-over prop lies before it is put back.</summary>
    public const float ResetDelay = 15f;

    /// <summary>How hard the camera shakes on a knock-over.</summary>
    public const float ShakeStrength = 0.7f;

    /// <summary>Mass (kg) of the rigid body it gets when knocked over: light enough that a vehicle barely feels it.</summary>
    public float mass = 1f;

    public Rigidbody? rb;
    public Collider[] m_colliders = [];
    public Vector3 startPos;
    public Quaternion startRot = Quaternion.Identity;

    public bool IsKnockedOver => rb is not null;

    protected override void Start()
    {
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        m_colliders = SceneObject.GetComponents<Collider>().ToArray();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (rb is null && StaticObjects.IsPlayer(other)) KnockOver(withSound: true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (rb is null && StaticObjects.IsPlayer(collision)) KnockOver(withSound: false);
    }

    void KnockOver(bool withSound)
    {
        rb = SceneObject.AddComponent<Rigidbody>();
        if (mass > 0f && float.IsFinite(mass)) rb.mass = mass;
        Invoke(DestroyRigidbody, ResetDelay);
        CameraShake.instance?.Shake(ShakeStrength, 0.5f);
        if (withSound && SoundManager.instance is { } sound) sound.PlayOneShotClip(sound.hitClip);
        Haptics.Pulse(1f, 0.25f);
        foreach (var c in m_colliders)
            if (IsAlive(c)) c.isTrigger = false;
    }

    /// <summary>Puts the prop back on its start pose, takes the rigid body away and makes its colliders triggers again.</summary>
    public void DestroyRigidbody()
    {
        Transform.SetPositionAndRotation(startPos, startRot);
        Destroy(rb);
        rb = null;
        foreach (var c in m_colliders)
            if (IsAlive(c)) c.isTrigger = true;
    }
}
