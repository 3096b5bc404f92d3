/*
 * Takes a good WAV file, damages one field or cuts it short, and checks the error that comes out
 * of loading a scene which uses it. For each case a temporary content folder gets the broken sound
 * and a small scene naming it, and the harness loads that scene by name. A last test reads the
 * undamaged clip directly, which confirms the layout that the byte offsets rest on.
 */
using System.Buffers.Binary;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Audio;

/// <summary>
/// Broken WAV files made from a shipped clip, loaded the way a scene loads its sounds: each one fails the
/// scene with a content error naming the scene, the field and the sound file, on the device-less backend.
/// </summary>
public class WavReaderTests
{
    static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "sounds", "bip.wav"));

    // The shipped clip's layout: "RIFF" size "WAVE", "fmt " 16 (encoding, channels, rate, byte rate,
    // block align, bits), then "data" and its size at byte 40.
    static byte[] With(Action<byte[]> change)
    {
        // The shipped bytes are shared by all cases, so each change is made on a copy. Otherwise
        // one fault would leak into the next case.
        var file = (byte[])Shipped.Clone();
        change(file);
        return file;
    }

    static void U16(byte[] f, int at, int v) => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(at), (ushort)v);
    static void U32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(at), v);

    /// <summary>
    /// Offsets follow the layout above. The format body starts at byte 20, so a cut at 30 leaves 10
    /// of its 16 bytes, and a cut at 36 ends exactly behind it with no data chunk. The 4-bit case
    /// also sets the block align to 1, so that the bit depth is what gets reported, not the block
    /// size. A block of 7 fails because one channel of 16 bits takes 2 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "a chunk id that is not text", With(f => { f[12] = 0xFF; f[13] = 0xFE; f[14] = 0x00; f[15] = 0xD8; }), "damaged chunk header at byte 12" },
        { "a data size of 0x7fffffff", With(f => U32(f, 40, 0x7fffffff)), "the 'data' chunk claims 2147483647 bytes" },
        { "a format size of 0xffffffff", With(f => U32(f, 16, 0xffffffff)), "the 'fmt ' chunk claims 4294967295 bytes" },
        { "4-bit samples", With(f => { U16(f, 34, 4); U16(f, 32, 1); }), "4-bit samples" },
        { "0 Hz", With(f => U32(f, 24, 0)), "a sample rate of 0 Hz" },
        { "no channels", With(f => U16(f, 22, 0)), "0 channels" },
        { "a compressed encoding", With(f => U16(f, 20, 2)), "unsupported WAV encoding 2" },
        { "a block size that does not fit", With(f => U16(f, 32, 7)), "a block of 7 bytes does not fit 1 channels of 16 bits" },
        { "cut short inside the format", Shipped[..30], "the 'fmt ' chunk claims 16 bytes but only 10 follow" },
        { "cut short before the data", Shipped[..36], "no audio data" },
        { "not RIFF at all", "OggS not a wave"u8.ToArray(), "not a RIFF WAV file" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_wav_fails_the_scene_with_an_error_naming_the_file(string fault, byte[] wav, string reason)
    {
        var content = Directory.CreateTempSubdirectory("ridgehaul-wav-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            Directory.CreateDirectory(Path.Combine(content, "sounds"));
            File.WriteAllBytes(Path.Combine(content, "sounds", "bad.wav"), wav);
            // The clip field of a component refers to the sound, so the scene load itself has to
            // read the file.
            File.WriteAllText(Path.Combine(content, "scenes", "Noisy.json"),
                """{"objects":[{"name":"Thing","components":[{"type":"Settings","clip":"sounds/bad.wav"}]}]}""");
            using var h = new EngineHarness(extraContent: content);
            var op = h.Runtime.Scenes.LoadAsync("Noisy");
            h.Step(2);
            // A failed load does not count as done; the failure shows in Error instead.
            Assert.False(op.IsDone, fault);
            // The error leads from the scene file through object and component field to the sound
            // file, and the reason follows it.
            Assert.Contains("scenes/Noisy.json: Thing Settings.clip: sounds/bad.wav: cannot be read as AudioClip: ", op.Error);
            Assert.Contains(reason, op.Error);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_shipped_clip_reads_with_its_format_and_length()
    {
        var info = WavInfo.Read(new MemoryStream(Shipped));
        Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
        Assert.Equal(BinaryPrimitives.ReadInt32LittleEndian(Shipped.AsSpan(40)), info.DataBytes);
        // One channel of 16 bits at 44100 Hz is 88200 bytes a second, so 0.12 s is about 10584
        // bytes of data.
        Assert.InRange(info.Seconds, 0.11f, 0.13f);
    }
}
