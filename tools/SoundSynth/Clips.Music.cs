/*
 * Renders four eight-bar loops, all by the same path. A Score turns bars and beats into seconds,
 * and the instruments write notes onto the looping track or onto a separate bus for the lead and,
 * where there are any, the drums. The lead bus goes through Echo before it is mixed in, and a last
 * filter runs over the whole mix before Finish names the clip. Chords, bass and drums follow the
 * bar index, while each melody is a string of note:beats whose lengths add up to the loop's 32
 * beats. Filters and echoes carry state from sample to sample, so each use has its own.
 */
using static Ridgehaul.Tools.SoundSynth.DspMath;
using static Ridgehaul.Tools.SoundSynth.Instruments;

namespace Ridgehaul.Tools.SoundSynth;

// The music loops: the menu's and one for each game mode's levels. Both are a whole number of bars and render onto looping tracks, so
// notes that ring past the end wrap round into the start: the file loops without a seam.
internal static partial class Clips
{
    static Clip MenuMusic()
    {
        // A beat lasts half a second here and a bar two, so the eight bars make 16 seconds.
        const double bpm = 120;
        var t = Score.LoopOfBars(Track.MusicRate, bpm, bars: 8);
        var score = new Score(bpm);
        // One row per bar: the loop below runs to chords.Length, so the number of rows must stay
        // equal to the bars given to LoopOfBars.
        string[][] chords =
        [
            ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["G3", "B3", "D4"],
            ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["A3", "D4", "F4"], ["G3", "B3", "D4"],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            foreach (var note in chords[bar]) Pad(t, score.At(4 * bar), score.BarSeconds * 0.92, Hz(note), 0.1);
            // the chord picked out in eighths, an octave up
            int[] tones = chords[bar].Select(n => Midi(n) + 12).ToArray();
            // Eight eighths fill the bar by climbing to the root an octave higher and coming back:
            // C4 E4 G4 gives C5 E5 G5 C6 G5 E5 C5 E5. Each chord needs at least three notes for
            // this.
            int[] arp = [tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1], tones[0], tones[1]];
            for (int i = 0; i < arp.Length; i++) Pluck(t, score.At(4 * bar + 0.5 * i), MidiHz(arp[i]), 0.3, i % 2 == 0 ? 0.13 : 0.09);
        }
        score.Line(0, "C2:2 G2:2 A2:2 E2:2 F2:2 C2:2 G2:2 D2:2 C2:2 G2:2 A2:2 E2:2 D2:2 A2:2 G2:2 D2:1 B1:1",
            (start, length, hz) => WarmBass(t, start, length * 0.85, hz, 0.5));

        var lead = t.Bus();
        score.Line(0, "E5:3 D5:1 C5:2 E5:2 A4:3 C5:1 D5:4 E5:2 G5:2 A5:3 G5:1 F5:2 E5:1 D5:1 D5:3 r:1",
            (start, length, hz) => SoftLead(lead, start, length * 0.9, hz, 0.22));
        // Run on the lead's own bus before mixing, so pads, plucks and bass stay dry. Three
        // quarters of a beat is 0.375 s, which puts the first repeat between the beats.
        lead.Process(Echo(t.Rate, score.At(0.75), feedback: 0.35, wet: 0.4));
        t.Mix(lead);

