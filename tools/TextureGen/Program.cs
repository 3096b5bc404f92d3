using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Tools;
using Ridgehaul.Tools.TextureGen;

// Draws every picture in Pictures.All into its folder of a content folder (textures/ for the game's pictures,
// publisher/creatives/ and publisher/crosspromo/ for the publisher server's sample ads and promotions), 4×4 samples
// a pixel; a few promotion pictures are JPEG files, the rest PNG.
//   TextureGen [folder]           write the picture files (default: the repository's content folder)
//   TextureGen --check [folder]   write nothing; exit 1 naming every file whose pixels differ from a fresh drawing

var argumentProblem = ToolCommandLine.ReadCheckAndFolder(args, ["content"], out var check, out var folder);
if (argumentProblem is not null) return Usage(argumentProblem);

var problems = new List<string>();
foreach (var picture in Pictures.All)
{
    var pixels = Draw(picture);
    var name = $"{picture.Folder}/{picture.Name}.{picture.Format}";
    var path = Path.Combine(folder, picture.Folder, $"{picture.Name}.{picture.Format}");
    var jpeg = picture.Format == "jpg" ? Jpeg.Encode(picture.Width, picture.Height, pixels) : null;
    if (!check)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var failure = jpeg is null ? PngWriter.TryWrite(path, picture.Width, picture.Height, pixels) : Jpeg.TryWrite(path, jpeg);
        if (failure is not null) problems.Add($"{name}: {failure}");
        else Console.WriteLine($"{name} {picture.Width}x{picture.Height}");
        continue;
    }
    if (!File.Exists(path))
    {
        problems.Add($"{name}: missing");
        continue;
    }
    if (jpeg is not null)
    {
        // The encoder is deterministic, so a fresh drawing encodes to the same bytes.
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(jpeg)) problems.Add($"{name}: differs from a fresh drawing");
        continue;
    }
    var stored = ImageDecoder.Read(path);
    if (stored.Width != picture.Width || stored.Height != picture.Height || !stored.Pixels.AsSpan().SequenceEqual(pixels))
        problems.Add($"{name}: differs from a fresh drawing");
}
if (problems.Count == 0)
{
    Console.WriteLine(check ? $"{Pictures.All.Length} pictures in {folder} match a fresh drawing" : $"{Pictures.All.Length} pictures in {folder}");
    return 0;
}
foreach (var problem in problems) Console.Error.WriteLine(problem);
if (check) Console.Error.WriteLine("run `dotnet run --project tools/TextureGen` and commit the result");
return 1;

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
