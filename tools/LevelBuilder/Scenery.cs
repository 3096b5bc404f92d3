/*
 * Places a level's fences and scattered props, and makes its sun, sky, terrain and road objects.
 * Build calls Scenery once the spot before the opening view is in _keepOut; fences go first and
 * add their own circles there, then each scatter group avoids the circles so far and adds its
 * items. Environment is enumerated later and turns the description's sky, surface and terrain
 * names into scene objects through the tables below. Positions come from _road and heights from
 * _ground, and random choices come from a seeded Rng, so the same description gives the same
 * scenery.
 */
using System.Numerics;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>The landscape around the route: sun, sky, terrain, road, scattered trees and rocks, fences.</summary>
sealed partial class Level
{
    /// <summary>Steepest ground a tree or rock is put on, degrees.</summary>
    const float MaxScatterSlope = 30f;

    List<JObj> Scenery()
    {
        var placed = new List<JObj>();
        foreach (var f in _d.fences) Fence(f, placed);
        foreach (var s in _d.scatter) Scatter(s, placed);
        return placed;
    }

    /// <summary>
    /// Covers the stretch from f.from to f.to with whole panels, each a straight chord between two
    /// points at the same offset from the centre line. A negative offset passes the road check by
    /// its absolute value: a road 8 m wide needs at least 5.5 m on either side.
    /// </summary>
    void Fence(FenceDescription f, List<JObj> into)
    {
        if (f.to <= f.from || f.from < 0f || f.to > _road.Length) throw new BuildException(_file, $"the fence from {f.from} to {f.to} m lies off the road");
        if (MathF.Abs(f.offset) < HalfWidth + 1.5f) throw new BuildException(_file, $"the fence from {f.from} m stands on the road: offset it at least {HalfWidth + 1.5f} m");
        var prop = Catalogue.Get("Fence", _file);
        // Rounds to the nearest whole panel and then shares the length out evenly, so the fence
        // ends exactly at f.to. Were a panel 3 m long, a 10 m fence would get 3 panels with a step
        // of 3.33 m, each stretched about 1.11 times on a straight.
        var panels = Math.Max(1, (int)MathF.Round((f.to - f.from) / Catalogue.FencePanel));
        var step = (f.to - f.from) / panels;
        for (var k = 0; k < panels; k++)
        {
            Vector2 a = _road.At(f.from + k * step, f.offset), b = _road.At(f.from + (k + 1) * step, f.offset);
            var mid = (a + b) / 2f;
            var dir = Vector2.Normalize(b - a);
            // A panel's length lies along its own x axis: stretch it to meet its neighbours on bends.
            var stretch = Vector2.Distance(a, b) / Catalogue.FencePanel;
            // Yaw aims forward (−z) along the fence; the extra quarter turn lays the panel's x
            // axis there instead.
            into.Add(Nodes.Instance(prop.Template, Next("Fence"), OnGround(mid, -prop.Sink), new Vector3(0f, Centerline.Yaw(dir) + 90f, 0f),
                new Vector3(Nodes.Round(stretch), 1f, 1f)));
            _keepOut.Add((mid, Catalogue.FencePanel / 2f + 0.5f));
        }
    }

