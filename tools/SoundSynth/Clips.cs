/*
 * Synthesises the game's sound effects and lists them together with the music loops. A recipe
 * makes a track of fixed length, adds voices to it as functions of time, sometimes filters the
 * whole track, and hands it to Finish with the clip's name. In a Voice the time s counts from that
 * voice's own start, while Fill and Process run over the whole track. Sin takes cycles, so Sin(hz
 * * s) is a tone and a phase of 0.5 is half a turn. Filters, oscillators and noise change with
 * each sample they give, so the order of draws is part of the sound.
 */
using static Ridgehaul.Tools.SoundSynth.DspMath;
using static Ridgehaul.Tools.SoundSynth.Instruments;

namespace Ridgehaul.Tools.SoundSynth;

/// <summary>
/// Every clip the game ships, one recipe each. The file name is the clip name plus ".wav".
/// Each recipe seeds its own noise, so recipes are independent and can run in any order.
/// </summary>
internal static partial class Clips
{
    /// <summary>
    /// Holds the recipes themselves, not their results: nothing is rendered until an entry is
    /// called. The recipes are private, so a new one has to be added here to be reached through
    /// this list.
    /// </summary>
    public static readonly Func<Clip>[] All =
    [
        ButtonClick, CoinPick, Purchase, LevelComplete, LevelWin, CoinsCounting, Bip, Beep, Hit,
        WaterSplash, JourneyStart, Reached, CoinCollecting, Insects, CheckPoint, Mud, GateCreak,
        MenuMusic, GameplayMusic, ParkingMusic, OffroadMusic, EngineLoop, TyreSkid,
    ];

    static Clip ButtonClick()
    {
        var t = Track.Effect(0.06);
        var noise = new Noise(101);
        var hp = new Svf(t.Rate);
        // Three layers that die at different speeds: the hiss above 3000 Hz goes first, then the
        // 1900 Hz tick, then the 650 Hz body, so the click darkens as it ends.
        t.Voice(0, 0.06, s =>
            0.8 * hp.HighPass(noise.Next(), 3000) * Env.Perc(s, 0.0003, 0.003)
            + Sin(1900 * s) * Env.Perc(s, 0.0008, 0.01)
            + 0.4 * Sin(650 * s) * Env.Perc(s, 0.001, 0.015));
        return t.Finish("buttonClick", fadeOut: 0.008);
    }

    static Clip CoinPick()
    {
        var t = Track.Effect(0.2);
        // The first note lasts until 0.075 s and the second starts at 0.07 s, so they overlap by 5
        // ms and leave no gap. The second ends exactly with the track, at 0.2 s.
        Chip(t, 0, 0.075, Hz("B5"), 0.8);
        Chip(t, 0.07, 0.13, Hz("E6"), 1);
        return t.Finish("coinPick");
    }

    static Clip Purchase()
    {
        var t = Track.Effect(0.6);
        var noise = new Noise(202);
        var bp = new Svf(t.Rate);
        // the drawer's clunk, then a rising run of bells and a bright "ching"
        t.Voice(0, 0.06, s =>
            bp.BandPass(noise.Next(), 1400, 0.8) * Env.Perc(s, 0.001, 0.008)
            + 0.6 * Sin(210 * s) * Env.Perc(s, 0.001, 0.012));
        string[] run = ["C6", "E6", "G6", "C7"];
        // The bells start at 0.05, 0.115, 0.18 and 0.245 s, and the last argument grows from 0.45
        // to 0.81, so the run builds towards C7.
        for (int i = 0; i < run.Length; i++) Bell(t, 0.05 + 0.065 * i, Hz(run[i]), i == 3 ? 0.1 : 0.08, 0.45 + 0.12 * i);
        var hp = new Svf(t.Rate);
        // Starts at 0.245 s, together with the fourth bell; if the run's spacing changes, this
        // start has to move with it.
        t.Voice(0.245, 0.3, s => hp.HighPass(noise.Next(), 6500) * Env.Perc(s, 0.002, 0.05), 0.35);
        return t.Finish("purchase", fadeOut: 0.04);
    }

