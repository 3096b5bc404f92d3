using Ridgehaul.Engine;
using Ridgehaul.WindowFixtures;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The opening view of every built level in the real window, from Boot, laid out in one picture
/// (TestResults/screenshots/levels/levels-contact-sheet.png) so the levels' variety can be seen at a glance;
/// each thumbnail is a landscape of its own, unlike every other.
/// </summary>
public class LevelSheetWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public void Every_level_opens_on_a_landscape_of_its_own()
    {
        var folder = Path.Combine(GameProcess.Screenshots, "levels");
        Directory.CreateDirectory(folder);
        using var content = BootWithFixture.Component(nameof(OpeningSheet), ("folder", folder));
        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "scenes"), "*_Level*.json").Length;
        using var game = GameProcess.Start(display.Name, "Boot", null, dataDir => BootWithFixture.SeedAnsweredPlayer(dataDir), "--content", content.Folder, "--offline");
        game.WaitForExit(60 + levels * 15);
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.Contains($"Opening sheet: {levels} of {levels} levels", game.Log);

        var sheet = ImageDecoder.Read(Path.Combine(folder, OpeningSheet.SheetName));
        Assert.Equal(OpeningSheet.Columns * OpeningSheet.ThumbWidth, sheet.Width);
        var thumbs = Enumerable.Range(0, levels).Select(i => Signature(sheet, i)).ToList();
        var alike = new List<string>();
        for (var a = 0; a < levels; a++)
        for (var b = a + 1; b < levels; b++)
        {
            // Mean difference of the coarse grids, 0–255: the same picture scores about 0, two levels that
            // share sky, ground and framing but differ in layout a few points.
            var difference = thumbs[a].Zip(thumbs[b], (p, q) => Math.Abs(p - q)).Average();
            if (difference < 4) alike.Add($"thumbnails {a} and {b} ({difference:0.0})");
        }
        Assert.True(alike.Count == 0, "levels that open on the same picture: " + string.Join(", ", alike));
    }

    /// <summary>A thumbnail as an 8 × 6 grid of mean red, green and blue.</summary>
    static double[] Signature(RgbaImage sheet, int index)
    {
        int x0 = index % OpeningSheet.Columns * OpeningSheet.ThumbWidth, y0 = index / OpeningSheet.Columns * OpeningSheet.ThumbHeight;
        const int cw = OpeningSheet.ThumbWidth / 8, ch = OpeningSheet.ThumbHeight / 6;
        var signature = new List<double>();
        for (var gy = 0; gy < 6; gy++)
        for (var gx = 0; gx < 8; gx++)
        {
            var m = sheet.Mean(new System.Drawing.Rectangle(x0 + gx * cw, y0 + gy * ch, cw, ch));
            signature.AddRange([m.R, m.G, m.B]);
        }
        return [.. signature];
    }
}