        var warmth = new OnePole(t.Rate);
        var dc = new OnePole(t.Rate);
        t.Process((_, x) => dc.HighPass(warmth.LowPass(x, 5000), 25));
        return t.Finish("menuMusic");
    }

    static Clip GameplayMusic()
    {
        const double bpm = 126;
        var t = Score.LoopOfBars(Track.MusicRate, bpm, bars: 8);
        var score = new Score(bpm);
        // The drums share this one generator in call order, so adding, removing or moving a hit
        // changes the noise that later hits get.
        var noise = new Noise(2001);
        string[] roots = ["A1", "F1", "C2", "G1"];
        string[][] stabs = [["A3", "C4", "E4"], ["A3", "C4", "F4"], ["G3", "C4", "E4"], ["G3", "B3", "D4"]];

        var drums = t.Bus();
        for (int bar = 0; bar < 8; bar++)
        {
            // True for bars 3 and 7, counted from zero: the last of each four-bar round gets the
            // busier kick that leads back to the first root.
            bool turn = bar % 4 == 3;
            score.Steps(bar, turn ? "x...x...x...x.o." : "x...x...x...x...", (start, level) => Kick(drums, start, level, noise));
            score.Steps(bar, bar == 7 ? "....x.......x.oo" : "....x.......x...", (start, level) => Snare(drums, start, 0.55 * level, noise));
            score.Steps(bar, "o.x.o.x.o.x.o.xo", (start, level) => Hat(drums, start, 0.22 * level, noise));
            if (bar % 2 == 1) score.Steps(bar, "..............x.", (start, _) => Hat(drums, start, 0.14, noise, open: true));

            int root = Midi(roots[bar % 4]);
            // Grouped 3 + 3 + 2 in eighths, each group ending on the octave: over A1 it plays A1
            // A1 A2, A1 A1 A2, A1 A2.
            int[] line = [root, root, root + 12, root, root, root + 12, root, root + 12];
            for (int i = 0; i < line.Length; i++)
                DriveBass(t, score.At(4 * bar + 0.5 * i), score.At(0.5) * 0.75, MidiHz(line[i]), 0.32);
            for (int beat = 0; beat < 4; beat++)
                foreach (var note in stabs[bar % 4]) Pluck(t, score.At(4 * bar + beat + 0.5), Hz(note), 0.09, 0.07);
        }
        Crash(drums, 0, 0.25, noise);
        t.Mix(drums, 0.6);

        var lead = t.Bus();
        score.Line(0, "E5:1.5 D5:0.5 C5:1 A4:1 C5:1.5 A4:0.5 F4:2 E5:1.5 G5:0.5 E5:1 C5:1 D5:1.5 B4:0.5 G4:2"
            + " A5:0.5 G5:0.5 E5:0.5 G5:0.5 A5:1 C6:1 A5:0.5 G5:0.5 F5:1 C5:2"
            + " E5:0.5 G5:0.5 C6:1 G5:0.5 E5:0.5 C5:1 D5:0.5 E5:0.5 G5:1 B5:1.5 r:0.5",
            (start, length, hz) => HookLead(lead, start, length * 0.85, hz, 0.16));
        lead.Process(Echo(t.Rate, score.At(0.75), feedback: 0.25, wet: 0.25));
        t.Mix(lead);

        var dc = new OnePole(t.Rate);
        // Tanh keeps the summed parts between -1 and 1 by rounding peaks off: a sum of 2 becomes
        // about 0.95. Bending an uneven wave can shift its average away from zero, so the
        // high-pass comes after it.
        t.Process((_, x) => dc.HighPass(Tanh(0.9 * x), 25));
        return t.Finish("gameplayMusic");
    }

    /// <summary>The parking courses: an unhurried 100 bpm shuffle in F, brushed drums under soft chords and a light lead.</summary>
    static Clip ParkingMusic()
    {
        const double bpm = 100;
        var t = Score.LoopOfBars(Track.MusicRate, bpm, bars: 8);
        var score = new Score(bpm);
        var noise = new Noise(3001);
        string[][] chords = [["F3", "A3", "C4", "E4"], ["D3", "F3", "A3", "C4"], ["G3", "Bb3", "D4", "F4"], ["C3", "E3", "G3", "Bb3"]];
        string[] roots = ["F2", "D2", "G2", "C2"];

        var drums = t.Bus();
        for (int bar = 0; bar < 8; bar++)
        {
            score.Steps(bar, "x.......x.......", (start, level) => Kick(drums, start, 0.7 * level, noise));
            score.Steps(bar, "....x.......x...", (start, level) => Snare(drums, start, 0.3 * level, noise));
            // The sixteen steps are sixteenths. Hits fall on each beat and on the sixteenth just
            // before the next one, which gives the shuffle its lilt.
            score.Steps(bar, "x..xx..xx..xx..x", (start, level) => Hat(drums, start, 0.12 * level, noise));
            foreach (var note in chords[bar % 4]) Pad(t, score.At(4 * bar), score.BarSeconds * 0.9, Hz(note), 0.07);
            int root = Midi(roots[bar % 4]);
            // One note per beat: root, fifth, octave, fifth, so F2 walks F2 C3 F3 C3.
            int[] walk = [root, root + 7, root + 12, root + 7];
            for (int i = 0; i < walk.Length; i++) WarmBass(t, score.At(4 * bar + i), score.At(1) * 0.8, MidiHz(walk[i]), 0.4);
        }
        t.Mix(drums, 0.5);

        var lead = t.Bus();
        score.Line(0, "A4:1.5 C5:0.5 F5:2 E5:1 D5:1 C5:2 D5:1.5 F5:0.5 Bb5:2 A5:1 G5:1 E5:2"
            + " F5:1.5 A5:0.5 C6:2 Bb5:1 A5:1 F5:2 G5:1 E5:1 C5:1 E5:1 F5:3 r:1",
            (start, length, hz) => SoftLead(lead, start, length * 0.85, hz, 0.16));
        lead.Process(Echo(t.Rate, score.At(0.5), feedback: 0.3, wet: 0.3));
        t.Mix(lead);

        var warmth = new OnePole(t.Rate);
        var dc = new OnePole(t.Rate);
        t.Process((_, x) => dc.HighPass(warmth.LowPass(x, 4500), 25));
        return t.Finish("parkingMusic");
    }

    /// <summary>The offroad runs: a hard-driving 140 bpm loop in E minor, pounding drums, a growling bass and a bright hook.</summary>
    static Clip OffroadMusic()
    {
        const double bpm = 140;
        var t = Score.LoopOfBars(Track.MusicRate, bpm, bars: 8);
        var score = new Score(bpm);
        var noise = new Noise(4001);
        string[] roots = ["E1", "C2", "D2", "B1"];
        string[][] stabs = [["E3", "G3", "B3"], ["C3", "E3", "G3"], ["D3", "F#3", "A3"], ["B2", "D#3", "F#3"]];

        var drums = t.Bus();
        for (int bar = 0; bar < 8; bar++)
        {
            bool turn = bar % 4 == 3;
            score.Steps(bar, turn ? "x.x.x...x.x.x.oo" : "x...x.x.x...x.x.", (start, level) => Kick(drums, start, level, noise));
            score.Steps(bar, "....x.......x...", (start, level) => Snare(drums, start, 0.6 * level, noise));
            score.Steps(bar, "xxxxxxxxxxxxxxxx", (start, level) => Hat(drums, start, 0.16 * level, noise));
            int root = Midi(roots[bar % 4]);
            // Every fourth eighth jumps an octave, so a bar on E1 plays E1 E1 E1 E2 twice.
            for (int i = 0; i < 8; i++)
                DriveBass(t, score.At(4 * bar + 0.5 * i), score.At(0.5) * 0.7, MidiHz(i % 4 == 3 ? root + 12 : root), 0.36);
            // Stepping by two and adding 1.5 puts the stabs at beats 1.5 and 3.5, counted from
            // zero, half a beat after each snare.
            for (int beat = 0; beat < 4; beat += 2)
                foreach (var note in stabs[bar % 4]) Pluck(t, score.At(4 * bar + beat + 1.5), Hz(note), 0.08, 0.08);
        }
        Crash(drums, 0, 0.3, noise);
        // Beat 16 is the start of the fifth bar, so this softer crash marks the middle of the
        // loop.
        Crash(drums, score.At(16), 0.2, noise);
        t.Mix(drums, 0.65);

        var lead = t.Bus();
        score.Line(0, "B4:1 E5:1 G5:1 F#5:1 E5:2 B4:2 C5:1 E5:1 G5:1 A5:1 G5:2 E5:2"
            + " D5:1 F#5:1 A5:1 B5:1 A5:2 F#5:2 D#5:1 F#5:1 B5:2 A5:1 F#5:1 r:2",
            (start, length, hz) => HookLead(lead, start, length * 0.8, hz, 0.15));
        lead.Process(Echo(t.Rate, score.At(0.75), feedback: 0.3, wet: 0.25));
        t.Mix(lead);

        var dc = new OnePole(t.Rate);
        t.Process((_, x) => dc.HighPass(Tanh(1.1 * x), 25));
        return t.Finish("offroadMusic");
    }

    /// <summary>A feedback echo whose repeats darken as they fade.</summary>
    static Func<double, double, double> Echo(int rate, double delaySeconds, double feedback, double wet)
    {
        // The delay must round to at least one sample, or the line is empty and the first read
        // fails. The line, its position and the filter live in the returned function, so each bus
        // needs its own Echo, fed one sample at a time in order.
        var line = new double[(int)Math.Round(delaySeconds * rate)];
        var damp = new OnePole(rate);
        int pos = 0;
        return (_, x) =>
        {
            // Read before the slot is overwritten: it holds what was stored line.Length samples
            // ago.
            double delayed = line[pos];
            // Damping sits inside the feedback path, so a sound is filtered once more on each
            // trip. With feedback 0.35 and wet 0.4 the repeats start at 0.4, 0.14 and 0.049 of the
            // note; feedback must stay below 1 for them to die away.
            line[pos] = x + feedback * damp.LowPass(delayed, 3000);
            pos = (pos + 1) % line.Length;
            return x + wet * delayed;
        };
    }
}
