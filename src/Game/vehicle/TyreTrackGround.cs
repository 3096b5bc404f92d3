using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>A soft ground that takes tyre prints (<see cref="TyreTracks"/>): its surface, and the print's colour there (alpha: how plain).</summary>
public sealed class TyreTrackGround
{
    public PhysicsMaterial? surface;
    public Color color = new(0.23f, 0.17f, 0.12f, 0.75f);
}
