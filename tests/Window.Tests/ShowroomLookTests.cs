using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The showroom with each of the six vehicles on the turntable, in the real window. The pictures go on one
/// sheet (showroom-sheet.png) under the earlier look kept in Fixtures/showroom-before.png, to be looked at
/// side by side; each vehicle must read apart from the others and the view must be shaded, not flat.
/// </summary>
public class ShowroomLookTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    static readonly string[] Vehicles = ["CityBus", "CargoTruck", "SchoolBus", "LogTruck", "CoachBus", "DumpTruck"];
    const int TileWidth = 426, TileHeight = 240;

    [Fact]
    public void Each_vehicle_stands_on_the_turntable_in_its_own_colours_and_the_view_is_richly_shaded()
    {
        var shots = new RgbaImage[Vehicles.Length];
        var content = Directory.CreateTempSubdirectory("ridgehaul-showroom-content-").FullName;
        try
        {
            MenuPanelTests.WriteMenuCopy(content, ["Canvas/VehicleSelection", "Showroom", "SelectionCamera", "Canvas/CoinBar"], ["Canvas/MainPanel"]);
            for (var i = 0; i < Vehicles.Length; i++)
            {
                var index = i;
                using var game = GameProcess.Start(display.Name, "Boot", "showroom-" + Vehicles[i], dataDir =>
                {
                    MenuPanelTests.Seed(dataDir, acceptedPolicy: true, answeredConsent: true);
                    using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
                    prefs.SetInt("Vehicle" + index, 1);
                    prefs.SetInt("CurrentVehicle", index);
                }, "--content", content, "--frames", "150");
                game.WaitForExit();
                Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
                Assert.DoesNotContain("[error]", game.Log);
                shots[i] = game.Picture();
            }
        }
        finally
        {
            Directory.Delete(content, true);
        }

        WriteSheet(shots);
        var counts = shots.Select(CountColours).ToArray();
        Console.WriteLine("showroom distinct colours: " + string.Join(", ", Vehicles.Zip(counts, (v, c) => $"{v} {c}")));
        // The flat-coloured look held under 5,000 here (no multisampling on a software renderer); shading,
        // gloss and the lit turntable lift it well above.
        for (var i = 0; i < shots.Length; i++)
            Assert.True(counts[i] >= 7_000, $"{Vehicles[i]}: the showroom holds {counts[i]} distinct colours, a flat-looking picture");

        // Told apart at a glance: the colours where the vehicle stands (a coarse histogram of the middle of
        // the picture) differ between every two vehicles (the same vehicle twice differs in almost none).
        var middle = new System.Drawing.Rectangle(380, 150, 600, 380);
        var histograms = shots.Select(s => Histogram(s, middle)).ToArray();
        for (var a = 0; a < shots.Length; a++)
        for (var b = a + 1; b < shots.Length; b++)
        {
            var d = 0.5 * histograms[a].Zip(histograms[b], (x, y) => Math.Abs(x - y)).Sum();
            Assert.True(d >= 0.05, $"{Vehicles[a]} and {Vehicles[b]} look alike on the turntable ({d:P0} of the pixels differ)");
        }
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

    /// <summary>Three tiles across, two down, the earlier look (when kept) above this one.</summary>
    static void WriteSheet(RgbaImage[] shots)
    {
        var before = Path.Combine(AppContext.BaseDirectory, "Fixtures", "showroom-before.png");
        var top = File.Exists(before) ? ImageDecoder.Read(before) : null;
        var blockHeight = 2 * TileHeight;
        var width = 3 * TileWidth;
        var height = blockHeight + (top is null ? 0 : blockHeight);
        var sheet = new byte[width * height * 4];
        if (top is not null)
            for (var y = 0; y < Math.Min(blockHeight, top.Height); y++)
                Array.Copy(top.Pixels, y * top.Width * 4, sheet, y * width * 4, Math.Min(width, top.Width) * 4);
        var offset = top is null ? 0 : blockHeight;
        for (var i = 0; i < shots.Length; i++)
        {
            var shot = shots[i];
            int ox = i % 3 * TileWidth, oy = offset + i / 3 * TileHeight;
            for (var y = 0; y < TileHeight; y++)
            for (var x = 0; x < TileWidth; x++)
            {
                // A box filter over the pixels the tile's pixel covers.
                int x0 = x * shot.Width / TileWidth, x1 = Math.Max(x0 + 1, (x + 1) * shot.Width / TileWidth);
                int y0 = y * shot.Height / TileHeight, y1 = Math.Max(y0 + 1, (y + 1) * shot.Height / TileHeight);
                int r = 0, g = 0, b = 0, n = 0;
                for (var sy = y0; sy < y1; sy++)
                for (var sx = x0; sx < x1; sx++)
                {
                    var k = (sy * shot.Width + sx) * 4;
                    r += shot.Pixels[k]; g += shot.Pixels[k + 1]; b += shot.Pixels[k + 2]; n++;
                }
                var o = ((oy + y) * width + ox + x) * 4;
                sheet[o] = (byte)(r / n); sheet[o + 1] = (byte)(g / n); sheet[o + 2] = (byte)(b / n); sheet[o + 3] = 255;
            }
        }
        Directory.CreateDirectory(GameProcess.Screenshots);
        Assert.Null(PngWriter.TryWrite(Path.Combine(GameProcess.Screenshots, "showroom-sheet.png"), width, height, sheet));
    }
}
