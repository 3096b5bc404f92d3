namespace Ridgehaul.Tools.SoundSynth;

/// <summary>
/// The few transcendental functions the synth needs, built from +, -, *, / only, so every
/// machine and runtime produces the same bits (libm's sin/exp may differ in the last place,
/// which is enough to flip a rounded sample and break the byte-for-byte check).
/// </summary>
internal static class DspMath
{
    const double TwoPi = 6.283185307179586;
    const double Ln2 = 0.6931471805599453;

    /// <summary>Sine of a phase given in cycles (1.0 = one full turn).</summary>
    public static double Sin(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        double sign = 1;
        if (p >= 0.5) { p -= 0.5; sign = -1; }
        if (p > 0.25) p = 0.5 - p;
        double x = p * TwoPi, x2 = x * x;
        // Taylor series to x^13: error below 1e-7 on [0, pi/2].
        return sign * x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110 * (1 - x2 / 156))))));
    }

    public static double Cos(double cycles) => Sin(cycles + 0.25);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2, term = 1, sum = 1;
        for (int i = 1; i <= 14; i++) { term *= r / i; sum += term; }
        return Math.ScaleB(sum, (int)k);
    }

    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Bb2" (equal temperament, A4 = 440 Hz).</summary>
    public static double Hz(string note) => MidiHz(Midi(note));

    public static double MidiHz(int midi) => 440 * Exp((midi - 69) * (Ln2 / 12));

    public static int Midi(string note)
    {
        int step = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note: {note}"),
        };
        int i = 1;
        if (note[i] == '#') { step++; i++; }
        else if (note[i] == 'b') { step--; i++; }
        return 12 * (int.Parse(note.AsSpan(i)) + 1) + step;
    }
}

/// <summary>Deterministic white noise: xorshift32 from a fixed seed.</summary>
internal sealed class Noise(uint seed)
{
    uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next sample, uniform in [-1, 1).</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2.0 / 16777216.0) - 1.0;
    }

    public double Range(double low, double high) => low + (high - low) * (Next() * 0.5 + 0.5);
}

/// <summary>
/// A phase accumulator for voices whose pitch moves; fixed pitches can use <c>Sin(f * t)</c> directly.
/// Saw and square are band-limited with polyBLEP so high notes don't alias.
/// </summary>
internal sealed class Osc(int rate, double phase = 0)
{
    double _phase = phase - Math.Floor(phase), _dt;

    /// <summary>Current phase in cycles, then advances by one sample at <paramref name="hz"/>.</summary>
    public double Step(double hz)
    {
        double p = _phase;
        _dt = hz / rate;
        _phase += _dt;
        _phase -= Math.Floor(_phase);
        return p;
    }

    public double Sine(double hz) => DspMath.Sin(Step(hz));

    public double Saw(double hz)
    {
        double p = Step(hz);
        return 2 * p - 1 - Blep(p, _dt);
    }

    public double Square(double hz)
    {
        double p = Step(hz);
        double q = p + 0.5;
        q -= Math.Floor(q);
        return (p < 0.5 ? 1 : -1) + Blep(p, _dt) - Blep(q, _dt);
    }

    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>Amplitude envelopes as functions of seconds since note-on.</summary>
internal static class Env
{
    /// <summary>Linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? t / attack : DspMath.Exp(-(t - attack) / tau);

    /// <summary>
    /// Attack, exponential decay towards the sustain level while the key is held for
    /// <paramref name="gate"/> seconds, then a smooth release to silence.
    /// </summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t, attack, decay, sustain);
        double u = (t - gate) / release;
        if (u >= 1) return 0;
        return Held(gate, attack, decay, sustain) * (1 - u) * (1 - u);
    }

    static double Held(double t, double attack, double decay, double sustain) =>
        t < attack ? t / attack : sustain + (1 - sustain) * DspMath.Exp(-(t - attack) / decay);
}

/// <summary>One-pole low/high-pass.</summary>
internal sealed class OnePole(int rate)
{
    double _z, _cutoff = -1, _a;

    public double LowPass(double x, double cutoff)
    {
        if (cutoff != _cutoff) { _cutoff = cutoff; _a = 1 - DspMath.Exp(-6.283185307179586 * cutoff / rate); }
        _z += _a * (x - _z);
        return _z;
    }

    public double HighPass(double x, double cutoff) => x - LowPass(x, cutoff);
}

/// <summary>
/// Two-pole state-variable filter (trapezoidal, so it stays stable while the cutoff sweeps).
/// The band-pass output is scaled to unity gain at the centre.
/// </summary>
internal sealed class Svf(int rate)
{
    double _ic1, _ic2, _cutoff = -1, _q = -1, _a1, _a2, _a3, _k;

    public double LowPass(double x, double cutoff, double q = 0.707) { Run(x, cutoff, q, out _, out var low); return low; }

    public double BandPass(double x, double cutoff, double q = 1) { Run(x, cutoff, q, out var band, out _); return _k * band; }

    public double HighPass(double x, double cutoff, double q = 0.707)
    {
        Run(x, cutoff, q, out var band, out var low);
        return x - _k * band - low;
    }

    void Run(double x, double cutoff, double q, out double band, out double low)
    {
        if (cutoff != _cutoff || q != _q)
        {
            _cutoff = cutoff;
            _q = q;
            double c = Math.Min(cutoff, 0.45 * rate) / (2.0 * rate);
            double g = DspMath.Sin(c) / DspMath.Cos(c);
            _k = 1 / q;
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }
        double v3 = x - _ic2;
        band = _a1 * _ic1 + _a2 * v3;
        low = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * band - _ic1;
        _ic2 = 2 * low - _ic2;
    }
}
