using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// A ground probe under one wheel: every frame a ray goes 5 m straight down from the object to the first
/// solid that is not the vehicle itself. Ground of a road surface (<see cref="physicMaterial"/>, or one of
/// <see cref="roadMaterials"/>: a vehicle drives paved, gravel and dirt roads alike) shows
/// <see cref="roadParticle"/> and stops <see cref="mudsParticle"/>; any other ground the other way round.
/// Nothing within reach changes nothing. Only a change is applied, so a frame on the same ground costs one
/// ray and nothing is logged.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class WheelRayCaster : Behaviour
{
    const float Reach = 5f;

    /// <summary>The surface that counts as road.</summary>
    public PhysicsMaterial? physicMaterial;

    /// <summary>Further surfaces that count as road.</summary>
    public PhysicsMaterial[] roadMaterials = [];

    public SceneObject? roadParticle;
    public SceneObject? mudsParticle;

    Rigidbody? _own;

    /// <summary>Whether the last ground found was road (null before any ground was found).</summary>
    public bool? OnRoad { get; private set; }

    protected override void Start() => _own = GetComponentInParent<Rigidbody>();

    protected override void Update()
    {
        if (Ground() is not { } ground) return;
        var road = IsRoad(ground.sharedMaterial);
        if (OnRoad == road && Showing(roadParticle, road) && Showing(mudsParticle, !road)) return;
        OnRoad = road;
        Show(roadParticle, road);
        Show(mudsParticle, !road);
    }

    /// <summary>
    /// An effect with a particle system is started and stopped, its object left active: the last particles
    /// fall on, and the wheel's hierarchy stays as it is (objects under a wheel switched on and off as the
    /// ground changed slowed the vehicle measurably). Any other object is switched on or off.
    /// </summary>
    static void Show(SceneObject? effect, bool on)
    {
        if (effect is null) return;
        if (effect.GetComponent<ParticleSystem>() is { } particles)
        {
            if (!effect.ActiveSelf) effect.SetActive(true);
            if (on && !particles.isPlaying) particles.Play();
            else if (!on && particles.isPlaying) particles.Stop();
            return;
        }
        effect.SetActive(on);
    }

    /// <summary>Whether an effect shows: its particle system playing, or the object switched on.</summary>
    public static bool Shows(SceneObject? effect) =>
        effect is not null && effect.ActiveSelf && (effect.GetComponent<ParticleSystem>() is not { } p || p.isPlaying);

    bool IsRoad(PhysicsMaterial? surface)
    {
        if (surface is null) return false;
        if (surface == physicMaterial) return true;
        for (var i = 0; i < roadMaterials.Length; i++)
            if (roadMaterials[i] == surface) return true;
        return false;
    }

    static bool Showing(SceneObject? effect, bool on) => effect is null || Shows(effect) == on;

    /// <summary>The nearest solid below within reach that is not part of this vehicle.</summary>
    Collider? Ground() =>
        Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, Reach, Physics.AllLayers, QueryTriggerInteraction.Ignore, _own) ? hit.collider : null;
}