    static Clip LevelComplete()
    {
        var t = Track.Effect(2.0);
        string[] pickup = ["G4", "C5", "E5"];
        for (int i = 0; i < pickup.Length; i++) Brass(t, 0.12 * i, 0.1, Hz(pickup[i]), 0.5);
        // The pickup notes come every 0.12 s and this one follows in step at 0.36 s. It ends at
        // 0.58 s, leaving a short breath before the full chord at 0.62 s.
        Brass(t, 0.36, 0.22, Hz("G5"), 0.5);
        foreach (var note in new[] { "C5", "E5", "G5", "C6" }) Brass(t, 0.62, 0.95, Hz(note), 0.32, release: 0.3);
        Brass(t, 0.62, 0.95, Hz("C3"), 0.4, release: 0.3);
        var drum = new Osc(t.Rate);
        // The pitch drops from 92 towards 62 Hz. An oscillator that takes the pitch sample by
        // sample is needed, since Sin(hz * s) with a changing hz would bend the pitch further than
        // the formula says.
        t.Voice(0.62, 0.8, s => drum.Sine(62 + 30 * Exp(-s / 0.05)) * Env.Perc(s, 0.002, 0.2), 0.6);
        Bell(t, 0.62, Hz("C7"), 0.25, 0.15);
        return t.Finish("levelComplete", fadeOut: 0.05);
    }

    static Clip LevelWin()
    {
        var t = Track.Effect(3.5);
        // A beat is about 0.28 s, so the melody, chords and bass, eight beats each, end near 2.24
        // s and leave the rest of the track to the final chord.
        var score = new Score(214);  // a quick 214 bpm, melody in eighths
        var noise = new Noise(303);
        score.Line(0, "C5:0.5 E5:0.5 G5:0.5 C6:0.5 E6:1 C6:1 A5:0.5 C6:0.5 F6:1 G5:0.5 B5:0.5 D6:0.5 F6:0.5",
            (start, length, hz) => { Chip(t, start, length + 0.05, hz, 0.45); Pluck(t, start, hz, 0.25, 0.3); });
        score.Line(0, "C4+E4+G4:4 F4+A4+C5:2 G4+B4+D5:2", (start, length, hz) => Brass(t, start, length * 0.9, hz, 0.16));
        score.Line(0, "C3:1 G2:1 C3:1 G2:1 F2:1 F2:1 G2:1 G2:1", (start, length, hz) => WarmBass(t, start, length * 0.8, hz, 0.45));
        for (int beat = 1; beat < 8; beat += 2) Snare(t, score.At(beat), 0.25, noise);

        // The final chord, bass, kick and crash all start here, on the beat after the eight-beat
        // phrase, so this must follow the length of the lines above.
        double end = score.At(8);
        foreach (var note in new[] { "C5", "E5", "G5", "C6", "E6" }) Brass(t, end, 0.9, Hz(note), 0.22, release: 0.6);
        WarmBass(t, end, 0.9, Hz("C3"), 0.55);
        Kick(t, end, 0.6, noise);
        Crash(t, end, 0.1, noise);
        // Placed from beat 8 and then pushed back 0.3 s, so the four bells sound over the held
        // chord, from about 2.54 to 2.96 s.
        score.Line(8, "C7:0.5 E7:0.5 G7:0.5 C8:0.5", (start, _, hz) => Bell(t, start + 0.3, hz, 0.2, 0.12));
        return t.Finish("levelWin", fadeOut: 0.15);
    }

