using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Tools;
using Ridgehaul.Tools.TextureGen;

// Draws every picture in Pictures.All into its folder of a content folder (textures/ for the game's pictures,
// publisher/creatives/ and publisher/crosspromo/ for the publisher server's sample ads and promotions), 4×4 samples
// a pixel; a few promotion pictures are JPEG files, the rest PNG.
//   TextureGen [folder]           write the picture files that differ (default: the repository's content folder)
//   TextureGen --check [folder]   write nothing; exit 1 naming every picture that is missing, differs (in pixels; in
//                                 bytes for JPEG) or is not drawn here

var argumentProblem = ToolCommandLine.ReadCheckAndFolder(args, ["content"], out var check, out var folder);
if (argumentProblem is not null) return Usage(argumentProblem);

var files = Pictures.All
    .Select(picture =>
    {
        var pixels = Draw(picture);
        var name = $"{picture.Folder}/{picture.Name}.{picture.Format}";
        // The JPEG encoder is deterministic, so a fresh drawing encodes to the same bytes; a PNG holds the same
        // picture when its pixels are the same, whatever the compressor made of them.
        if (picture.Format == "jpg") return new GeneratedFile(name, Jpeg.Encode(picture.Width, picture.Height, pixels));
        using var png = new MemoryStream();
        PngWriter.Encode(png, picture.Width, picture.Height, pixels);
        return new GeneratedFile(name, png.ToArray(), path => SamePixels(path, picture, pixels));
    })
    .ToList();

var owned = Pictures.All.Select(p => p.Folder).Distinct()
    .SelectMany(f => new[] { new OwnedFiles(f, "*.png"), new OwnedFiles(f, "*.jpg") })
    .ToList();
return GeneratedFiles.WriteOrCheck("TextureGen", folder, files, check, owned, "a fresh drawing", "dotnet run --project tools/TextureGen");

static bool SamePixels(string path, Picture picture, byte[] pixels)
{
    RgbaImage stored;
    try { stored = ImageDecoder.Read(path); }
    catch (Exception e) when (e is InvalidDataException or IOException) { return false; }
    return stored.Width == picture.Width && stored.Height == picture.Height && stored.Pixels.AsSpan().SequenceEqual(pixels);
}

static byte[] Draw(Picture picture)
{
    const int samples = 4;
    var (width, height) = (picture.Width, picture.Height);
    var rgba = new byte[width * height * 4];
    // Rows are independent, so drawing them in parallel gives the same bytes.
    Parallel.For(0, height, y =>
    {
        for (var x = 0; x < width; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < samples; sy++)
            for (var sx = 0; sx < samples; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / samples) / width, (y + (sy + 0.5f) / samples) / height);
                var c = picture.Shade(p);
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
                a += c.A;
            }
            var i = (y * width + x) * 4;
            var n = samples * samples;
            rgba[i + 3] = Byte(a / n);
            if (a > 0f)
            {
                rgba[i] = Byte(r / a);
                rgba[i + 1] = Byte(g / a);
                rgba[i + 2] = Byte(b / a);
            }
        }
    });
    return rgba;
}

static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static int Usage(string problem)
{
    Console.Error.WriteLine($"TextureGen: {problem}");
    Console.Error.WriteLine("usage: TextureGen [--check] [content folder]");
    return 2;
}
