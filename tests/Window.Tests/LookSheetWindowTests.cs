using Ridgehaul.Engine;
using Ridgehaul.WindowFixtures;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The views the game's look is judged by (the main menu, the showroom with each vehicle, the opening view of
/// the first level of each mode, a pond, a mud patch at sunset), taken in the real window in one run from Boot
/// (<see cref="LookTour"/>), and laid out beside the same views of the earlier look kept in
/// Fixtures/look-before.png: TestResults/screenshots/look/look-sheet.png, each view's earlier picture on the
/// left, this one on the right. The run's own thumbnails go to look-thumbs.png, laid out as look-before.png is
/// (a row of four in the tour's order), ready to become the next earlier look, and each view's count of distinct
/// colours to look-colours.txt.
/// </summary>
public class LookSheetWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const int Thumb = 320, ThumbHeight = 180, ThumbColumns = 4;

    [Fact]
    public void The_menu_showroom_and_levels_are_richly_shaded_and_every_vehicle_reads_apart()
    {
        var folder = Path.Combine(GameProcess.Screenshots, "look");
        Directory.CreateDirectory(folder);
        using (var content = BootWithFixture.Component(nameof(LookTour), ("folder", folder)))
        {
            using var game = GameProcess.Start(display.Name, "Boot", null, Seed, "--content", content.Folder, "--offline");
            game.WaitForExit(240);
            Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
            Assert.True(game.Log.Contains($"Look tour: {LookTour.Views.Length} of {LookTour.Views.Length} views saved"), game.Log);
            Assert.DoesNotContain("[error]", game.Log);
        }

        var shots = LookTour.Views.ToDictionary(v => v, v => ImageDecoder.Read(Path.Combine(folder, v + ".png")));
        WriteSheets(folder, shots);
        var counts = shots.ToDictionary(s => s.Key, s => CountColours(s.Value));
        File.WriteAllLines(Path.Combine(folder, "look-colours.txt"), counts.Select(c => $"{c.Key}: {c.Value} distinct colours"));

        // The showroom in the open yard held about 8,000 (no multisampling on a software renderer); the hall's
        // lit backdrop, floor and turntable, their grain and the vehicles' shading lift it well above 20,000.
        foreach (var vehicle in LookTour.Vehicles)
            Assert.True(counts["showroom-" + vehicle] >= 20_000, $"{vehicle}: the showroom holds {counts["showroom-" + vehicle]} distinct colours, a flat-looking picture");

        // The levels' openings held 3,000–12,000 in flat-coloured ground; the layered ground's patterns, hue and
        // broad variation lift the first level of each mode above 25,000.
        foreach (var opening in new[] { "opening-0", "opening-1", "opening-2" })
            Assert.True(counts[opening] >= 25_000, $"{opening}: the level's opening view holds {counts[opening]} distinct colours, a flat-looking picture");

        // Told apart at a glance: the colours where the vehicle stands (a coarse histogram of the middle of
        // the picture) differ between every two vehicles (the same vehicle twice differs in almost none).
        var middle = new System.Drawing.Rectangle(380, 150, 600, 380);
        var histograms = LookTour.Vehicles.Select(v => Histogram(shots["showroom-" + v], middle)).ToArray();
        for (var a = 0; a < histograms.Length; a++)
        for (var b = a + 1; b < histograms.Length; b++)
        {
            var d = 0.5 * histograms[a].Zip(histograms[b], (x, y) => Math.Abs(x - y)).Sum();
            Assert.True(d >= 0.05, $"{LookTour.Vehicles[a]} and {LookTour.Vehicles[b]} look alike on the turntable ({d:P0} of the pixels differ)");
        }
    }

    /// <summary>
    /// look-sheet.png: two views a row, each as its earlier picture and this run's side by side; look-thumbs.png:
    /// this run's thumbnails alone, four a row.
    /// </summary>
    static void WriteSheets(string folder, Dictionary<string, RgbaImage> shots)
    {
        var beforePath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "look-before.png");
        var before = File.Exists(beforePath) ? ImageDecoder.Read(beforePath) : null;
        var views = LookTour.Views;
        var sheet = new ContactSheet(4, (views.Length + 1) / 2, Thumb, ThumbHeight);
        var thumbs = new ContactSheet(ThumbColumns, (views.Length + ThumbColumns - 1) / ThumbColumns, Thumb, ThumbHeight);
        for (var i = 0; i < views.Length; i++)
        {
            int column = i % 2 * 2, row = i / 2;
            if (before is not null && (i / ThumbColumns + 1) * ThumbHeight <= before.Height)
                sheet.Put(column, row, ContactSheet.Cell(before, i % ThumbColumns, i / ThumbColumns, Thumb, ThumbHeight));
            sheet.Put(column + 1, row, shots[views[i]]);
            thumbs.Put(i, shots[views[i]]);
        }
        Assert.Null(sheet.TryWrite(Path.Combine(folder, "look-sheet.png")));
        Assert.Null(thumbs.TryWrite(Path.Combine(folder, "look-thumbs.png")));
    }

    /// <summary>The share of a rectangle's pixels in each of 512 colour bins (8 levels a channel).</summary>
    static double[] Histogram(RgbaImage image, System.Drawing.Rectangle r)
    {
        var bins = new double[512];
        var n = 0;
        for (var y = r.Top; y < r.Bottom; y++)
        for (var x = r.Left; x < r.Right; x++)
        {
            var (cr, cg, cb) = image.At(x, y);
            bins[(cr >> 5) << 6 | (cg >> 5) << 3 | cb >> 5]++;
            n++;
        }
        for (var i = 0; i < bins.Length; i++) bins[i] /= n;
        return bins;
    }

    /// <summary>Every distinct colour of the picture (no sampling).</summary>
    static int CountColours(RgbaImage image)
    {
        var seen = new HashSet<int>();
        var p = image.Pixels;
        for (var i = 0; i < p.Length; i += 4) seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return seen.Count;
    }

    static void Seed(string dataDir)
    {
        BootWithFixture.SeedAnsweredPlayer(dataDir, coins: 3200);
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        for (var i = 1; i < LookTour.Vehicles.Length; i++) prefs.SetInt("Vehicle" + i, 1);
    }
}