    static Clip CoinsCounting()
    {
        // twenty ticks a second; the loop holds exactly twenty, so it repeats seamlessly
        var t = Track.EffectLoop(1.0);
        var noise = new Noise(404);
        for (int i = 0; i < 20; i++)
        {
            // Pitch alternates every tick and the accent returns every fourth. Twenty is a
            // multiple of both, so the pattern carries on unbroken from tick 19 to tick 0.
            double hz = i % 2 == 0 ? 2350 : 2200;
            // A fresh filter for each tick keeps the ring of one out of the next. A tick lasts
            // 0.045 s of its 0.05 s slot, so the last one ends at 0.995 s, inside the loop.
            var hp = new Svf(t.Rate);
            t.Voice(i * 0.05, 0.045, s =>
                (Sin(hz * s) + 0.5 * Sin(2.41 * hz * s) + 0.25 * Sin(3.93 * hz * s)) * Env.Perc(s, 0.0005, 0.006)
                + 0.5 * hp.HighPass(noise.Next(), 5000) * Env.Perc(s, 0.0002, 0.0015), i % 4 == 0 ? 1 : 0.8);
        }
        return t.Finish("coinsCounting");
    }

    static Clip Bip()
    {
        var t = Track.Effect(0.12);
        double hz = Hz("E6");
        t.Voice(0, 0.12, s => (Sin(hz * s) + 0.1 * Sin(2 * hz * s)) * Env.Adsr(s, 0.085, 0.003, 0.05, 0.8, 0.03));
        return t.Finish("bip", fadeOut: 0.005);
    }

    static Clip Beep()
    {
        var t = Track.Effect(0.3);
        // The horn is given 0.21 s of the 0.3 s track, which leaves room for its tail before the
        // fade.
        Horn(t, 0, 0.21, 1, Hz("F4"), Hz("A4"));
        return t.Finish("beep", fadeOut: 0.01);
    }

    static Clip Hit()
    {
        var t = Track.Effect(0.25);
        var noise = new Noise(505);
        var lp = new Svf(t.Rate);
        var body = new Osc(t.Rate);
        // The thump falls from 100 towards 55 Hz and is near 72 Hz after 0.03 s. The dull noise on
        // top fades twice as fast, so it is heard as the contact and the tone as the weight.
        t.Voice(0, 0.25, s =>
            body.Sine(55 + 45 * Exp(-s / 0.03)) * Env.Perc(s, 0.001, 0.05)
            + 0.7 * lp.LowPass(noise.Next(), 650, 0.7) * Env.Perc(s, 0.0008, 0.025));
        return t.Finish("hit");
    }

    static Clip WaterSplash()
    {
        var t = Track.Effect(1.2);
        var noise = new Noise(606);
        var impact = new Svf(t.Rate);
        t.Voice(0, 0.2, s => impact.BandPass(noise.Next(), 900, 0.7) * Env.Perc(s, 0.002, 0.035));

        // the sheet of water: noise whose brightness falls away, roughened by a slow random swell
        var sweep = new Svf(t.Rate);
        var lowCut = new OnePole(t.Rate);
        var swell = new OnePole(t.Rate);
        t.Voice(0.005, 1.19, s =>
        {
            // Falls from 4500 Hz to about 2100 Hz at 0.22 s and on towards 700 Hz.
            double cutoff = 700 + 3800 * Exp(-s / 0.22);
            // The absolute value keeps the swell from turning the gain negative, so it never drops
            // below 0.65. This draws from the same noise as the next line, so swapping the two
            // changes the sound.
            double rough = 0.65 + 3 * Math.Abs(swell.LowPass(noise.Next(), 25));
            return lowCut.HighPass(sweep.LowPass(noise.Next(), cutoff, 0.9), 180) * rough * Env.Perc(s, 0.02, 0.28);
        }, 0.9);

        // falling droplets: quick upward chirps scattered through the tail
        for (int i = 0; i < 16; i++)
        {
            // Later drops are quieter: the factor 1.1 - start goes from 0.98 at 0.12 s to 0.15 at
            // 0.95 s. It stays positive only while the latest start is below 1.1.
            double start = noise.Range(0.12, 0.95), f0 = noise.Range(550, 1300), level = noise.Range(0.12, 0.3) * (1.1 - start);
            var drop = new Osc(t.Rate);
            // The pitch climbs in a straight line and reaches 1.9 times f0 after 0.03 s.
            t.Voice(start, 0.05, s => drop.Sine(f0 * (1 + 0.9 * s / 0.03)) * Env.Perc(s, 0.001, 0.01), level);
        }
        return t.Finish("waterSplash", fadeOut: 0.08);
    }

