using System.Globalization;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;

namespace Ridgehaul.Game.Autoplay;

/// <summary>
/// Measures how every vehicle drives, on the test track's flat paved pad, with the keys a player would
/// press (W, S, D through <see cref="WalkKeys"/>): the standing start to 50 km/h, the stop from 50 km/h
/// with the brake pedal, the lean of the body in a steady turn pulling about 0.3 g, how quickly the yaw
/// settles once the steering is let go at 30 km/h, and the slide of a full lock at speed. Then the city bus
/// is driven into the fence beside the track at an angle, reset with R and driven on to the finish.
/// One line per figure, "feel.VEHICLE.NAME: value unit", with "FAIL why" after it when the figure is out of
/// its band; the walk is good only when no line failed.
/// </summary>
public sealed class FeelWalk
{
    public const float Kmh50 = 50f / 3.6f, Kmh30 = 30f / 3.6f;

    public static readonly (float Low, float High) ZeroTo50Band = (8f, 15f), StopBand = (18f, 35f), RollBand = (2f, 6f);
    /// <summary>The pull the steady turn is held at, and what counts as about 0.3 g.</summary>
    public const float TurnPull = 0.3f;
    public static readonly (float Low, float High) TurnPullBand = (0.27f, 0.33f);

    public const float YawSettleSeconds = 0.3f, YawSettleDegrees = 2f, FullLockSlipDegrees = 15f;

    /// <summary>Where the fence run starts on the track, and the fence's side of the road (x).</summary>
    public static readonly Vector3 FenceRunStart = new(0f, 0.05f, -184f);
    public const float RoadHalfWidth = 5f, FinishZ = -262f;

    /// <summary>Game seconds the bus has to reach the finish after the reset (from the track's start it takes about 40).</summary>
    public const float FinishSeconds = 100f;

    readonly Runtime _runtime;
    readonly TextWriter _output;
    int _lines, _failed;

    public FeelWalk(Runtime runtime, TextWriter output)
    {
        _runtime = runtime;
        _output = output;
    }

    /// <summary>The figures measured, by "VEHICLE.NAME".</summary>
    public Dictionary<string, float> Figures { get; } = [];

    /// <summary>Measures every vehicle (or the ones named) and runs the fence run; true when no line failed.</summary>
    public bool Run(IReadOnlyList<string>? only = null, bool fenceRun = true)
    {
        var names = only ?? VehicleCatalog.Load()?.vehicles.Select(v => v.name).ToArray() ?? [];
        if (names.Count == 0) Line("feel.vehicles", "FAIL no vehicle catalogue to measure", false);
        var kinds = VehicleCatalog.Load()?.vehicles.ToDictionary(v => v.name, v => v.kind) ?? [];
        foreach (var name in names)
            if (!Closed) Guard($"feel.{name}", () => Measure(name));
        if (only is null && !Closed) Order(names, kinds);
        if (fenceRun && !Closed) Guard("feel.reset_from_fence", FenceRun);
        if (Closed) Line("feel", "FAIL the game was closed before the walk was done", false);
        WalkKeys.For(_runtime).LetGo();
        _output.WriteLine(_failed == 0 ? $"feel: all {_lines} lines ok" : $"feel: {_failed} of {_lines} lines FAIL");
        _output.Flush();
        return _failed == 0;
    }

    bool Closed => _runtime.QuitRequested || _runtime.Backend.CloseRequested;

    void Measure(string name)
    {
        var rig = FeelRig.Load(_runtime, name);
        ZeroTo50AndStop(rig, name);
        SteadyTurn(rig, name);
        YawSettle(rig, name);
        FullLock(rig, name);
    }

