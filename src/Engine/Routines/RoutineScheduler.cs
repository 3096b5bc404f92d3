/*
 * Runs each routine's body up to its next yield, then files the routine in one of three waiting
 * lists, by the phase that resumes it. Start runs the first stretch at once, inside the caller;
 * after that RunFrame, RunEndOfFrame and RunPhysicsStep pick the routine up from their own list.
 * Stopping sets IsDone without touching the waiting lists, and RunPhase drops such routines when
 * it meets them. An exception in a body or a wait condition is reported and ends that routine
 * alone.
 */
using System.Collections;

namespace Ridgehaul.Engine;

/// <summary>
/// Advances timed routines at their points in the frame: after each physics step, after Update, and at
/// the end of the frame. A routine resumed in a phase that yields again waits for that phase's next turn.
/// </summary>
sealed class RoutineScheduler
{
    readonly Runtime _runtime;
    /// <summary>
    /// Each phase has a list being filled and an empty spare, which RunPhase swaps so that no list
    /// grows while it is looped over.
    /// </summary>
    List<Routine> _frame = [], _frameSpare = [];
    List<Routine> _endOfFrame = [], _endSpare = [];
    List<Routine> _physics = [], _physicsSpare = [];

    public RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Stopped routines still count here until their phase next runs.
    /// </summary>
    public int Running => _frame.Count + _endOfFrame.Count + _physics.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled || owner.IsDestroyed || owner.Destroying)
        {
            // The caller still gets a routine, already done, so yielding it does not wait.
            Log.Error($"A routine of {owner.GetType().Name} was not started: its object '{owner.SceneObject.Path}' is inactive or it is disabled.", owner.SceneObject);
            routine.IsDone = true;
            return routine;
        }
        (owner.Routines ??= []).Add(routine);
        // The routine is listed with its owner first, because the body may stop itself or run to
        // its end in here, and both take it off that list. It may therefore be done already when
        // Start returns.
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        Finish(routine);
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null || list.Count == 0) return;
        // Marking is what stops them: a routine whose body is running now ends when that body next
        // yields or returns.
        for (var i = list.Count - 1; i >= 0; i--) list[i].IsDone = true;
        list.Clear();
    }

    void Finish(Routine routine)
    {
        routine.IsDone = true;
        // Lets go of the bodies at once, as a waiting list may hold the routine until its phase
        // comes round.
        routine.Clear();
        routine.Owner.Routines?.Remove(routine);
    }

    /// <summary>Runs the routine until its next wait, then files it under the phase that resumes it.</summary>
    void Advance(Routine routine)
    {
        while (!routine.IsDone)
        {
            var top = routine.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.Report(e, routine.Owner, "routine");
                Finish(routine);
                return;
            }
            // Must come before Pop and File, since otherwise a stopped routine would be filed
            // again by its last yield.
            if (routine.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                // When a nested body ends, the one that yielded it goes on in the same frame; the
                // routine ends with its outermost body.
                if (!routine.Pop()) { Finish(routine); return; }
                continue;
            }
            if (File(routine, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine).</summary>
    bool File(Routine routine, object? yielded)
    {
        var clock = _runtime.Clock;
        routine.YieldFrame = clock.FrameCount;
        routine.Condition = null;
        routine.Awaited = null;
        switch (yielded)
        {
            case null:
                routine.Kind = Routine.WaitKind.NextFrame;
                _frame.Add(routine);
                return true;
            case WaitForSeconds w:
                routine.Kind = Routine.WaitKind.GameSeconds;
                routine.Until = clock.GameTime + w.Seconds;
                _frame.Add(routine);
                return true;
            case WaitForSecondsRealtime w:
                routine.Kind = Routine.WaitKind.RealSeconds;
                routine.Until = clock.RealTime + w.Seconds;
                _frame.Add(routine);
                return true;
            case WaitForEndOfFrame:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(routine);
                return true;
            case WaitForFixedUpdate:
                routine.Kind = Routine.WaitKind.PhysicsStep;
                _physics.Add(routine);
                return true;
            case WaitUntil w:
                routine.Kind = Routine.WaitKind.Until;
                routine.Condition = w.Condition;
                _frame.Add(routine);
                return true;
            case WaitWhile w:
                routine.Kind = Routine.WaitKind.While;
                routine.Condition = w.Condition;
                _frame.Add(routine);
                return true;
            // Has to stand before the general case: a routine that has ended or been stopped costs
            // no wait.
            case Routine other when other.IsDone:
                return false;
            case Routine other:
                routine.Kind = Routine.WaitKind.Other;
                routine.Awaited = other;
                _frame.Add(routine);
                return true;
            case IEnumerator nested:
                routine.Push(nested);
                return false;
            // An unrecognised value waits one frame, as null does.
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                _frame.Add(routine);
                return true;
        }
    }

    bool Ready(Routine r)
    {
        var clock = _runtime.Clock;
        // Keeps a routine that yielded during this frame's Update from resuming in the same frame:
        // a wait of 0 seconds made on frame 12 ends on frame 13 at the earliest. Waiting on
        // another routine is exempt, so if that one ends earlier in this pass, the waiter resumes
        // in the same pass.
        if (r.Kind != Routine.WaitKind.Other && r.YieldFrame >= clock.FrameCount) return false;
        switch (r.Kind)
        {
            case Routine.WaitKind.GameSeconds: return clock.GameTime >= r.Until - Clock.TimeTolerance;
            case Routine.WaitKind.RealSeconds: return clock.RealTime >= r.Until - Clock.TimeTolerance;
            case Routine.WaitKind.Other: return r.Awaited!.IsDone;
            case Routine.WaitKind.Until:
            case Routine.WaitKind.While:
                bool holds;
                try { holds = r.Condition!(); }
                catch (Exception e)
                {
                    Lifecycle.Report(e, r.Owner, "routine wait condition");
                    // Returning false is not enough to drop the routine; RunPhase looks at IsDone
                    // again before putting it back.
                    Finish(r);
                    return false;
                }
                return r.Kind == Routine.WaitKind.Until ? holds : !holds;
            default: return true;
        }
    }

    /// <summary>After Update: routines waiting for a frame, seconds, a condition or another routine.</summary>
    public void RunFrame() => RunPhase(ref _frame, ref _frameSpare, checkReady: true);

    public void RunEndOfFrame() => RunPhase(ref _endOfFrame, ref _endSpare, checkReady: false);

    /// <summary>
    /// Skips the readiness check, whose frame test would hold back a routine that yields in one
    /// physics step and should resume in another step of the same frame.
    /// </summary>
    public void RunPhysicsStep() => RunPhase(ref _physics, ref _physicsSpare, checkReady: false);

    void RunPhase(ref List<Routine> waiting, ref List<Routine> spare, bool checkReady)
    {
        if (waiting.Count == 0) return;
        var current = waiting;
        // The parameters are refs to the fields, so from here on File adds to the fresh list, and
        // a routine that yields again waits for the next turn.
        waiting = spare;
        spare = current;
        for (var i = 0; i < current.Count; i++)
        {
            var r = current[i];
            // Rechecked at each turn, because a routine advanced earlier in this loop may have
            // stopped this one.
            if (r.IsDone) continue;
            if (checkReady && !Ready(r))
            {
                if (!r.IsDone) waiting.Add(r);
                continue;
            }
            Advance(r);
        }
        // Emptied only after the loop, ready to serve as the list to fill at the next swap.
        current.Clear();
    }
}
