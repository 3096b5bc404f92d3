using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>One driven wheel of an <see cref="OffroadCarController"/>.</summary>
public sealed class Offroad_Wheel
{
    public WheelCollider? wheelCollider;
    public bool Steering;

    /// <summary>Brake torque applied in the last frame.</summary>
    public float brakeTorq;
}
