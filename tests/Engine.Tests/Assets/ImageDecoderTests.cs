using System.Buffers.Binary;
using CsCheck;
using StbImageWriteSharp;

namespace Ridgehaul.Engine.Tests.Assets;

/// <summary>The picture decoder on real PNG and JPEG files, on files that are broken or lie about their size, and under a fuzz run.</summary>
public class ImageDecoderTests
{
    static byte[] Pixels(int w, int h, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(i / 4 % w * 255 / Math.Max(1, w - 1));
            pixels[i + 1] = (byte)random.Next(256);
            pixels[i + 2] = 90;
            pixels[i + 3] = 255;
        }
        return pixels;
    }

    static byte[] Png(int w, int h, int seed = 1)
    {
        using var file = new MemoryStream();
        PngWriter.Encode(file, w, h, Pixels(w, h, seed));
        return file.ToArray();
    }

    static byte[] Jpeg(int w, int h, int quality = 80)
    {
        using var file = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(w, h, 2), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file, quality);
        return file.ToArray();
    }

    /// <summary>A PNG whose header says width × height (its CRC fixed), with the rest of a small real file behind it.</summary>
    static byte[] PngClaiming(int width, int height)
    {
        var png = Png(8, 8);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.Compute(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>An 8×8 PNG whose one pixel chunk holds the given compressed bytes (its header and CRCs right).</summary>
    static byte[] PngWithPixelData(byte[] compressed)
    {
        var file = new List<byte>(Png(8, 8)[..33]);
        void Chunk(string type, byte[] data)
        {
            var body = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
            data.CopyTo(body, 4);
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(body));
            file.AddRange(length);
            file.AddRange(body);
            file.AddRange(crc);
        }
        Chunk("IDAT", compressed);
        Chunk("IEND", []);
        return [.. file];
    }

    /// <summary>Zlib data that inflates to this many zero bytes (a few kilobytes for hundreds of megabytes).</summary>
    static byte[] Zeros(int count)
    {
        using var packed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var left = count; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        return packed.ToArray();
    }

    static byte[] PngClaimingChunk(uint length)
    {
        var png = Png(8, 8);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(33), length);
        return png;
    }

    [Fact]
    public void A_jpeg_and_a_png_decode_to_their_size_and_colours()
    {
        var jpeg = ImageDecoder.Decode(Jpeg(64, 40, quality: 95));
        Assert.Equal((64, 40), (jpeg.Width, jpeg.Height));
        var (r, _, b, a) = jpeg[63, 20].ToBytes();
        Assert.InRange(r, 200, 255); // the red ramp ends bright at the right
        Assert.InRange(b, 60, 120);
        Assert.Equal(255, a);

        var png = ImageDecoder.Decode(Png(33, 7, seed: 5));
        Assert.Equal(Pixels(33, 7, 5), png.Pixels);
    }

    [Fact]
    public void The_shipped_jpeg_pictures_decode()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLocator.FindDefaultRoot(), "publisher", "crosspromo"), "*.jpg"))
        {
            var image = ImageDecoder.Decode(File.ReadAllBytes(file));
            Assert.Equal((960, 540), (image.Width, image.Height));
        }
    }

    public static TheoryData<string, byte[], string> Unusable => new()
    {
        { "nothing", [], "not a PNG or JPEG" },
        { "a web page", "<html>not found</html>"u8.ToArray(), "not a PNG or JPEG" },
        { "a GIF", "GIF89a\u0001\u0000\u0001\u0000\u0000\u0000\u0000;"u8.ToArray(), "not a PNG or JPEG" },
        { "a PNG cut inside its header", Png(4, 4)[..20], "header" },
        { "a PNG cut inside its pixels", Png(40, 40)[..60], "PNG" },
        { "a PNG claiming 30000x30000", PngClaiming(30000, 30000), "30000x30000" },
        { "a PNG claiming 0 pixels wide", PngClaiming(0, 10), "0x10" },
        { "a PNG whose pixel chunk claims 250 MB", PngClaimingChunk(0x0F000000), "a PNG chunk runs past the end of the file" },
        { "a PNG with no end chunk", Png(8, 8)[..^12], "no end chunk" },
        { "an 8x8 PNG whose pixels inflate to 256 MB", PngWithPixelData(Zeros(256 << 20)), "inflates past its stated 8x8" },
        { "a JPEG cut short", Jpeg(32, 32)[..120], "JPEG" },
        { "JPEG marker then garbage", [0xFF, 0xD8, 0xFF, .. Enumerable.Range(0, 300).Select(i => (byte)(i * 37))], "JPEG" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_is_invalid_data_saying_why(string what, byte[] file, string reason)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(file));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20, $"{what}: refusing it took {(GC.GetAllocatedBytesForCurrentThread() - before) >> 20} MiB");
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void The_size_limit_is_read_from_the_header_before_decoding()
    {
        var png = Png(300, 200);
        Assert.Equal((300, 200), ImageDecoder.ReadSize(png));
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(png, maxPixels: 300 * 200 - 1));
        Assert.Contains("300x200", e.Message);
        Assert.Equal((300, 200), (ImageDecoder.Decode(png, maxPixels: 300 * 200).Width, 200));
        // A header claiming 30000 × 30000 behind a file of a few hundred bytes: refused at once, nothing allocated for it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(PngClaiming(30000, 30000), maxPixels: long.MaxValue));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    /// <summary>
    /// Mutated PNG and JPEG files (flipped bytes, cuts, insertions, a changed header) only ever decode or end
    /// as invalid data, and always end (a JPEG cut inside its first segment used to make the decoder spin).
    /// </summary>
    [Fact]
    public void Mutated_pictures_never_escape_as_anything_but_invalid_data()
    {
        byte[][] seeds = [Png(24, 16), Png(5, 40, seed: 9), Jpeg(24, 16), Jpeg(48, 48, quality: 40)];
        var mutation = Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[0, 3], Gen.Int[0, 1 << 20], Gen.Byte, Gen.Int[1, 8])
            .Select(m =>
            {
                var (seed, kind, at, value, count) = m;
                var file = seeds[seed].ToList();
                var i = at % file.Count;
                switch (kind)
                {
                    case 0:
                        for (var k = 0; k < count; k++) file[(i + k * 131) % file.Count] ^= (byte)(value | 1);
                        break;
                    case 1:
                        file.RemoveRange(i, file.Count - i);
                        break;
                    case 2:
                        file.InsertRange(i, Enumerable.Repeat(value, count * 3));
                        break;
                    default:
                        file[Math.Min(file.Count - 1, 16 + i % 16)] = value; // the size and kind fields of either header
                        break;
                }
                return file.ToArray();
            });
        var tried = 0;
        var decoded = 0;
        mutation.Sample(file =>
        {
            Interlocked.Increment(ref tried);
            var run = Task.Run(() =>
            {
                try
                {
                    var image = ImageDecoder.Decode(file, maxPixels: 1 << 20);
                    Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length);
                    Interlocked.Increment(ref decoded);
                }
                catch (InvalidDataException) { }
            });
            // A decoder that spins on a broken file would stall its thread for ever: that counts as a failure too.
            if (!run.Wait(TimeSpan.FromSeconds(5))) throw new TimeoutException("decoding did not end within 5 s: " + Convert.ToBase64String(file));
        }, iter: 20000);
        Assert.Equal(20000, tried);
        Assert.InRange(decoded, 1, 19999); // both ways out were taken
    }
}
