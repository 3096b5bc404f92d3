using System.Diagnostics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Autoplay;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Consent;

namespace Ridgehaul.Bench;

/// <summary>
/// Plays a level with the autopilot and times it: the load (wall time from asking for the gameplay scene to the
/// level manager holding the level's <see cref="LevelInfo"/>), every frame of the first second of game time
/// after that, the first second of the driving screen (its bytes and worst frame), and then each frame of steady
/// driving, for a number of seconds of game time or until the level is decided. Headless frames take no real time of their own, so the loading screen's designed
/// minimum display (counted in game time) costs only its own cheap frames here.
/// </summary>
sealed class LevelPlayer(Runtime runtime)
{
    public LevelFigures? Play(int mode, int level, float driveSeconds)
    {
        if (Start(mode, level) is not { } started) return null;
        var (pilot, loadMs, worst) = started;
        if (!ToDriving(pilot)) return null;

        // The driving screen's first second: its own start, counted apart from steady driving.
        long startBytes = 0;
        var startWorst = 0.0;
        var steadyFrom = runtime.Clock.GameTime + 1f;
        while (runtime.Clock.GameTime < steadyFrom && pilot.Level is { IsDriving: true } && pilot.Result is null)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var f0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            startWorst = Math.Max(startWorst, Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            startBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var capacity = (int)(driveSeconds * 60f) + 1;
        var samples = new double[capacity];
        var count = 0;
        long bytes = 0;
        var allocating = 0;
        var drivingUntil = runtime.Clock.GameTime + driveSeconds;
        while (count < capacity && runtime.Clock.GameTime < drivingUntil && pilot.Level is { IsDriving: true } && pilot.Result is null)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var f0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            samples[count++] = Stopwatch.GetElapsedTime(f0).TotalMicroseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (allocated > 0) allocating++;
        }
        if (count == 0)
        {
            Console.Error.WriteLine($"level: {mode}:{level} was never driven");
            return null;
        }
        var driven = samples.AsSpan(0, count).ToArray();
        Array.Sort(driven);
        return new LevelFigures(mode, level, loadMs, worst, driven[count / 2], driven[Math.Min(count - 1, count * 99 / 100)], bytes / (double)count, allocating, count,
            startBytes, startWorst);
    }

    /// <summary>Loads the level and plays the first second after it came in: the autopilot, the load time and that second's worst frame.</summary>
    (Autopilot Pilot, double LoadMs, double WorstMs)? Start(int mode, int level)
    {
        var pilot = Pilot();
        var progress = DatabaseManager.instance!;
        progress.SetCurrentMode(mode);
        progress.SetCurrentLevel(level);
        progress.SetCurrentVehicle(0);

        var t0 = Stopwatch.GetTimestamp();
        runtime.Scenes.Load(LevelCatalog.GameplayScene(mode));
        var frames = 0;
        while (pilot.Level?.levelInfo is null)
        {
            if (++frames > 600)
            {
                Console.Error.WriteLine($"level: {mode}:{level} did not start in 600 frames");
                return null;
            }
            runtime.Frame();
        }
        var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var worst = 0.0;
        var until = runtime.Clock.GameTime + 1f;
        while (runtime.Clock.GameTime < until)
        {
            var f0 = Stopwatch.GetTimestamp();
            runtime.Frame();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
        }
        return (pilot, loadMs, worst);
    }

    /// <summary>Plays on through the opening view and the objective to the driving screen; false when it never came.</summary>
    bool ToDriving(Autopilot pilot)
    {
        for (var i = 0; i < 3_000 && pilot.Level is { IsDriving: false } && pilot.Result is null; i++)
        {
            ConsentForm.Shown?.Consent();
            runtime.Frame();
        }
        if (pilot.Level is { IsDriving: true }) return true;
        Console.Error.WriteLine("level: the driving screen never came up");
        return false;
    }

    /// <summary>The level, loaded and played up to a second of steady driving: its level manager, or null.</summary>
    public GameManager? StartDriving(int mode, int level)
    {
        if (Start(mode, level) is not { } started || !ToDriving(started.Pilot)) return null;
        var pilot = started.Pilot;
        var steadyFrom = runtime.Clock.GameTime + 1f;
        while (runtime.Clock.GameTime < steadyFrom && pilot.Level is { IsDriving: true } && pilot.Result is null) runtime.Frame();
        return pilot.Level;
    }

    Autopilot Pilot()
    {
        foreach (var existing in Find.All<Autopilot>())
            if (!existing.IsDestroyed) return existing;
        var holder = new SceneObject("Autopilot");
        holder.MarkPersistent();
        return holder.AddComponent<Autopilot>();
    }
}