    void ZeroTo50AndStop(FeelRig rig, string name)
    {
        rig.Place(FeelRig.PadStart);
        rig.Keys.Press(Key.W);
        var t = 0f;
        var squat = 0f;
        while (rig.ForwardSpeed < Kmh50 && t < 40f)
        {
            rig.Frame();
            t += rig.Dt;
            squat = MathF.Max(squat, -rig.Pitch);
        }
        Figure(name, "zero_to_50", t, "s", ZeroTo50Band, rig.ForwardSpeed < Kmh50 ? $"never reached 50 km/h (top {rig.ForwardSpeed * 3.6f:0} km/h)" : null);
        Figure(name, "pitch_accelerating", squat, "deg", (0.3f, 4f));
        if (rig.ForwardSpeed < Kmh50) return;

        rig.Keys.Release(Key.W);
        rig.Keys.Press(Key.S);
        var from = rig.Body.position;
        var dive = 0f;
        for (t = 0f; rig.ForwardSpeed > 0.05f && t < 20f; t += rig.Dt)
        {
            rig.Frame();
            dive = MathF.Max(dive, rig.Pitch);
        }
        rig.Keys.Release(Key.S);
        var d = rig.Body.position - from;
        Figure(name, "stop_from_50", new Vector2(d.X, d.Z).Length(), "m", StopBand);
        Figure(name, "pitch_braking", dive, "deg", (0.5f, 5f));
    }

    /// <summary>
    /// Full right lock, with the throttle worked to hold the pull at about 0.3 g (the steering gear allows a
    /// little more at low speed); the lean averaged over a steady second and a half.
    /// </summary>
    void SteadyTurn(FeelRig rig, string name)
    {
        rig.Place(FeelRig.PadStart + new Vector3(-25f, 0f, -60f));
        rig.Keys.Press(Key.D);
        // Above the speed where the steering gear starts to narrow the turn, more speed means less pull.
        var fade = rig.Car.Wheels.Select(w => w.wheelCollider?.cornerPullFadeSpeed ?? 0f).Max();
        var fastest = fade > 0f ? fade : Kmh30;
        var pulls = new Queue<(float G, float Roll)>();
        var window = (int)(1.5f / rig.Dt);
        float g = 0f, roll = 0f;
        var steady = false;
        for (var t = 0f; t < 40f && !steady; t += rig.Dt)
        {
            rig.Keys.Set(Key.W, rig.LateralG < TurnPull && rig.ForwardSpeed < fastest);
            rig.Frame();
            pulls.Enqueue((rig.LateralG, MathF.Abs(rig.Roll)));
            if (pulls.Count > window) pulls.Dequeue();
            if (t < 5f || pulls.Count < window) continue;
            g = pulls.Average(p => p.G);
            roll = pulls.Average(p => p.Roll);
            steady = g >= TurnPullBand.Low && g <= TurnPullBand.High && pulls.Max(p => p.G) - pulls.Min(p => p.G) < 0.12f;
        }
        rig.Keys.LetGo();
        Figure(name, "turn_pull", g, "g", TurnPullBand, steady ? null : $"the turn never held a steady pull of about 0.3 g (last {g:0.00} g at {rig.ForwardSpeed * 3.6f:0} km/h)");
        Figure(name, "roll_at_0.3g", roll, "deg", RollBand);
    }

    /// <summary>At 30 km/h a second of right steering, then let go: how long the yaw takes to settle, and how far it turns meanwhile.</summary>
    void YawSettle(FeelRig rig, string name)
    {
        rig.Place(FeelRig.PadStart + new Vector3(-30f, 0f, 0f));
        var held = 0f;
        for (var t = 0f; t < 30f && held < 2f; t += rig.Dt)
        {
            rig.Cruise(Kmh30);
            rig.Frame();
            held = MathF.Abs(rig.ForwardSpeed - Kmh30) < 0.4f ? held + rig.Dt : 0f;
        }
        rig.Keys.Press(Key.D);
        for (var t = 0f; t < 1f; t += rig.Dt)
        {
            rig.Cruise(Kmh30);
            rig.Frame();
        }
        var turning = MathF.Abs(rig.YawRate);
        rig.Keys.Release(Key.D);
        var released = rig.Heading;
        var settled = 0f;
        var after = 0f;
        for (var t = 0f; t < 2f; t += rig.Dt)
        {
            rig.Cruise(Kmh30);
            rig.Frame();
            if (MathF.Abs(rig.YawRate) > 1f) settled = t + rig.Dt;
            after = MathF.Max(after, MathF.Abs(FeelRig.Wrap(rig.Heading - released)));
        }
        rig.Keys.LetGo();
        Figure(name, "yaw_rate_turning_30", turning, "deg/s", (5f, 90f));
        Figure(name, "yaw_settle", settled, "s", (0f, YawSettleSeconds));
        Figure(name, "yaw_after_release", after, "deg", (0f, YawSettleDegrees));
    }