    /// <summary>
    /// Tries to place s.count props, each drawn at random and tested against the ground, the road
    /// and what already stands there. The sequence of rng calls decides the layout: one draw more,
    /// fewer or in another order moves everything after it.
    /// </summary>
    void Scatter(ScatterDescription s, List<JObj> into)
    {
        if (s.props.Count == 0 || s.count <= 0) return;
        var props = s.props.Select(p => Catalogue.Get(p, _file)).ToList();
        // Level index and mode go into the seed, so a group copied to another level is laid out
        // differently: seed 1 at index 4 in mode 2 gives 7919 + 124 + 2018 = 10061.
        var rng = new Rng(s.seed * 7919 + Index * 31 + Mode * 1009);
        var mine = new List<(Vector2 At, float Radius)>();
        var margin = 6f;
        for (var i = 0; i < s.count; i++)
        {
            var prop = props[rng.Index(props.Count)];
            // A single-entry scale list serves as both ends of the range and so gives a fixed
            // size.
            var scale = rng.Range(s.scale[0], s.scale[^1]);
            var yaw = rng.Range(-180f, 180f);
            var radius = prop.Radius * scale;
            // Prop, size and yaw stay the same between attempts; only the position is drawn again.
            // After 40 failures the item is dropped without a message, so a crowded level can hold
            // fewer than s.count.
            for (var attempt = 0; attempt < 40; attempt++)
            {
                Vector2 p;
                // spread is the share of attempts made anywhere on the ground: 0 keeps to the
                // roadside band, 1 ignores it.
                if (rng.Float() < s.spread)
                {
                    var half = _ground.Size / 2f - margin;
                    p = new Vector2(rng.Range(-half, half), rng.Range(-half, half));
                }
                else
                {
                    var along = rng.Range(0f, _road.Length);
                    var side = rng.Float() < 0.5f ? -1f : 1f;
                    p = _road.At(along, side * (HalfWidth + s.clear + radius + rng.Range(0f, s.band)));
                }
                if (!_ground.Inside(p, margin)) continue;
                // Needed for roadside points too, because a spot beside one stretch may lie on
                // another where the road bends back.
                if (_road.Distance(p) < HalfWidth + s.clear + radius) continue;
                if (_ground.SlopeAt(p) > MaxScatterSlope) continue;
                if (_keepOut.Any(k => Vector2.Distance(k.Centre, p) < k.Radius + radius)) continue;
                // Items of one group may overlap by a tenth: two of radius 1 m can stand 1.8 m
                // apart, while _keepOut circles demand the full sum.
                if (mine.Any(m => Vector2.Distance(m.At, p) < (m.Radius + radius) * 0.9f)) continue;
                mine.Add((p, radius));
                var stem = prop.Template[(prop.Template.LastIndexOf('/') + 1)..];
                into.Add(Nodes.Instance(prop.Template, Next(stem), OnGround(p, -prop.Sink * scale), Nodes.Round(yaw), Nodes.Round(scale)));
                break;
            }
        }
        // Added only after the loop, or the stricter _keepOut test would cancel the overlap
        // allowed within the group.
        _keepOut.AddRange(mine.Select(m => (m.At, m.Radius)));
    }

    // ----- sun, sky, ground and road ------------------------------------------------------------

    sealed record Sky(string Top, string Horizon, string Ambient, float AmbientIntensity, string Fog, float FogStart, float FogEnd,
        Vector3 SunAngles, string SunColor, float SunIntensity, bool Shadows, float CloudCover, string CloudColor, string CloudShade);

    /// <summary>
    /// Keys match by exact case. A new sky also needs an entry in Lamps and Wetness, which
    /// Environment indexes without a check.
    /// </summary>
    static readonly Dictionary<string, Sky> Skies = new(StringComparer.Ordinal)
    {
        // The palette's day: pale horizon, fog in the horizon colour from 60 m, a warm sun from the upper left,
        // fair-weather clouds over a third of the sky.
        ["day"] = new("#7DB8E8", "#DCEBF5", "#DCEBF5", 0.35f, "#DCEBF5", 60f, 260f, new(-50f, -40f, 0f), "#FFF1DC", 1.05f, true,
            0.35f, "#FAFCFF", "#B4C3D4"),
        // Low warm sun, peach horizon under a dusky blue, clouds lit peach with mauve undersides.
        ["sunset"] = new("#5E6FA8", "#F4B98A", "#F5C9A0", 0.45f, "#F2C3A0", 55f, 240f, new(-24f, -62f, 0f), "#FFC08A", 1.05f, true,
            0.45f, "#FFD9B8", "#8C7FA3"),
        // Grey rain: a low overcast that hides the sun, closer fog, flat light.
        ["rain"] = new("#7E8C99", "#B9C3CC", "#C9D2DA", 0.5f, "#B9C3CC", 35f, 170f, new(-62f, -30f, 0f), "#D8E0E8", 0.7f, false,
            0.92f, "#A9B3BD", "#6B7681"),
    };