    static Clip JourneyStart()
    {
        var t = Track.Effect(1.2);
        var noise = new Noise(707);
        var bp = new Svf(t.Rate);
        var hp = new OnePole(t.Rate);
        // brakes letting go: a sharp burst of air easing off
        t.Voice(0, 0.75, s =>
            hp.HighPass(bp.BandPass(noise.Next(), 4800 - 1200 * s, 0.5), 1500)
            * (Env.Perc(s, 0.004, 0.08) * 0.6 + Env.Perc(s, 0.01, 0.25) * 0.5), 0.9);
        // Enters at 0.55 s while the air, which lasts until 0.75 s, is still easing off, so the
        // two sounds join without a pause.
        Horn(t, 0.55, 0.47, 0.8, Hz("A3"), Hz("C#4"));
        return t.Finish("journeyStart", fadeOut: 0.03);
    }

    static Clip Reached()
    {
        var t = Track.Effect(1.0);
        string[] chime = ["E5", "G5", "C6"];
        for (int i = 0; i < chime.Length; i++) Bell(t, 0.14 * i, Hz(chime[i]), 0.3 - 0.04 * i, 0.7 + 0.1 * i);
        // Starts with the third chime, at 0.14 * 2 = 0.28 s, and supports its C6 from an octave
        // below.
        Bell(t, 0.28, Hz("C5"), 0.3, 0.35);
        return t.Finish("reached", fadeOut: 0.06);
    }

    static Clip CoinCollecting()
    {
        var t = Track.Effect(0.3);
        var noise = new Noise(808);
        string[] run = ["E6", "B6", "E7", "G#7"];
        // The bells are only 0.035 s apart and each is weaker than the one before, from 0.6 down
        // to 0.36, so the run reads as one glitter and the highest note does not stick out.
        for (int i = 0; i < run.Length; i++) Bell(t, 0.035 * i, Hz(run[i]), 0.05, 0.6 - 0.08 * i);
        var hp = new Svf(t.Rate);
        t.Voice(0, 0.3, s =>
            hp.HighPass(noise.Next(), 7500) * Env.Perc(s, 0.006, 0.06) * (0.6 + 0.4 * Sin(32 * s)), 0.3);
        return t.Finish("coinCollecting", fadeOut: 0.03);
    }

    static Clip Insects()
    {
        // Every pitch is a multiple of 0.5 Hz and every wobble a whole number of cycles per
        // two seconds, so each buzz ends exactly where it began.
        var t = Track.EffectLoop(2.0);
        var noise = new Noise(909);
        for (int i = 0; i < 7; i++)
        {
            // Rounds to the nearest half hertz: 203.3 becomes 203.5, which is 407 whole cycles in
            // the two-second loop.
            double f0 = 0.5 * Math.Round(2 * noise.Range(165, 250));
            // The casts cut to whole numbers, so both rates are multiples of 0.5 Hz, the first
            // from 1 Hz up and the second from 4.5 Hz up. A free value would break the loop's
            // join.
            double rate1 = 0.5 * (2 + (int)noise.Range(0, 6)), rate2 = 0.5 * (9 + (int)noise.Range(0, 8));
            double phase1 = noise.Next(), phase2 = noise.Next(), phase3 = noise.Next();
            double near = 0.5 * (1 + (int)noise.Range(0, 3));
            var wing = new Osc(t.Rate, phase3);
            t.Fill(s =>
            {
                // The pitch strays at most 4.7 % from f0. Both wobbles average out to zero over
                // the loop, so the wing still completes f0 * 2 cycles.
                double hz = f0 * (1 + 0.035 * Sin(rate1 * s + phase1) + 0.012 * Sin(rate2 * s + phase2));
                return wing.Saw(hz) * (0.55 + 0.45 * Sin(near * s + phase3));
            }, noise.Range(0.5, 1));
        }
        var bp = new Svf(t.Rate);
        var hp = new OnePole(t.Rate);
        t.Process((_, x) => hp.HighPass(bp.BandPass(x, 1400, 0.45), 200));
        return t.Finish("insects");
    }