    /// <summary>At 50 km/h (or the vehicle's best) the steering held at full right lock for four seconds: the widest slide.</summary>
    void FullLock(FeelRig rig, string name)
    {
        rig.Place(FeelRig.PadStart + new Vector3(20f, 0f, 0f));
        rig.Keys.Press(Key.W);
        for (var t = 0f; t < 25f && rig.ForwardSpeed < Kmh50; t += rig.Dt) rig.Frame();
        var entry = rig.ForwardSpeed;
        rig.Keys.Press(Key.D);
        float slip = 0f, tilt = 0f;
        for (var t = 0f; t < 4f; t += rig.Dt)
        {
            rig.Frame();
            slip = MathF.Max(slip, rig.SlipAngle);
            tilt = MathF.Max(tilt, rig.Tilt);
        }
        rig.Keys.LetGo();
        Figure(name, "full_lock_entry", entry * 3.6f, "km/h", (40f, 80f));
        Figure(name, "full_lock_slip", slip, "deg", (0f, FullLockSlipDegrees), tilt > 20f ? $"tipped {tilt:0}°" : null);
    }

    void Order(IReadOnlyList<string> names, Dictionary<string, VehicleKind> kinds)
    {
        float Time(string n) => Figures.TryGetValue($"{n}.zero_to_50", out var t) ? t : float.NaN;
        var buses = names.Where(n => kinds.GetValueOrDefault(n) == VehicleKind.Bus).Select(Time).ToList();
        var trucks = names.Where(n => kinds.GetValueOrDefault(n) == VehicleKind.Truck).Select(Time).ToList();
        if (buses.Count > 0 && trucks.Count > 0)
        {
            var ok = buses.Min() > trucks.Max();
            Line("feel.order.buses_slower_than_trucks", ok ? "ok" : $"FAIL the quickest bus ({buses.Min():0.0} s) is not slower than the slowest truck ({trucks.Max():0.0} s)", ok);
        }
        // The empty cargo truck against the two that carry their load (logs, the tipper's bed).
        var empty = Time("CargoTruck");
        var loaded = new[] { "LogTruck", "DumpTruck" }.Where(names.Contains).Select(Time).ToList();
        if (!float.IsNaN(empty) && loaded.Count > 0)
        {
            var ok = loaded.Min() > empty;
            Line("feel.order.loaded_slower_than_empty", ok ? "ok" : $"FAIL a loaded truck ({loaded.Min():0.0} s) is not slower than the empty cargo truck ({empty:0.0} s)", ok);
        }
    }

