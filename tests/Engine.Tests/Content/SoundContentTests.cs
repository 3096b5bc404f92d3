/*
 * Checks the shipped sound files against a table of expected length, sample rate and looping.
 * Every name in the table becomes one case of both tests, which read the file with the small
 * strict WAV parser below, independent of the engine's own reader. One test looks at format,
 * length and loudness, the other at the edges, where a sudden step would be heard as a click. A
 * clip that is not in the table is not checked.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ridgehaul.Engine.Tests.Content;

public class SoundContentTests
{
    static readonly string SoundsFolder = Path.Combine(AppContext.BaseDirectory, "content", "sounds");

    /// <summary>Every clip the game plays: rough length in seconds, sample rate, whether it loops.</summary>
    static readonly Dictionary<string, (double Seconds, int Rate, bool Loops)> Expected = new()
    {
        ["buttonClick"] = (0.06, 44100, false),
        ["coinPick"] = (0.2, 44100, false),
        ["purchase"] = (0.6, 44100, false),
        ["levelComplete"] = (2.0, 44100, false),
        ["levelWin"] = (3.5, 44100, false),
        ["coinsCounting"] = (1.0, 44100, true),
        ["bip"] = (0.12, 44100, false),
        ["beep"] = (0.3, 44100, false),
        ["hit"] = (0.25, 44100, false),
        ["waterSplash"] = (1.2, 44100, false),
        ["journeyStart"] = (1.2, 44100, false),
        ["reached"] = (1.0, 44100, false),
        ["coinCollecting"] = (0.3, 44100, false),
        ["insects"] = (2.0, 44100, true),
        ["checkPoint"] = (0.5, 44100, false),
        ["mud"] = (0.6, 44100, false),
        ["menuMusic"] = (16.0, 22050, true),
        ["gameplayMusic"] = (16.0, 22050, true),
        ["engineLoop"] = (1.0, 44100, true),
        ["tyreSkid"] = (1.0, 44100, true),
    };

    public static TheoryData<string> Clips => new(Expected.Keys);

    [Theory, MemberData(nameof(Clips))]
    public void Clip_is_16_bit_mono_pcm_of_sane_length_with_headroom(string name)
    {
        var (seconds, rate, _) = Expected[name];
        var (fileRate, samples) = ReadWav(Path.Combine(SoundsFolder, name + ".wav"));

        Assert.Equal(rate, fileRate);
        // The length may differ by a fifth from the table: a clip listed with 2.0 s may last from
        // 1.6 to 2.4 s.
        Assert.InRange(samples.Length / (double)rate, seconds * 0.8, seconds * 1.2);
        // Widened to int first, because Math.Abs throws for the lowest short, -32768, which has no
        // positive counterpart.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.True(peak < short.MaxValue, $"{name} hits full scale");
        Assert.InRange(peak, 16384, 29204); // between -6 and -1 dBFS: clearly audible, never clipping
    }

    [Theory, MemberData(nameof(Clips))]
    public void Clip_starts_and_ends_without_a_click(string name)
    {
        bool loops = Expected[name].Loops;
        var (_, samples) = ReadWav(Path.Combine(SoundsFolder, name + ".wav"));

        if (!loops)
        {
            // A clip played once starts from silence and returns to it, so its first and last
            // samples must lie near zero: 64 is 1/512 of full scale.
            Assert.InRange(samples[0], (short)-64, (short)64);
            Assert.InRange(samples[^1], (short)-64, (short)64);
            return;
        }
        // Played round, the waveform must bend across the loop point no more sharply than it does
        // anywhere near it; a cut in the wrong place shows up as a kink far beyond its neighbours.
        const int around = 256;
        int n = samples.Length;
        // The second difference: zero on a straight line, large at a kink. The index wraps round,
        // so Bend(0) uses the last sample as its left neighbour and Bend(n - 1) the first as its
        // right one.
        int Bend(int i) => Math.Abs(samples[(i + 1) % n] - 2 * samples[i % n] + samples[(i + n - 1) % n]);
        int atLoop = Math.Max(Bend(n - 1), Bend(0));
        int nearby = 0;
        // Starts at 1 to leave out the two bends at the loop point, which would otherwise be
        // compared with themselves. It covers 255 positions on either side.
        for (int i = 1; i < around; i++) nearby = Math.Max(nearby, Math.Max(Bend(i), Bend(n - 1 - i)));
        Assert.True(atLoop <= nearby, $"{name} kinks by {atLoop} at its loop point (sharpest bend nearby: {nearby})");
    }

    /// <summary>
    /// Walks the chunks of a RIFF file and returns the rate and samples, failing the test on
    /// anything but mono 16-bit PCM. Chunks with other ids are stepped over.
    /// </summary>
    static (int Rate, short[] Samples) ReadWav(string path)
    {
        Assert.True(File.Exists(path), $"missing {path}");
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 12 && Tag(b, 0) == "RIFF" && Tag(b, 8) == "WAVE", $"{path} is not a RIFF/WAVE file");
        // The RIFF size field leaves out its own 8-byte header, so a truncated file or one with
        // trailing bytes fails here.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));

        int? rate = null;
        short[]? samples = null;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            string id = Tag(b, pos);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            var body = b.AsSpan(pos + 8);
            // A size above int.MaxValue reads as negative and is caught by the first half of the
            // check, before it can be used to move the position.
            Assert.True(size >= 0 && size <= body.Length, $"{path}: chunk '{id}' runs past the end");
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));      // PCM
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..])); // mono
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                // The byte rate must agree with the rest: 2 bytes a sample, so 22050 Hz gives
                // 44100 bytes a second.
                Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(body[12..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
            }
            else if (id == "data")
            {
                Assert.True(rate is not null, $"{path}: data before fmt");
                // An odd size would leave half a sample over.
                Assert.True(size % 2 == 0 && size > 0, $"{path}: bad data size {size}");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // Chunks are padded to an even length and the pad byte is not counted in the size: a
            // body of 5 bytes moves the position by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        Assert.True(rate is not null && samples is not null, $"{path} lacks a fmt or data chunk");
        return (rate.Value, samples);
    }

    static string Tag(byte[] b, int offset) => Encoding.ASCII.GetString(b, offset, 4);
}
