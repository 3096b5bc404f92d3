namespace Ridgehaul.Engine;

/// <summary>Reads the format and length of a RIFF WAV file without decoding it.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    public float Seconds => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0
        ? 0f
        : DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    public static WavInfo Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || new string(reader.ReadChars(4)) != "RIFF")
            throw new InvalidDataException("not a RIFF WAV file");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (size < 0) throw new InvalidDataException("bad chunk size");
            if (id == "fmt ")
            {
                var format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                if (format != 1 && format != 3 && format != -2) throw new InvalidDataException($"unsupported WAV encoding {format}");
                stream.Position += size - 16;
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException("data before format");
                return new WavInfo(channels, rate, bits, (int)Math.Min(size, stream.Length - stream.Position));
            }
            else
            {
                stream.Position += size + (size & 1);
            }
        }
        throw new InvalidDataException("no audio data");
    }
}