    static Clip CheckPoint()
    {
        var t = Track.Effect(0.5);
        Bell(t, 0, Hz("A5"), 0.1, 0.8);
        // The repeated A5 is stronger than the first, and a faint E6 begins with it at 0.13 s, so
        // the second stroke sounds brighter and not just louder.
        Bell(t, 0.13, Hz("A5"), 0.12, 1);
        Bell(t, 0.13, Hz("E6"), 0.1, 0.3);
        return t.Finish("checkPoint", fadeOut: 0.04);
    }

    /// <summary>A farm gate swinging open: a dry hinge creaking up and down in pitch, then the knock of the leaf at its stop.</summary>
    static Clip GateCreak()
    {
        var t = Track.Effect(1.3);
        var noise = new Noise(1101);
        var creak = new Osc(t.Rate);
        var body = new Svf(t.Rate);
        // a rasping tone: a sawtooth-like buzz whose pitch wanders as the hinge turns, through a wooden body
        t.Voice(0, 1.05, s =>
        {
            // The two swings add up to at most 130 Hz, so the pitch stays between 50 and 310 Hz.
            // Their rates are unrelated, which keeps the creak from sounding like a regular siren.
            double pitch = 180 + 90 * Sin(4.2 * s) + 40 * Sin(11 * s + 0.5);
            double rasp = creak.Sine(pitch) + 0.5 * creak.Sine(pitch * 2.01) + 0.25 * noise.Next();
            // The product of the two sines lies between -1 and 1, so the grip stays between 0.1
            // and 1: the hinge catches and slips but never falls silent through this factor.
            double grip = 0.55 + 0.45 * Sin(23 * s) * Sin(7 * s);
            return body.BandPass(rasp, 900, 1.2) * grip * Env.Perc(s, 0.06, 0.45);
        }, 0.8);
        var knock = new Osc(t.Rate);
        var wood = new Svf(t.Rate);
        // Starts 0.05 s after the creak's voice ends, so the knock stands alone, and runs to the
        // very end of the track, where the fade closes it.
        t.Voice(1.1, 0.2, s => knock.Sine(140 + 60 * Exp(-s / 0.02)) * Env.Perc(s, 0.001, 0.05)
            + 0.5 * wood.BandPass(noise.Next(), 700, 1.5) * Env.Perc(s, 0.001, 0.02));
        return t.Finish("gateCreak", fadeOut: 0.03);
    }

    static Clip Mud()
    {
        var t = Track.Effect(0.6);
        var noise = new Noise(1001);
        var bp = new Svf(t.Rate);
        var lp = new Svf(t.Rate);
        // a wet, wobbling band of noise: the centre slurps up and down a few times
        t.Voice(0, 0.6, s =>
        {
            // The phase of 0.75 starts the centre at its lowest, 100 Hz. It swings up to 540 Hz
            // and back 5.5 times a second, a little over three times in the clip.
            double centre = 320 + 220 * Sin(5.5 * s + 0.75);
            return lp.LowPass(bp.BandPass(noise.Next(), centre, 3.5), 1600) * Env.Perc(s, 0.03, 0.16) * (0.75 + 0.25 * Sin(13 * s));
        }, 2.5);
        var blorp = new Osc(t.Rate);
        t.Voice(0.01, 0.4, s => blorp.Sine(70 + 100 * Exp(-s / 0.08)) * Env.Perc(s, 0.01, 0.1) * (1 + 0.4 * Sin(11 * s)), 0.4);
        var pop = new Osc(t.Rate);
        // The pitch rises from 300 to 780 Hz within 0.06 s, like a bubble bursting late in the
        // squelch.
        t.Voice(0.36, 0.06, s => pop.Sine(300 + 8000 * s) * Env.Perc(s, 0.002, 0.012), 0.3);
        return t.Finish("mud", fadeOut: 0.05);
    }

