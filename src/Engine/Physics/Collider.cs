namespace Ridgehaul.Engine;

/// <summary>A physics shape on a scene object (being written).</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>A solid contact between two colliders (being written).</summary>
public sealed class Collision
{
    public Collider? collider;
}
