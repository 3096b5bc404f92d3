namespace Ridgehaul.Tools.SoundSynth;

/// <summary>A finished clip: 16-bit mono samples ready for the WAV writer.</summary>
internal sealed record Clip(string Name, int SampleRate, short[] Samples);

/// <summary>
/// A mono mixing buffer. A looping track wraps everything written past its end back to the
/// start, so a note ringing over the loop point sounds exactly as it will when the clip repeats.
/// </summary>
internal sealed class Track
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;

    /// <summary>Peak level of every finished clip: -3 dBFS.</summary>
    public const short PeakSample = 23197;

    public Track(int rate, int samples, bool loop)
    {
        Rate = rate;
        Data = new double[samples];
        Loop = loop;
    }

    public static Track Effect(double seconds) => new(EffectRate, Samples(EffectRate, seconds), false);

    public static Track EffectLoop(double seconds) => new(EffectRate, Samples(EffectRate, seconds), true);

    static int Samples(int rate, double seconds) => (int)Math.Round(seconds * rate);

    public int Rate { get; }
    public double[] Data { get; }
    public bool Loop { get; }
    public int Length => Data.Length;

    /// <summary>An empty track of the same shape, for mixing a group separately.</summary>
    public Track Bus() => new(Rate, Length, Loop);

    public void Add(int index, double value)
    {
        if (Loop)
        {
            index %= Length;
            if (index < 0) index += Length;
        }
        else if ((uint)index >= (uint)Length) return;
        Data[index] += value;
    }

    /// <summary>
    /// Adds a voice starting at <paramref name="start"/> seconds and lasting <paramref name="seconds"/>.
    /// <paramref name="sample"/> receives the time since the voice started and is called once per
    /// sample in order, so it may keep oscillator and filter state.
    /// </summary>
    public void Voice(double start, double seconds, Func<double, double> sample, double gain = 1)
    {
        int first = Samples(Rate, start), count = Samples(Rate, seconds);
        int taper = Math.Min(count / 4, Samples(Rate, 0.003));
        for (int i = 0; i < count; i++)
        {
            double v = gain * sample((double)i / Rate);
            int left = count - 1 - i;
            if (left < taper) v *= (double)left / taper; // whatever is still sounding at the end stops without a click
            Add(first + i, v);
        }
    }

    /// <summary>
    /// Writes a continuous sound over the whole track, sample by sample (no end taper, unlike
    /// <see cref="Voice"/>: on a loop the end runs straight on into the start).
    /// </summary>
    public void Fill(Func<double, double> sample, double gain = 1)
    {
        for (int i = 0; i < Length; i++) Data[i] += gain * sample((double)i / Rate);
    }

    /// <summary>
    /// Runs an effect over the whole track in place; it receives the time in seconds and the input
    /// sample. On a loop the effect first runs once round the loop to settle its state, so its output
    /// carries on across the loop point without a seam.
    /// </summary>
    public void Process(Func<double, double, double> effect)
    {
        if (Loop)
            for (int i = 0; i < Length; i++) effect((double)i / Rate, Data[i]);
        for (int i = 0; i < Length; i++) Data[i] = effect((double)i / Rate, Data[i]);
    }

    public void Mix(Track other, double gain = 1)
    {
        for (int i = 0; i < Length; i++) Data[i] += gain * other.Data[i];
    }

    /// <summary>
    /// Fades a one-shot in and out so it starts and ends on silence, scales the peak to
    /// <see cref="PeakSample"/> and rounds to 16 bits. Loops are left unfaded.
    /// </summary>
    public Clip Finish(string name, double fadeOut = 0.02)
    {
        if (!Loop)
        {
            Fade(Math.Min(Samples(Rate, 0.001), Length / 4), fromStart: true);
            Fade(Math.Min(Samples(Rate, fadeOut), Length / 4), fromStart: false);
        }
        double peak = 0;
        foreach (var x in Data) peak = Math.Max(peak, Math.Abs(x));
        if (peak == 0) throw new InvalidOperationException($"{name} is silent");
        double gain = PeakSample / peak;
        var samples = new short[Length];
        for (int i = 0; i < Length; i++) samples[i] = (short)Math.Round(Data[i] * gain);
        return new Clip(name, Rate, samples);
    }

    void Fade(int count, bool fromStart)
    {
        for (int i = 0; i < count; i++)
        {
            double w = 0.5 - 0.5 * DspMath.Cos(0.5 * i / count);
            Data[fromStart ? i : Length - 1 - i] *= w;
        }
    }
}
