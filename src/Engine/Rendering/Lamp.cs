using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// A lamp's glow: a soft halo of light drawn over its object (a headlamp's or tail lamp's lens) while the scene's
/// lamps are lit (<see cref="RenderSettings.lamps"/>: at dusk and in rain), brightest seen from in front of the lamp
/// and gone seen from behind it; a lamp with a <see cref="reach"/> also lays a soft pool of its light on the ground
/// ahead of it. Nothing by day.
/// </summary>
public sealed class Lamp : Behaviour
{
    internal int Slot = -1;

    /// <summary>The halo's colour at full strength (its alpha scales it).</summary>
    public Color color = Color.FromBytes(0xFF, 0xF4, 0xC8);

    /// <summary>The halo's width, metres.</summary>
    [ContentRange(0, 20)] public float size = 0.8f;

    /// <summary>The way the lamp shines, in the space of the object's root (a vehicle's own axes: forward is −z).</summary>
    public Vector3 facing = -Vector3.UnitZ;

    /// <summary>How far ahead the lamp lights the ground, metres (a headlight's pool of light on the road); 0: none.</summary>
    [ContentRange(0, 60)] public float reach;

    /// <summary>The world direction the lamp shines in (unit length).</summary>
    public Vector3 WorldFacing
    {
        get
        {
            var d = Transform.Root.TransformDirection(facing);
            return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
    }

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
