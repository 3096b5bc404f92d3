/*
 * Builds the whole file in one exactly sized buffer, header fields at fixed offsets and then the
 * samples, all little-endian on any machine, so equal clips give equal bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ridgehaul.Tools.SoundSynth;

/// <summary>Encodes a clip as a canonical 44-byte-header RIFF/WAVE file: PCM, 16-bit, mono.</summary>
internal static class WavWriter
{
    const int HeaderSize = 44;

    public static byte[] Encode(Clip clip)
    {
        // Two bytes per sample keeps this even, so the data chunk needs no RIFF pad byte.
        int dataSize = clip.Samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        Ascii(span, 0, "RIFF");
        // Leaves out the first 8 bytes, the tag and this field: 3 samples make 6 data bytes, so 42
        // here in a 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        Ascii(span, 8, "WAVE");
        Ascii(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);                  // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);                   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);                   // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);                   // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);                  // bits per sample
        Ascii(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], clip.Samples[i]);
        return bytes;
    }

    /// <summary>
    /// Writes no terminator or padding, so a tag must be four characters long to fill its field,
    /// hence the space in "fmt ".
    /// </summary>
    static void Ascii(Span<byte> span, int offset, string tag) => Encoding.ASCII.GetBytes(tag, span[offset..]);
}
