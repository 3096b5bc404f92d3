using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The ground in the real window at sunset, looking into the low sun (GroundAtSunset: a layered terrain, a
/// rutted dirt road, two mud patches side by side, the left the shipped wet mud, the right the same mud
/// without its gloss): the ground is richly patterned, not flat colour, and only the wet mud shines.
/// </summary>
public class GroundLookTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public void The_ground_is_patterned_and_the_wet_mud_shines_where_the_same_mud_dry_does_not()
    {
        Vector2 wetAt, dryAt;
        using (var h = new Headless())
        {
            h.Load("GroundAtSunset");
            wetAt = Flat(Camera.main!.WorldToScreenPoint(Find.Object("WetMud")!.Transform.Position));
            dryAt = Flat(Camera.main!.WorldToScreenPoint(Find.Object("DryMud")!.Transform.Position));
        }
        var shot = Shoot("GroundAtSunset", null);

        // The same shapes in the plain one-colour materials the ground had before, for comparison.
        var plainContent = Directory.CreateTempSubdirectory("ridgehaul-ground-plain-").FullName;
        RgbaImage plain;
        try
        {
            Directory.CreateDirectory(Path.Combine(plainContent, "scenes"));
            var scene = File.ReadAllText(Path.Combine(Headless.FixtureContent, "scenes", "GroundAtSunset.json"))
                .Replace("materials/groundGrass.json", "materials/grass.json").Replace("materials/roadDirt.json", "materials/dirtRoad.json")
                .Replace("materials/mudWet.json", "materials/mud.json").Replace("materials/mudDry.json", "materials/mud.json");
            File.WriteAllText(Path.Combine(plainContent, "scenes", "GroundAtSunsetPlain.json"), scene);
            plain = Shoot("GroundAtSunsetPlain", plainContent);
        }
        finally
        {
            Directory.Delete(plainContent, true);
        }
        var colours = shot.DistinctColours();
        var plainColours = plain.DistinctColours();
        Console.WriteLine($"ground at sunset: {colours} distinct colours, {plainColours} in plain materials");
        Assert.True(colours >= plainColours * 3 / 2, $"the layered ground holds {colours} distinct colours, hardly more than plain colour's {plainColours}");

        // The middle of each patch: the wet one mirrors the bright sunset sky in its hollows, so its light
        // pixels are far lighter than the dry one's, while its darkest stay as dark.
        var wet = Luminances(shot, wetAt);
        var dry = Luminances(shot, dryAt);
        Console.WriteLine($"mud: wet 10/90 % {wet[wet.Length / 10]}/{wet[wet.Length * 9 / 10]}, dry {dry[dry.Length / 10]}/{dry[dry.Length * 9 / 10]}");
        Assert.True(wet[wet.Length * 9 / 10] >= dry[dry.Length * 9 / 10] + 12, "the wet mud does not shine brighter than the dry mud");
        Assert.True(wet[wet.Length / 10] <= dry[dry.Length / 10] + 25, "the wet mud is lighter all over, not in its sheen");
    }

    RgbaImage Shoot(string scene, string? moreContent)
    {
        using var game = moreContent is null
            ? GameProcess.Run(display.Name, scene, "ground-at-sunset", "--frames", "40")
            : GameProcess.Run(display.Name, scene, "ground-at-sunset-plain", "--content", moreContent, "--frames", "40");
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        Assert.DoesNotContain("[error]", game.Log);
        return game.Picture();
    }

    static Vector2 Flat(Vector3 p)
    {
        Assert.True(p.Z > 0f && p.X is >= 60f and < 1220f && p.Y is >= 20f and < 700f, $"a mud patch is off the screen ({p})");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The luminance (0–255) of every pixel in a band across the middle of a patch, sorted.</summary>
    static int[] Luminances(RgbaImage shot, Vector2 centre)
    {
        var r = new Rectangle((int)centre.X - 60, (int)centre.Y - 10, 120, 20);
        var values = new List<int>();
        for (var y = r.Top; y < r.Bottom; y++)
        for (var x = r.Left; x < r.Right; x++)
        {
            var (cr, cg, cb) = shot.At(x, y);
            values.Add((cr * 299 + cg * 587 + cb * 114) / 1000);
        }
        values.Sort();
        return [.. values];
    }
}
