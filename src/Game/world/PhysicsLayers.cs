using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>
/// The game's physics layers. Level furniture that gives way (fences, cones, crates) sits on
/// <see cref="Loose"/>: the vehicle's body still pushes it about, but the vehicle's wheels, on
/// <see cref="Wheels"/>, never stand on it, so a knocked-down fence panel is driven over rather than
/// climbed. Everything else is on the default layer 0.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int Loose = 8;
    public const int Wheels = 9;

    /// <summary>Sets the pairs that do not meet in the running physics world (idempotent).</summary>
    public static void Apply() => Physics.IgnoreLayerCollision(Wheels, Loose);
}
