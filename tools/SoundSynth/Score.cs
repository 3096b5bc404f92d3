using System.Globalization;

namespace Ridgehaul.Tools.SoundSynth;

/// <summary>Places notes on a beat grid for the music loops.</summary>
internal sealed class Score(double bpm, int beatsPerBar = 4)
{
    public double BeatSeconds => 60.0 / bpm;
    public double BarSeconds => beatsPerBar * BeatSeconds;

    public double At(double beat) => beat * BeatSeconds;

    /// <summary>
    /// Plays a line written as "E5:1.5 D5:0.5 r:1 A3+C4+E4:4": a note or chord (pitches joined
    /// with '+'), a colon and its length in beats; "r" rests. <paramref name="play"/> gets the start
    /// and length in seconds and the pitch in Hz, once per chord note.
    /// </summary>
    public void Line(double startBeat, string line, Action<double, double, double> play)
    {
        double beat = startBeat;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            double length = double.Parse(token.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            var pitches = token[..colon];
            if (pitches != "r")
                foreach (var note in pitches.Split('+'))
                    play(At(beat), At(length), DspMath.Hz(note));
            beat += length;
        }
    }

    /// <summary>A drum pattern over one bar in sixteenths: 'x' hits, 'o' hits softly, '.' rests.</summary>
    public void Steps(int bar, string pattern, Action<double, double> hit)
    {
        double step = beatsPerBar / (double)pattern.Length;
        for (int i = 0; i < pattern.Length; i++)
            if (pattern[i] != '.')
                hit(At(bar * beatsPerBar + i * step), pattern[i] == 'x' ? 1.0 : 0.45);
    }

    /// <summary>A loop track exactly <paramref name="bars"/> bars long.</summary>
    public static Track LoopOfBars(int rate, double bpm, int bars, int beatsPerBar = 4)
    {
        double samples = bars * beatsPerBar * 60.0 / bpm * rate;
        if (Math.Abs(samples - Math.Round(samples)) > 1e-6)
            throw new InvalidOperationException($"{bars} bars at {bpm} bpm isn't a whole number of samples at {rate} Hz");
        return new Track(rate, (int)Math.Round(samples), loop: true);
    }
}