    /// <summary>How strongly the vehicles' lamps are lit under each sky: off by day, on at dusk and in the rain's gloom.</summary>
    static readonly Dictionary<string, float> Lamps = new(StringComparer.Ordinal) { ["day"] = 0f, ["sunset"] = 1f, ["rain"] = 0.85f };

    /// <summary>How wet the ground is under each sky: only the rain leaves it shining.</summary>
    static readonly Dictionary<string, float> Wetness = new(StringComparer.Ordinal) { ["day"] = 0f, ["sunset"] = 0f, ["rain"] = 0.75f };

    /// <summary>
    /// Both halves of a pair go on the Road object: the material on its mesh, the physics file on
    /// its LevelGround.
    /// </summary>
    static readonly Dictionary<string, (string Material, string Physics)> Surfaces = new(StringComparer.Ordinal)
    {
        ["dirt"] = ("materials/roadDirt.json", "physics/dirt.json"),
        ["gravel"] = ("materials/roadGravel.json", "physics/gravel.json"),
        ["paved"] = ("materials/roadPaved.json", "physics/road.json"),
    };

    /// <summary>The terrain's ground material (grass, dirt, rock and mud mixed by slope and height) by its kind.</summary>
    static readonly Dictionary<string, string> Terrains = new(StringComparer.Ordinal)
    {
        ["grass"] = "materials/groundGrass.json",
        ["dryGrass"] = "materials/groundDryGrass.json",
    };

    /// <summary>
    /// As an iterator it runs nothing, the name checks included, until Build's AddRange walks
    /// through it.
    /// </summary>
    IEnumerable<JObj> Environment()
    {
        if (!Skies.TryGetValue(_d.sky, out var sky)) throw new BuildException(_file, $"sky is one of {string.Join(", ", Skies.Keys)}");
        if (!Surfaces.TryGetValue(_d.road.surface, out var surface)) throw new BuildException(_file, $"road surface is one of {string.Join(", ", Surfaces.Keys)}");
        if (!Terrains.TryGetValue(_d.terrain.material, out var terrain)) throw new BuildException(_file, $"terrain material is one of {string.Join(", ", Terrains.Keys)}");

        yield return Nodes.Object("Sun", null, sky.SunAngles).WithComponents(new JObj
        {
            { "type", "Light" }, { "color", sky.SunColor }, { "intensity", sky.SunIntensity }, { "shadows", sky.Shadows },
        });
        yield return Nodes.Object("Sky").WithComponents(new JObj
        {
            { "type", "RenderSettings" }, { "ambientColor", sky.Ambient }, { "ambientIntensity", sky.AmbientIntensity }, { "fog", true },
            { "fogColor", sky.Fog }, { "fogStart", sky.FogStart }, { "fogEnd", sky.FogEnd }, { "skyTop", sky.Top }, { "skyHorizon", sky.Horizon },
            { "cloudCover", sky.CloudCover }, { "cloudColor", sky.CloudColor }, { "cloudShade", sky.CloudShade },
            { "lamps", Lamps[_d.sky] }, { "wetness", Wetness[_d.sky] },
        });
        // These terrain values, with the road's points and width, also made _ground, from which
        // object heights are taken. Change what is written here without changing _ground and props
        // would float or sink.
        var t = _d.terrain;
        yield return Nodes.Object("Terrain").WithComponents(
            new JObj
            {
                { "type", "MeshRenderer" }, { "material", terrain }, { "castShadows", false },
                { "shape", new JObj { { "kind", "Terrain" }, { "size", new Vector3(t.size, t.hills, t.size) }, { "resolution", t.resolution }, { "seed", t.seed }, { "flatRadius", t.flatRadius } } },
            },
            new JObj { { "type", "LevelGround" }, { "material", "physics/grass.json" } });
        yield return Nodes.Object("Road").WithComponents(
            new JObj
            {
                { "type", "MeshRenderer" }, { "material", surface.Material }, { "castShadows", false },
                { "shape", new JObj { { "kind", "Road" }, { "width", _d.road.width }, { "points", Nodes.List(_roadPoints.Select(p => (object?)p)) } } },
            },
            new JObj { { "type", "LevelGround" }, { "material", surface.Physics } });
    }
}
