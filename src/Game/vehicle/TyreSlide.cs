using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// How hard a tyre is sliding, 0 (rolling with the road) to 1 (well past its grip), from how fast its contact
/// patch still scrubs over the ground once the grip has done what it can (<see cref="WheelCollider.slideSpeed"/>):
/// spinning, locked or sliding sideways. Below <see cref="Start"/> m/s the tyre grips; at <see cref="Full"/> it is
/// sliding outright.
/// </summary>
public static class TyreSlide
{
    public const float Start = 0.3f, Full = 2.5f;

    /// <summary>Below this ground speed (m/s) nothing slides audibly.</summary>
    public const float QuietSpeed = 1.5f;

    public static float Amount(WheelCollider? wheel, float groundSpeed)
    {
        if (wheel is null || groundSpeed < QuietSpeed || !wheel.isGrounded) return 0f;
        return Math.Clamp((wheel.slideSpeed - Start) / (Full - Start), 0f, 1f);
    }
}
