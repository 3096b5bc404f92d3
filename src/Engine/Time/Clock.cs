namespace Ridgehaul.Engine;

/// <summary>The runtime's clocks. Game time is scaled and stands still at a time scale of 0; real time is not.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame never counts for more than this (after a stall, a focus loss or a breakpoint).</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Timed waits end this much early at most, so float rounding never costs a whole frame.</summary>
    public const double TimeTolerance = 1e-5;

    float _timeScale = 1f;

    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }
}

/// <summary>Time as seen by the game code running in the current runtime.</summary>
public static class Time
{
    static Clock C => Runtime.RequireCurrent().Clock;

    /// <summary>Seconds of game time since start (scaled).</summary>
    public static float time => (float)C.GameTime;
    public static double timeAsDouble => C.GameTime;
    /// <summary>Scaled seconds of this frame; inside FixedUpdate, the fixed step.</summary>
    public static float deltaTime => C.InFixedStep ? Clock.FixedStep : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Seconds of real time since start, unaffected by the time scale.</summary>
    public static float realtimeSinceStartup => (float)C.RealTime;
    public static float fixedDeltaTime => Clock.FixedStep;
    public static int frameCount => (int)C.FrameCount;
    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
