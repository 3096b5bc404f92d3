using System.Collections;

namespace Ridgehaul.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, EndOfFrame, PhysicsStep, Until, While, Other }

    // The running body on top, the bodies it is nested in below (made only when a routine yields another body:
    // most never do, and a routine started every frame then costs no more than it must).
    internal IEnumerator? Top;
    Stack<IEnumerator>? _outer;
    internal WaitKind Kind;
    internal double Until;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long YieldFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    internal void Push(IEnumerator nested)
    {
        if (Top is not null) (_outer ??= new()).Push(Top);
        Top = nested;
    }

    /// <summary>Drops the top body; false when none is left.</summary>
    internal bool Pop()
    {
        Top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
        return Top is not null;
    }

    internal void Clear()
    {
        Top = null;
        _outer?.Clear();
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }
}
