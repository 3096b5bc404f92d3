using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// How many of a vehicle's colliders overlap each trigger volume. The vehicle's body is a compound of
/// boxes and the engine reports every box on its own, so the vehicle as a whole enters a volume with its
/// first box and leaves it with its last. An exit for a box that never entered (the volume was switched off
/// in the step it was touched) is ignored. Allocation-free once every volume has been met.
/// <para>
/// A vehicle switched off (the pause hides it) ends its overlaps without being told: the engine sends no
/// exits to an object on its way out, and sends the enters again when it comes back. <see cref="Suspend"/>
/// (from the owner's OnDisable) puts the volumes it was in aside; an enter of one of them after the return is
/// the same stay going on, not a new visit, and one that the vehicle is no longer in after its first physics
/// step back is handed out by <see cref="TakeLeft"/> as left, so the owner runs its exit rules after all.
/// </para>
/// </summary>
sealed class VehicleTriggerOverlaps
{
    // Room for the volumes a vehicle is in at once from the start, so entering one allocates nothing.
    readonly Dictionary<Collider, int> _inside = new(32);
    readonly HashSet<Collider> _held = new(32);
    readonly List<Collider> _left = new(32);
    long _backAtStep = -1;

    /// <summary>A box entered the volume: true when it is the vehicle's first.</summary>
    public bool Enter(Collider volume)
    {
        _inside.TryGetValue(volume, out var n);
        _inside[volume] = n + 1;
        if (n == 0 && _held.Remove(volume)) return false;
        return n == 0;
    }

    /// <summary>Whether the volume is one the vehicle was in when it was switched off and has not come back into yet.</summary>
    public bool IsHeld(Collider volume) => _held.Contains(volume);

    /// <summary>A box left the volume: true when no box of the vehicle is inside any more.</summary>
    public bool Exit(Collider volume)
    {
        if (!_inside.TryGetValue(volume, out var n)) return _held.Remove(volume);
        if (n > 1)
        {
            _inside[volume] = n - 1;
            return false;
        }
        _inside.Remove(volume);
        return true;
    }

    /// <summary>
    /// The owner is being switched off: when its object is leaving the scene's active part, the volumes it
    /// is in are put aside until it is back (a component switched off on an active object keeps its counts).
    /// </summary>
    public void Suspend(SceneObject owner)
    {
        if (!Leaving(owner)) return;
        foreach (var volume in _inside.Keys) _held.Add(volume);
        _inside.Clear();
        _backAtStep = -1;
    }

    /// <summary>The owner is on again; the volumes still put aside after the next physics step were left meanwhile.</summary>
    public void Resume() => _backAtStep = _held.Count > 0 ? Steps : -1;

    /// <summary>
    /// Once a physics step has run since <see cref="Resume"/>: the volumes put aside that the vehicle has
    /// not come back into (left, switched off or destroyed while it was away), each handed out once.
    /// </summary>
    public List<Collider> TakeLeft()
    {
        _left.Clear();
        if (_backAtStep < 0 || Steps <= _backAtStep) return _left;
        _backAtStep = -1;
        _left.AddRange(_held);
        _held.Clear();
        return _left;
    }

    static long Steps => Runtime.Current?.Clock.PhysicsStepCount ?? 0;

    static bool Leaving(SceneObject owner)
    {
        for (var t = owner.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf || t.SceneObject.IsDestroyed) return true;
        return false;
    }
}
