/*
 * Checks PNG handling from three sides: bytes written by PngWriter must come back unchanged
 * through ImageDecoder, files exported by Raylib must decode to the colours Raylib reports for
 * them, and TryWrite must report a failure in its return value. Picture supplies repeatable RGBA
 * bytes, so expected arrays can be rebuilt by calling it again. The tests share no state; those
 * that touch the disk use temporary paths and clean up in a finally block.
 */
using Ridgehaul.Engine;
using Rl = Raylib_cs;

namespace Ridgehaul.Window.Tests;

/// <summary>Our PNG writer read back by the image decoder, and the decoder against Raylib's encoder.</summary>
public unsafe class PngTests
{
    /// <summary>
    /// The same size and seed give the same bytes. A width of 1 works because the red ramp divides
    /// by Math.Max(1, w - 1).
    /// </summary>
    static byte[] Picture(int w, int h, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            // Smooth ramps (which Sub, Up, Average and Paeth filter well), flat runs and noise.
            pixels[i] = (byte)(x * 255 / Math.Max(1, w - 1));
            // Flat at 40 in the upper half; below it the byte cast wraps, so row 100 of 200 gives
            // 300, stored as 44.
            pixels[i + 1] = (byte)(y < h / 2 ? 40 : y * 3);
            pixels[i + 2] = (byte)random.Next(256);
            pixels[i + 3] = (byte)(x % 7 == 0 ? 128 : 255);
        }
        return pixels;
    }

    /// <summary>
    /// The seed is w * h, so each size gets its own noise.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 200)]
    [InlineData(257, 61)]
    public void What_the_writer_writes_the_decoder_reads_back_exactly(int w, int h)
    {
        var pixels = Picture(w, h, w * h);
        using var file = new MemoryStream();
        PngWriter.Encode(file, w, h, pixels);
        var back = ImageDecoder.Decode(file.ToArray());
        Assert.Equal((w, h), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);
    }

    [Theory]
    [InlineData(Rl.PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(Rl.PixelFormat.UncompressedR8G8B8)]
    [InlineData(Rl.PixelFormat.UncompressedGrayscale)]
    [InlineData(Rl.PixelFormat.UncompressedGrayAlpha)]
    public void The_decoder_reads_what_another_encoder_wrote(Rl.PixelFormat format)
    {
        var path = Path.Combine(Path.GetTempPath(), $"ridgehaul-png-{format}-{Environment.ProcessId}.png");
        var image = Rl.Raylib.GenImageGradientLinear(97, 41, 30, new Rl.Color(250, 20, 90, 255), new Rl.Color(10, 200, 160, 100));
        try
        {
            Rl.Raylib.ImageFormat(&image, format);
            Assert.True(Rl.Raylib.ExportImage(image, path));
            var ours = ImageDecoder.Read(path);
            // The exported image itself is converted back, so what the first conversion lost is
            // missing from the expected colours too and the comparison can be exact.
            Rl.Raylib.ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            Assert.Equal((97, 41), (ours.Width, ours.Height));
            for (var y = 0; y < 41; y += 5)
            for (var x = 0; x < 97; x += 3)
            {
                var want = Rl.Raylib.GetImageColor(image, x, y);
                var (r, g, b, a) = ours[x, y].ToBytes();
                Assert.Equal((want.R, want.G, want.B, want.A), (r, g, b, a));
            }
        }
        finally
        {
            // Raylib's pixels are unmanaged memory, which the garbage collector does not free.
            Rl.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void Writing_goes_to_exactly_the_path_given_and_a_failure_is_an_answer()
    {
        var folder = Directory.CreateTempSubdirectory("ridgehaul png ").FullName;
        try
        {
            var path = Path.Combine(folder, "shot «1» é.png");
            Assert.Null(PngWriter.TryWrite(path, 4, 3, Picture(4, 3, 2)));
            // Comparing the whole listing catches a mangled name as well as a leftover file.
            Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(folder).Select(Path.GetFileName));
            Assert.Equal(Picture(4, 3, 2), ImageDecoder.Read(path).Pixels);

            var missing = Path.Combine(folder, "nowhere", "shot.png");
            Assert.Contains("does not exist", PngWriter.TryWrite(missing, 4, 3, Picture(4, 3, 2)));
            // A directory already holds the target name, so the file cannot be put there.
            var inTheWay = Path.Combine(folder, "a folder.png");
            Directory.CreateDirectory(inTheWay);
            Assert.NotNull(PngWriter.TryWrite(inTheWay, 4, 3, Picture(4, 3, 2)));
            // The two entries are the first picture and the blocking directory.
            Assert.Equal(2, Directory.GetFileSystemEntries(folder).Length); // no temporary file left behind
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
