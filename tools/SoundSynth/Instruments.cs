using static Ridgehaul.Tools.SoundSynth.DspMath;

namespace Ridgehaul.Tools.SoundSynth;

/// <summary>Voices shared by the effect and music recipes. Times in seconds, pitches in Hz.</summary>
internal static class Instruments
{
    /// <summary>Struck bell: a handful of partials, the higher and inharmonic ones dying sooner.</summary>
    public static void Bell(Track t, double start, double hz, double tau, double gain) =>
        t.Voice(start, tau * 6, s =>
            Sin(hz * s) * Env.Perc(s, 0.002, tau)
            + 0.45 * Sin(2 * hz * s) * Env.Perc(s, 0.002, tau * 0.6)
            + 0.25 * Sin(2.76 * hz * s) * Env.Perc(s, 0.001, tau * 0.35)
            + 0.12 * Sin(5.4 * hz * s) * Env.Perc(s, 0.001, tau * 0.2), gain);

    /// <summary>Bright square-ish blip, odd harmonics plus a little octave.</summary>
    public static void Chip(Track t, double start, double seconds, double hz, double gain) =>
        t.Voice(start, seconds, s =>
            (Sin(hz * s) + 0.27 * Sin(3 * hz * s) + 0.12 * Sin(5 * hz * s) + 0.2 * Sin(2 * hz * s))
            * Env.Perc(s, 0.002, seconds * 0.35), gain);

    /// <summary>Brass-like section note: detuned saws behind a filter that opens on the attack.</summary>
    public static void Brass(Track t, double start, double gate, double hz, double gain, double release = 0.15)
    {
        var a = new Osc(t.Rate);
        var b = new Osc(t.Rate, 0.37);
        var filter = new Svf(t.Rate);
        t.Voice(start, gate + release, s =>
        {
            double cutoff = hz * (1.5 + 5 * Env.Perc(s, 0.03, 0.18)) + 300;
            double raw = a.Saw(hz * 0.9985) + b.Saw(hz * 1.0015);
            return filter.LowPass(raw, cutoff, 0.9) * Env.Adsr(s, gate, 0.025, 0.2, 0.75, release);
        }, gain);
    }

    /// <summary>Soft pad: three detuned saws, darkly filtered, slow to swell and to fade.</summary>
    public static void Pad(Track t, double start, double gate, double hz, double gain)
    {
        var oscs = new[] { new Osc(t.Rate, 0.0), new Osc(t.Rate, 0.31), new Osc(t.Rate, 0.67) };
        var filter = new Svf(t.Rate);
        t.Voice(start, gate + 0.9, s =>
        {
            double raw = oscs[0].Saw(hz * 0.996) + oscs[1].Saw(hz) + oscs[2].Saw(hz * 1.004);
            return filter.LowPass(raw, Math.Min(hz * 3, 1100), 0.6) * Env.Adsr(s, gate, 0.45, 1.2, 0.8, 0.9);
        }, gain);
    }

    /// <summary>Plucked string-ish note: a saw whose brightness dies away faster than its level.</summary>
    public static void Pluck(Track t, double start, double hz, double tau, double gain)
    {
        var osc = new Osc(t.Rate);
        var filter = new OnePole(t.Rate);
        var filter2 = new OnePole(t.Rate);
        t.Voice(start, tau * 5, s =>
        {
            double cutoff = hz * (1 + 6 * Exp(-s / 0.07));
            return filter2.LowPass(filter.LowPass(osc.Saw(hz), cutoff), cutoff) * Env.Perc(s, 0.003, tau);
        }, gain);
    }

    /// <summary>Round, warm bass: sine with a little filtered saw for definition.</summary>
    public static void WarmBass(Track t, double start, double gate, double hz, double gain)
    {
        var saw = new Osc(t.Rate);
        var filter = new Svf(t.Rate);
        t.Voice(start, gate + 0.12, s =>
            (Sin(hz * s) + 0.35 * filter.LowPass(saw.Saw(hz), 380, 0.7)) * Env.Adsr(s, gate, 0.008, 0.35, 0.6, 0.12), gain);
    }

