using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// A compact level description, content/levels/&lt;mode&gt;_Level&lt;n&gt;.json. Distances along the road
/// ("at", "from", "to") are metres along its smoothed centre line from its first point; "offset" is metres
/// to the right of the centre line (negative: left), looking the way the road runs.
/// </summary>
sealed class LevelDescription
{
    /// <summary>Typed out at the start of the level.</summary>
    public string objective { get; set; } = "";
    public int reward { get; set; }

    /// <summary>Seconds added to the time worked out from the route and its stops.</summary>
    public int extraTime { get; set; }

    /// <summary>day, sunset or rain (rain also makes the level rainy).</summary>
    public string sky { get; set; } = "day";
    public TerrainDescription terrain { get; set; } = new();
    public RoadDescription road { get; set; } = new();

    /// <summary>Metres along the road where the vehicle starts.</summary>
    public float start { get; set; } = 12f;
    public List<ScatterDescription> scatter { get; set; } = [];
    public List<FenceDescription> fences { get; set; } = [];
    public List<EventDescription> events { get; set; } = [];
}

sealed class TerrainDescription
{
    public int seed { get; set; }

    /// <summary>Side of the square of ground, metres.</summary>
    public float size { get; set; } = 360f;

    /// <summary>Height of the highest hills, metres.</summary>
    public float hills { get; set; } = 12f;
    public int resolution { get; set; } = 90;

    /// <summary>The ground stays flat within this distance of the centre.</summary>
    public float flatRadius { get; set; }

    /// <summary>grass or dryGrass.</summary>
    public string material { get; set; } = "grass";
}

sealed class RoadDescription
{
    public float width { get; set; } = 7f;

    /// <summary>dirt (a track) or gravel (a metalled country road).</summary>
    public string surface { get; set; } = "dirt";

    /// <summary>Radius of the bends rounded into the corners of the control points, metres.</summary>
    public float turnRadius { get; set; } = 28f;

    /// <summary>Control points [x, z]; the road runs from the first to the last.</summary>
    public List<float[]> points { get; set; } = [];
}

sealed class ScatterDescription
{
    /// <summary>Prop templates, picked in turn at random: Tree, Pine, Bush, Rock.</summary>
    public List<string> props { get; set; } = [];
    public int count { get; set; }
    public int seed { get; set; }

    /// <summary>Keep at least this far from the edge of the road, metres.</summary>
    public float clear { get; set; } = 6f;

    /// <summary>Most are placed within this distance of the road edge; the rest anywhere on the ground.</summary>
    public float band { get; set; } = 60f;

    /// <summary>Share placed anywhere on the ground rather than near the road.</summary>
    public float spread { get; set; } = 0.25f;
    public float[] scale { get; set; } = [0.85f, 1.25f];
}

sealed class FenceDescription
{
    public float from { get; set; }
    public float to { get; set; }
    public float offset { get; set; }
}

/// <summary>
/// Something placed along the route. Kinds: coins, checkpoint, mud, water, marsh, cones, barriers, props,
/// insects, hurdleCar, pedestrian, pyramid, area, pickup, destination, finish, finishBay.
/// </summary>
sealed class EventDescription
{
    public string kind { get; set; } = "";
    public float at { get; set; }
    public float offset { get; set; }

    /// <summary>How many (coins, passengers, cones, props, barriers).</summary>
    public int count { get; set; } = 1;

    /// <summary>Metres between neighbours along the road (coins, cones, props, barriers).</summary>
    public float spacing { get; set; } = 4f;

    /// <summary>Area events: metres along the road (mud, water, marsh, cones run).</summary>
    public float length { get; set; }

    /// <summary>Area events: metres across (mud defaults to the road width).</summary>
    public float width { get; set; }

    /// <summary>Beside-the-road areas: left or right, and the gap between the road edge and the area.</summary>
    public string side { get; set; } = "right";
    public float gap { get; set; } = 2f;

    /// <summary>props: the template (Crate, TrafficCone, …); barriers placed across the road when true.</summary>
    public string prop { get; set; } = "";
    public bool across { get; set; }

    /// <summary>Turned by this many degrees about the vertical from the road's heading.</summary>
    public float turn { get; set; }
}

static class Descriptions
{
    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static LevelDescription Read(string path, string shownAs)
    {
        try
        {
            return JsonSerializer.Deserialize<LevelDescription>(File.ReadAllText(path), Options)
                   ?? throw new BuildException(shownAs, "the description is empty");
        }
        catch (JsonException e)
        {
            throw new BuildException(shownAs, e.Message);
        }
    }
}

/// <summary>A description that cannot be built, with the file and what is wrong.</summary>
sealed class BuildException(string where, string problem) : Exception($"{where}: {problem}");
