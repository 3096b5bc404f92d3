using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Feedback;

namespace Ridgehaul.Game.Vehicle;

// Hard knocks: a solid that does not give way (a tree trunk, a rock, a wall, a barrier) struck at speed plays
// the hit sound louder the faster the blow, shakes the camera and rumbles the pad; the obstacles' own surface
// gives the bounce. Loose furniture (it has a rigid body once it gives way) and the ground under the wheels do not count.
public sealed partial class M_CarController
{
    /// <summary>Closing speed (m/s) below which a touch is no knock.</summary>
    public const float ImpactMinSpeed = 1.5f;

    /// <summary>Closing speed (m/s) at which a knock is felt at full strength.</summary>
    public const float ImpactFullSpeed = 14f;

    /// <summary>A contact whose normal leans further from level than this (its up component) is ground, not an obstacle.</summary>
    const float ObstacleNormalUp = 0.6f;

    /// <summary>Knocks closer together than this (s of game time) are one (several boxes of the body strike at once).</summary>
    const float ImpactGap = 0.3f;

    /// <summary>The closing speed (m/s) of the latest knock, and its strength 0…1; 0 before the first.</summary>
    public float lastImpactSpeed, lastImpactStrength;

    /// <summary>How many knocks the vehicle has taken.</summary>
    public int impactCount;

    float _lastImpactAt = float.NegativeInfinity;

    /// <summary>Puts the vehicle's wheels on their layer, so they roll through furniture that gives way.</summary>
    void SetWheelLayer()
    {
        PhysicsLayers.Apply();
        foreach (var wheel in SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true)) wheel.SceneObject.Layer = PhysicsLayers.Wheels;
    }

    void ReactToImpact(Collision collision)
    {
        if (collision.rigidbody is not null || collision.collider.isTrigger || collision.contactCount == 0) return;
        var normal = collision.GetContact(0).normal;
        if (MathF.Abs(normal.Y) > ObstacleNormalUp) return;
        var closing = Vector3.Dot(collision.relativeVelocity, normal);
        if (closing < ImpactMinSpeed || Time.time - _lastImpactAt < ImpactGap) return;
        _lastImpactAt = Time.time;
        var strength = Math.Clamp((closing - ImpactMinSpeed) / (ImpactFullSpeed - ImpactMinSpeed), 0f, 1f);
        lastImpactSpeed = closing;
        lastImpactStrength = strength;
        impactCount++;

        if (SoundManager.instance is { IsDestroyed: false } sound) sound.PlayOneShotClip(sound.hitClip, 0.35f + 0.65f * strength);
        CameraShake.instance?.Shake(0.25f + 0.75f * strength, 0.3f + 0.4f * strength);
        Haptics.Pulse(0.35f + 0.65f * strength, 0.12f + 0.3f * strength);
    }
}
