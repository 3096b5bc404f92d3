using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// How many of a vehicle's colliders overlap each trigger volume. The vehicle's body is a compound of
/// boxes and the engine reports every box on its own, so the vehicle as a whole enters a volume with its
/// first box and leaves it with its last. An exit for a box that never entered (the volume was switched off
/// in the step it was touched) is ignored. Allocation-free once every volume has been met.
/// </summary>
sealed class VehicleTriggerOverlaps
{
    readonly Dictionary<Collider, int> _inside = [];

    /// <summary>A box entered the volume: true when it is the vehicle's first.</summary>
    public bool Enter(Collider volume)
    {
        _inside.TryGetValue(volume, out var n);
        _inside[volume] = n + 1;
        return n == 0;
    }

    /// <summary>A box left the volume: true when no box of the vehicle is inside any more.</summary>
    public bool Exit(Collider volume)
    {
        if (!_inside.TryGetValue(volume, out var n)) return false;
        if (n > 1)
        {
            _inside[volume] = n - 1;
            return false;
        }
        _inside.Remove(volume);
        return true;
    }
}
