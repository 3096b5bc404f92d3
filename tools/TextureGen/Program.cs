using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Tools;
using Ridgehaul.Tools.TextureGen;

// Draws every picture in Pictures.All into a textures folder, 4×4 samples a pixel.
//   TextureGen [folder]           write the PNG files (default: the repository's content/textures)
//   TextureGen --check [folder]   write nothing; exit 1 naming every file whose pixels differ from a fresh drawing

var argumentProblem = ToolCommandLine.ReadCheckAndFolder(args, ["content", "textures"], out var check, out var folder);
if (argumentProblem is not null) return Usage(argumentProblem);

var problems = new List<string>();
foreach (var picture in Pictures.All)
{
    var pixels = Draw(picture);
    var path = Path.Combine(folder, picture.Name + ".png");
    if (!check)
    {
        Directory.CreateDirectory(folder);
        var failure = PngWriter.TryWrite(path, picture.Size, picture.Size, pixels);
        if (failure is not null) problems.Add($"{picture.Name}.png: {failure}");
        else Console.WriteLine($"{picture.Name}.png {picture.Size}x{picture.Size}");
        continue;
    }
    if (!File.Exists(path))
    {
        problems.Add($"{picture.Name}.png: missing");
        continue;
    }
    var stored = PngReader.Read(path);
    if (stored.Width != picture.Size || stored.Height != picture.Size || !stored.Pixels.AsSpan().SequenceEqual(pixels))
        problems.Add($"{picture.Name}.png: differs from a fresh drawing");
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
    var size = picture.Size;
    var rgba = new byte[size * size * 4];
    for (var y = 0; y < size; y++)
    for (var x = 0; x < size; x++)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < samples; sy++)
        for (var sx = 0; sx < samples; sx++)
        {
            var p = new Vector2((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size);
            var c = picture.Shade(p);
            r += c.R * c.A;
            g += c.G * c.A;
            b += c.B * c.A;
            a += c.A;
        }
        var i = (y * size + x) * 4;
        var n = samples * samples;
        rgba[i + 3] = Byte(a / n);
        if (a > 0f)
        {
            rgba[i] = Byte(r / a);
            rgba[i + 1] = Byte(g / a);
            rgba[i + 2] = Byte(b / a);
        }
    }
    return rgba;
}

static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static int Usage(string problem)
{
    Console.Error.WriteLine($"TextureGen: {problem}");
    Console.Error.WriteLine("usage: TextureGen [--check] [folder]");
    return 2;
}