    /// <summary>
    /// The city bus angled into the fence along the road's left edge, pushing against it, then R: it must
    /// come back upright on the road, facing along it and at rest, and drive on through the finish.
    /// </summary>
    void FenceRun()
    {
        var rig = FeelRig.Load(_runtime, FeelRig.TrackVehicle);
        rig.Place(FenceRunStart);
        rig.Keys.Press(Key.W);
        rig.Keys.Press(Key.A);
        var t = 0f;
        for (; t < 2.2f; t += rig.Dt) rig.Frame();
        rig.Keys.Release(Key.A);
        var angle = MathF.Abs(rig.Heading);
        var fast = false;
        for (; t < 12f; t += rig.Dt)
        {
            rig.Frame();
            fast |= rig.ForwardSpeed > 2.5f;
            if (fast && rig.ForwardSpeed < 0.5f) break;
            if (rig.Body.position.X < -RoadHalfWidth - 3f) break;
        }
        var hit = rig.Body.position;
        if (hit.X > -2.5f) throw new MenuStepFailed($"FAIL the bus never reached the fence (at x = {hit.X:0.0}, z = {hit.Z:0.0})");
        rig.Seconds(2f);                           // pushing on, as a stuck player would
        rig.Keys.LetGo();
        rig.Frame();
        var at = rig.Body.position;
        rig.Keys.Press(Key.R);
        rig.Frame();
        rig.Keys.Release(Key.R);
        rig.Frame();
        var moving = rig.Body.velocity.Length();
        rig.Seconds(2f);
        var p = rig.Body.position;
        var problems = new List<string>();
        if (rig.Tilt > 5f) problems.Add($"it stands {rig.Tilt:0}° off upright");
        if (MathF.Abs(p.X) > RoadHalfWidth - 1.5f) problems.Add($"it is {MathF.Abs(p.X):0.0} m from the road's middle (the road is {2 * RoadHalfWidth:0} m wide)");
        if (MathF.Abs(FeelRig.Wrap(rig.Heading)) > 15f) problems.Add($"it faces {FeelRig.Wrap(rig.Heading):0}° off the road");
        if (moving > 1f) problems.Add($"it was moving at {moving:0.0} m/s after the reset");
        if (p.Z < at.Z - 1f) problems.Add($"it was put ahead of where it was (z = {p.Z:0.0}), not behind");
        if (problems.Count > 0)
            throw new MenuStepFailed($"FAIL after R at the fence (hit at {angle:0}°, x = {hit.X:0.0}, z = {hit.Z:0.0}; R at x = {at.X:0.0}, z = {at.Z:0.0}): {string.Join("; ", problems)}");

        for (t = 0f; t < FinishSeconds && rig.Body.position.Z > FinishZ; t += rig.Dt)
        {
            var x = rig.Body.position.X;
            var aim = Math.Clamp(4f * x, -15f, 15f);          // heading that brings it back to the middle
            var error = aim - FeelRig.Wrap(rig.Heading);
            rig.Keys.Set(Key.A, error > 2f);
            rig.Keys.Set(Key.D, error < -2f);
            rig.Cruise(8f);
            rig.Frame();
        }
        rig.Keys.LetGo();
        if (rig.Body.position.Z > FinishZ)
            throw new MenuStepFailed($"FAIL after the reset it never reached the finish (stopped at z = {rig.Body.position.Z:0.0})");
        Line("feel.reset_from_fence", $"ok (hit at {angle:0}°, reset to x = {p.X:0.0}, z = {p.Z:0.0}, finished)", true);
    }

    void Figure(string vehicle, string name, float value, string unit, (float Low, float High) band, string? problem = null)
    {
        Figures[$"{vehicle}.{name}"] = value;
        var text = value.ToString(value >= 100f ? "0" : "0.00", CultureInfo.InvariantCulture) + " " + unit;
        var ok = problem is null && value >= band.Low && value <= band.High;
        if (!ok) text += " FAIL " + (problem ?? $"outside {band.Low.ToString(CultureInfo.InvariantCulture)}–{band.High.ToString(CultureInfo.InvariantCulture)} {unit}");
        Line($"feel.{vehicle}.{name}", text, ok);
    }

    void Line(string what, string text, bool ok)
    {
        _lines++;
        if (!ok) _failed++;
        _output.WriteLine($"{what}: {text}");
        _output.Flush();
    }

    void Guard(string what, Action step)
    {
        try
        {
            step();
        }
        catch (MenuStepFailed e)
        {
            var message = e.Message.StartsWith("FAIL ", StringComparison.Ordinal) ? e.Message : "FAIL " + e.Message;
            Line(what, message, false);
        }
        catch (Exception e)
        {
            Line(what, $"FAIL stopped by an error: {e.GetType().Name}: {e.Message}", false);
            Log.Error($"The feel walk stopped at {what}: {e}");
        }
        finally
        {
            WalkKeys.For(_runtime).LetGo();
        }
    }
}