    /// <summary>Punchy synth bass: saw plus square sub, filter snapping shut after each attack.</summary>
    public static void DriveBass(Track t, double start, double gate, double hz, double gain)
    {
        var saw = new Osc(t.Rate);
        var sub = new Osc(t.Rate);
        var filter = new Svf(t.Rate);
        t.Voice(start, gate + 0.05, s =>
        {
            double cutoff = 180 + 1400 * Exp(-s / 0.05);
            double raw = saw.Saw(hz) + 0.5 * sub.Square(hz * 0.5);
            return filter.LowPass(raw, cutoff, 1.3) * Env.Adsr(s, gate, 0.003, 0.12, 0.7, 0.05);
        }, gain);
    }

    /// <summary>Gentle singing lead: sine with soft harmonics and a vibrato that creeps in.</summary>
    public static void SoftLead(Track t, double start, double gate, double hz, double gain)
    {
        var osc = new Osc(t.Rate);
        t.Voice(start, gate + 0.3, s =>
        {
            double depth = 0.0045 * Math.Min(1, s / 0.6);
            double p = osc.Step(hz * (1 + depth * Sin(5.2 * s)));
            return (Sin(p) + 0.22 * Sin(2 * p) + 0.08 * Sin(3 * p)) * Env.Adsr(s, gate, 0.05, 0.5, 0.7, 0.3);
        }, gain);
    }

    /// <summary>Bright hook lead: square and saw through a fixed low-pass.</summary>
    public static void HookLead(Track t, double start, double gate, double hz, double gain)
    {
        var sq = new Osc(t.Rate);
        var saw = new Osc(t.Rate, 0.5);
        var filter = new Svf(t.Rate);
        t.Voice(start, gate + 0.08, s =>
            filter.LowPass(0.6 * sq.Square(hz) + 0.4 * saw.Saw(hz * 1.003), 2600, 0.8)
            * Env.Adsr(s, gate, 0.005, 0.15, 0.6, 0.08), gain);
    }

    /// <summary>Kick drum: a sine that drops from about 160 Hz to 50 Hz, with a tiny click on top.</summary>
    public static void Kick(Track t, double start, double gain, Noise noise)
    {
        var osc = new Osc(t.Rate);
        t.Voice(start, 0.35, s =>
            osc.Sine(50 + 110 * Exp(-s / 0.03)) * Env.Perc(s, 0.001, 0.16)
            + 0.15 * noise.Next() * Env.Perc(s, 0.0005, 0.002), gain);
    }

    /// <summary>Snare: a short 185 Hz body under band-passed noise.</summary>
    public static void Snare(Track t, double start, double gain, Noise noise)
    {
        var filter = new Svf(t.Rate);
        t.Voice(start, 0.25, s =>
            0.5 * Sin(185 * s) * Env.Perc(s, 0.001, 0.04)
            + filter.BandPass(noise.Next(), 2200, 0.6) * Env.Perc(s, 0.001, 0.07), gain);
    }

    /// <summary>Hi-hat: high-passed noise, closed or open.</summary>
    public static void Hat(Track t, double start, double gain, Noise noise, bool open = false)
    {
        var filter = new Svf(t.Rate);
        double tau = open ? 0.12 : 0.022;
        t.Voice(start, tau * 6, s => filter.HighPass(noise.Next(), 7000, 0.8) * Env.Perc(s, 0.0005, tau), gain);
    }

    /// <summary>Crash cymbal: a long wash of bright noise.</summary>
    public static void Crash(Track t, double start, double gain, Noise noise)
    {
        var filter = new Svf(t.Rate);
        t.Voice(start, 1.6, s => filter.HighPass(noise.Next(), 4500, 0.6) * Env.Perc(s, 0.002, 0.4), gain);
    }

    /// <summary>Air horn: saws at every given pitch, bending up slightly as the air gets going.</summary>
    public static void Horn(Track t, double start, double gate, double gain, params double[] pitches)
    {
        var oscs = pitches.Select((_, i) => new Osc(t.Rate, 0.23 * i)).ToArray();
        var filter = new Svf(t.Rate);
        t.Voice(start, gate + 0.08, s =>
        {
            double bend = 0.97 + 0.03 * (1 - Exp(-s / 0.04));
            double raw = 0;
            for (int i = 0; i < pitches.Length; i++) raw += oscs[i].Saw(pitches[i] * bend);
            return Tanh(1.6 * filter.LowPass(raw / pitches.Length, 2400, 0.9)) * Env.Adsr(s, gate, 0.015, 0.1, 0.85, 0.08);
        }, gain);
    }
}
