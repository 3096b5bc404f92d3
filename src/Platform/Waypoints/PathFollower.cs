using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Waypoints;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at a steady speed, turning to face where it goes.
/// Reaching waypoint k raises event k of <see cref="waypointEvents"/> (and <see cref="WaypointReached"/>);
/// after the last point it stops (or goes round when the path loops). Pause(0) waits until Resume.
/// Listens to: nothing. Raises: waypointEvents[k], WaypointReached(k), Finished.
/// </summary>
public sealed class PathFollower : Behaviour
{
    const float Arrive = 0.02f;

    public WaypointPath? path;
    public float speed = 1.4f;

    /// <summary>Degrees per second the object turns towards its heading; 0 turns at once.</summary>
    public float turnSpeed = 540f;

    public bool faceDirection = true;

    /// <summary>Start moving as soon as the follower is enabled.</summary>
    public bool moveOnEnable;

    /// <summary>Entry k is raised when waypoint k is reached; grows to the path's length as needed.</summary>
    public List<EventBinding> waypointEvents = [];

    public event Action<int>? WaypointReached;
    public event Action? Finished;

    double _pausedUntil = -1;
    bool _pausedIndefinitely;

    public bool IsMoving { get; private set; }
    public bool IsPaused => _pausedIndefinitely || _pausedUntil > Time.timeAsDouble;

    /// <summary>The waypoint being walked to.</summary>
    public int TargetIndex { get; private set; }

    /// <summary>The current horizontal speed, for walk animations (0 while stopped or paused).</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Assigns the path; the next start walks from its first point.</summary>
    public void SetPath(WaypointPath? newPath)
    {
        path = newPath;
        TargetIndex = 0;
    }

    public EventBinding EventAt(int index)
    {
        while (waypointEvents.Count <= index) waypointEvents.Add(new EventBinding());
        return waypointEvents[index];
    }

    public void StartMove()
    {
        if (path is null || path.Count == 0) return;
        IsMoving = true;
        _pausedIndefinitely = false;
        _pausedUntil = -1;
    }

    public void Stop()
    {
        IsMoving = false;
        CurrentSpeed = 0f;
    }

    /// <summary>Stands still for the given seconds of game time; 0 means until <see cref="Resume"/>.</summary>
    public void Pause(float seconds)
    {
        if (seconds <= 0f) _pausedIndefinitely = true;
        else _pausedUntil = Time.timeAsDouble + seconds;
    }

    public void Resume()
    {
        _pausedIndefinitely = false;
        _pausedUntil = -1;
    }

    protected override void OnEnable()
    {
        if (moveOnEnable) StartMove();
    }

    protected override void Update()
    {
        CurrentSpeed = 0f;
        if (!IsMoving || path is null || IsPaused) return;
        if (TargetIndex >= path.Count) { Stop(); return; }

        var step = speed * Time.deltaTime;
        var position = Transform.Position;
        while (step > 0f && IsMoving)
        {
            var target = path[TargetIndex];
            var toTarget = target - position;
            var distance = toTarget.Length();
            if (distance > step + Arrive)
            {
                var direction = toTarget / distance;
                position += direction * step;
                Face(direction);
                CurrentSpeed = speed;
                break;
            }
            position = target;
            step -= distance;
            Transform.Position = position;
            Reached(TargetIndex);
            if (IsPaused) break;
        }
        Transform.Position = position;
    }

    void Reached(int index)
    {
        EventAt(index).Invoke();
        WaypointReached?.Invoke(index);
        if (path is null) return;
        if (index + 1 < path.Count) TargetIndex = index + 1;
        else if (path.loop) TargetIndex = 0;
        else
        {
            TargetIndex = path.Count;
            Stop();
            Finished?.Invoke();
        }
    }

    void Face(Vector3 direction)
    {
        if (!faceDirection) return;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        var wanted = Transform.LookRotation(flat, Vector3.UnitY);
        if (turnSpeed <= 0f) { Transform.Rotation = wanted; return; }
        var current = Transform.Rotation;
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f)) * 180f / MathF.PI;
        var t = angle < 1e-3f ? 1f : Math.Min(1f, turnSpeed * Time.deltaTime / angle);
        Transform.Rotation = Quaternion.Slerp(current, wanted, t);
    }
}
