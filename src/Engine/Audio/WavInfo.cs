/*
 * Walks the chunks of a RIFF WAV stream to learn its format and how many bytes of audio it holds.
 * Read checks the 12-byte file header, then hops from chunk to chunk; Format validates the format
 * chunk and returns a value that has no data length yet, and the data chunk after it fills that in
 * and ends the walk. The samples themselves are never read. What the checks reject leaves as an
 * InvalidDataException, while errors from opening the file pass through unchanged.
 */
using System.Buffers.Binary;

namespace Ridgehaul.Engine;

/// <summary>
/// Reads and checks the format and length of a RIFF WAV file without decoding it. Every file that is not
/// a plain, whole PCM or float WAV (a damaged chunk, a size past the end of the file, 4-bit samples, 0 Hz,
/// no channels, a block size that does not fit its format, no data) is an <see cref="InvalidDataException"/>
/// saying what is wrong.
/// </summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384_000;
    public const int MaxChannels = 8;

    const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>
    /// Data bytes over bytes per second: 352,800 bytes at 44,100 Hz, 2 channels and 16 bits is
    /// 352,800 / 176,400 = 2 seconds. A default value divides zero by zero and gives NaN.
    /// </summary>
    public float Seconds => DataBytes / (float)((long)SampleRate * Channels * (BitsPerSample / 8));

    public static WavInfo Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream);
    }

    /// <summary>Reads the header chunks from the stream's start; the stream must be able to seek.</summary>
    public static WavInfo Read(Stream stream)
    {
        var length = stream.Length;
        Span<byte> head = stackalloc byte[12];
        if (length < 12 || !Fill(stream, head)) throw new InvalidDataException("not a RIFF WAV file (too short)");
        if (!head[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a RIFF WAV file");
        if (!head[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAVE file");

        WavInfo? format = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        long position = 12;
        // Fewer than 8 bytes left cannot hold a chunk header, so a short tail is ignored.
        while (position + 8 <= length)
        {
            stream.Position = position;
            if (!Fill(stream, chunk)) break;
            var id = chunk[..4];
            if (!IsChunkId(id)) throw new InvalidDataException($"damaged chunk header at byte {position}");
            // Held as a long, so a size above int.MaxValue stays positive and the bounds check
            // below cannot overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = position + 8;
            if (size > length - body)
                throw new InvalidDataException($"the '{Name(id)}' chunk claims {size} bytes but only {length - body} follow");

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"the format chunk is {size} bytes, too short");
                // Only the first 16 bytes are used; a longer chunk's extra bytes are skipped by
                // the position step below.
                if (!Fill(stream, fmt)) throw new InvalidDataException("the format chunk is cut short");
                format = Format(fmt);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new InvalidDataException("the audio data comes before its format");
                if (size > int.MaxValue) throw new InvalidDataException($"{size} bytes of audio is too long");
                return f with { DataBytes = (int)size };
            }
            // Chunks start on even offsets, so an odd size has a pad byte after it: a body at 20
            // with 17 bytes puts the next header at 38.
            position = body + size + (size & 1);
        }
        throw new InvalidDataException(format is null ? "no format chunk" : "no audio data");
    }

    static WavInfo Format(ReadOnlySpan<byte> fmt)
    {
        var encoding = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (encoding is not (Pcm or Float or Extensible)) throw new InvalidDataException($"unsupported WAV encoding {encoding} (PCM or float only)");
        if (channels is < 1 or > MaxChannels) throw new InvalidDataException($"{channels} channels (1 to {MaxChannels})");
        if (rate is < MinSampleRate or > MaxSampleRate) throw new InvalidDataException($"a sample rate of {rate} Hz ({MinSampleRate} to {MaxSampleRate})");
        // Extensible takes the integer sizes, as its sub-format is not looked at; 64-bit samples
        // pass only as Float.
        var bitsFit = encoding == Float ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!bitsFit) throw new InvalidDataException($"{bits}-bit samples ({(encoding == Float ? "32 or 64" : "8, 16, 24 or 32")} for this encoding)");
        if (blockAlign != channels * bits / 8)
            throw new InvalidDataException($"a block of {blockAlign} bytes does not fit {channels} channels of {bits} bits");
        return new WavInfo(channels, (int)rate, bits, 0);
    }

    static bool IsChunkId(ReadOnlySpan<byte> id)
    {
        foreach (var b in id)
            if (b is < 0x20 or > 0x7E) return false;
        return true;
    }

    static string Name(ReadOnlySpan<byte> id) => System.Text.Encoding.ASCII.GetString(id);

    /// <summary>
    /// Turns an early end of stream into false, so each caller picks its own message or leaves the
    /// loop.
    /// </summary>
    static bool Fill(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }
}
