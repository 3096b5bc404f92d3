using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// A ground probe under one wheel: every frame a ray goes 5 m straight down from the object. Ground of the
/// road material (<see cref="physicMaterial"/>) switches <see cref="roadParticle"/> on; any other ground
/// switches it off and <see cref="mudsParticle"/> on. Nothing within reach changes nothing.
/// </summary>
public sealed class WheelRayCaster : Behaviour
{
    const float Reach = 5f;

    public PhysicsMaterial? physicMaterial;
    public SceneObject? roadParticle;
    public SceneObject? mudsParticle;

    protected override void Update()
    {
        if (!Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, Reach)) return;
        if (hit.collider.sharedMaterial == physicMaterial)
        {
            LogExtensions.LogError("Coming", SceneObject);
            roadParticle?.SetActive(true);
        }
        else
        {
            roadParticle?.SetActive(false);
            mudsParticle?.SetActive(true);
        }
    }
}