    static Clip EngineLoop()
    {
        // A six-cylinder diesel at 720 rpm fires 36 times a second: 1225 samples apart, 36 to the
        // loop. Each cylinder is a touch different, which gives the idle its lumpy 6 Hz lope.
        var t = Track.EffectLoop(1.0);
        var noise = new Noise(1101);
        double[] strength = [1.0, 0.86, 0.95, 0.9, 1.05, 0.88];
        // Offsets in samples, early when negative. The first cylinder's must not be negative, or
        // the first firing would start before the track does.
        int[] lateBy = [0, 12, -8, 5, -10, 7];
        for (int i = 0; i < 36; i++)
        {
            int cylinder = i % 6;
            var knock = new Svf(t.Rate);
            // The cast forces a fractional division; whole numbers would give 0 for each start.
            // Firing 1 lands at (1225 + 12) / 44100 = 0.02805 s. The last starts near 0.972 s, so
            // its 0.07 s voice runs past the end and relies on the looping track to wrap it.
            t.Voice((i * 1225 + lateBy[cylinder]) / (double)t.Rate, 0.07, s =>
                Sin(95 * s) * Env.Perc(s, 0.0015, 0.011)
                + 0.45 * Sin(430 * s) * Env.Perc(s, 0.0008, 0.004)
                + 0.5 * Sin(48 * s) * Env.Perc(s, 0.003, 0.018)
                + 0.12 * knock.BandPass(noise.Next(), 2300, 1.5) * Env.Perc(s, 0.0003, 0.003), strength[cylinder]);
        }
        // exhaust breath under the firing
        var breath = t.Bus();
        // The breath swells 36 times a second, in step with the firing, and a whole number of
        // times per loop.
        breath.Fill(s => noise.Next() * (0.6 + 0.4 * Sin(36 * s)));
        var exhaust = new Svf(t.Rate);
        breath.Process((_, x) => exhaust.LowPass(x, 260, 0.8));
        t.Mix(breath, 0.35);

        var lp = new OnePole(t.Rate);
        var dc = new OnePole(t.Rate);
        // The order matters: highs are cut first, Tanh then thickens knocks and breath together,
        // and the high-pass removes any offset the bending leaves.
        t.Process((_, x) => dc.HighPass(Tanh(1.4 * lp.LowPass(x, 2800)), 20));
        return t.Finish("engineLoop");
    }

    static Clip TyreSkid()
    {
        // the squeal's pitch and level wobble a whole number of times per second, so the loop is seamless
        var t = Track.EffectLoop(1.0);
        var noise = new Noise(1201);
        var squeal = new Osc(t.Rate);
        t.Fill(s =>
        {
            // Step returns the running phase, from which the next line takes all three partials,
            // so they stay locked together. The wobbles cancel over a second, leaving 1150 whole
            // cycles; a base of 1150.5 would end half a cycle off and click.
            double p = squeal.Step(1150 + 40 * Sin(3 * s) + 25 * Sin(7 * s + 0.3));
            return (Sin(p) + 0.35 * Sin(2 * p) + 0.15 * Sin(3 * p)) * (0.6 + 0.25 * Sin(5 * s) + 0.15 * Sin(11 * s + 0.6));
        }, 0.55);

        var rubber = t.Bus();
        rubber.Fill(_ => noise.Next());
        var band = new Svf(t.Rate);
        var rumble = new Svf(t.Rate);
        // The band follows the squeal's 3 Hz wobble between 1190 and 1310 Hz, so hiss and tone
        // move as one; the low-passed part adds weight below it.
        rubber.Process((s, x) => band.BandPass(x, 1250 + 60 * Sin(3 * s), 4) + 0.5 * rumble.LowPass(x, 450));
        t.Mix(rubber, 0.7);
        return t.Finish("tyreSkid");
    }
}
