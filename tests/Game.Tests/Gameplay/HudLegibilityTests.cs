/*
 * Measures the contrast of the driving screen's texts from the UI draw list, not from rendered
 * pixels. For each text the test rebuilds the colour behind it with Behind, blends the text's own
 * colour over that with Over, and compares the two with Contrast. This is repeated for a set of
 * backdrops taken from the level's render settings, plus white. Failures are collected and
 * reported together, so one run shows all the texts that need work.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Tests.Levels;

namespace Ridgehaul.Game.Tests.Gameplay;

/// <summary>
/// Every text of the driving screen, optional pieces shown too, read against the sky, the horizon and the
/// fog of each built level (and a white vehicle going past): what is drawn behind the text, panels
/// blended over that colour, must leave the text the contrast of legible print (4.5:1, large text 3:1).
/// </summary>
public class HudLegibilityTests
{
    public static TheoryData<string> Levels => LoadedLevel.All();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_driving_screen_text_stands_out_from_the_level_sky(string environment)
    {
        var mode = int.Parse(environment[..environment.IndexOf('_')]);
        // The 6 is the length of "_Level": "1_Level12" gives mode 1 and level 12.
        var level = int.Parse(environment[(environment.IndexOf("_Level", StringComparison.Ordinal) + 6)..]);
        using var game = new LevelRun();
        game.Start(mode, level, scene: LevelCatalog.GameplayScene(mode));
        game.ToDriving();
        foreach (var optional in new[] { "Hud/Driving/NextAd/Panel", "Hud/Driving/ParkingBar", "Hud/Driving/Door", "Hud/Driving/Hud/StuckHint/Panel" })
            if (Find.Object("Gameplay/" + optional) is { } piece) piece.SetActive(true);
        // The pieces just switched on reach the draw list only when a frame has been run.
        game.Step(2);

        var backdrops = new List<(string, Color)> { ("a white vehicle", Color.White) };
        foreach (var sky in Find.All<RenderSettings>())
            backdrops.AddRange([("the sky", sky.skyTop), ("the horizon", sky.skyHorizon), ("the fog", sky.fogColor)]);
        // White is in the list from the start, so a count of one means that no render settings
        // were found.
        Assert.True(backdrops.Count > 1, "no sky in the level");

        var draw = game.Runtime.Service<UiSystem>().DrawList;
        var checkedTexts = 0;
        var faults = new List<string>();
        for (var i = 0; i < draw.Count; i++)
        {
            var text = draw[i];
            if (text.Kind != UiDrawKind.Text || text.Runs is not { } runs) continue;
            var words = string.Concat(runs.Select(r => r.Text)).Trim();
            if (words.Length == 0) continue;
            checkedTexts++;
            // Large text needs only 3:1. It starts at 24 px, or at 19 px when bold, about 18 and
            // 14 points.
            var needed = text.FontSize >= 24f || (text.Bold && text.FontSize >= 19f) ? 3f : 4.5f;
            foreach (var (what, sky) in backdrops)
            {
                var behind = Behind(draw, i, sky);
                foreach (var run in runs)
                {
                    if (run.Text.Trim().Length == 0) continue;
                    // A see-through run is blended with its backdrop first, since that mix is the
                    // colour a reader sees.
                    var ratio = Contrast(Over(run.Color, behind), behind);
                    if (ratio < needed) faults.Add($"'{words}' ({text.FontSize:0}px) against {what} {sky}: {ratio:0.0}:1");
                }
            }
        }
        // Without this lower bound, an empty draw list would pass with no faults.
        Assert.True(checkedTexts >= 5, $"only {checkedTexts} texts on the driving screen");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>The colour under the middle of a text: the quads drawn before it that cover that point, over the sky.</summary>
    static Color Behind(IReadOnlyList<UiDrawCommand> draw, int textIndex, Color sky)
    {
        var rect = draw[textIndex].Rect;
        float x = rect.X + rect.Width / 2f, y = rect.Y + rect.Height / 2f;
        var colour = sky;
        // List order is drawing order, so only entries before the text can lie behind it, and each
        // one is blended over the result so far.
        for (var j = 0; j < textIndex; j++)
        {
            var quad = draw[j];
            // Partly filled or turned quads are left out, because their rectangle does not tell
            // whether they cover the point.
            if (quad.Kind != UiDrawKind.Quad || quad.FillAmount < 0.999f || quad.Rotation != 0f) continue;
            if (!quad.Rect.Contains(x, y) || (!quad.Clip.IsEmpty && !quad.Clip.Contains(x, y))) continue;
            colour = Over(quad.Color, colour);
        }
        return colour;
    }

    /// <summary>
    /// Plain alpha blending per channel: white at alpha 0.25 over black gives 0.25.
    /// </summary>
    static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A),
        top.G * top.A + under.G * (1f - top.A),
        top.B * top.A + under.B * (1f - top.A));

    /// <summary>
    /// The lighter colour is always on top of the fraction, so the order of the arguments does not
    /// matter. Black and white give 1.05 / 0.05 = 21, equal colours give 1.
    /// </summary>
    internal static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1, because luminance has to be summed from
    /// linear light.
    /// </summary>
    static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
