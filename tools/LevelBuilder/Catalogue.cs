namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// The templates levels are furnished with, under content/resources: how much ground each covers (to keep
/// scenery off it and it off the road) and how far below the ground its foot may sink on a slope.
/// </summary>
static class Catalogue
{
    public sealed record Prop(string Template, float Radius, float Sink = 0f, bool Solid = true);

    static readonly Dictionary<string, Prop> Props = new(StringComparer.Ordinal)
    {
        ["Tree"] = new("Props/Tree", 2.2f, 0.15f),
        ["Pine"] = new("Props/Pine", 1.8f, 0.15f),
        ["Bush"] = new("Props/Bush", 1.4f, 0.2f, Solid: false),
        ["RockLarge"] = new("Props/RockLarge", 3f, 0.4f),
        ["RockMedium"] = new("Props/RockMedium", 1.5f, 0.2f),
        ["RockSmall"] = new("Props/RockSmall", 0.7f, 0.1f, Solid: false),
        ["Fence"] = new("Props/Fence", 2.1f, 0.05f),
        ["Barrier"] = new("Props/Barrier", 1.6f),
        ["TrafficCone"] = new("Props/TrafficCone", 0.4f, Solid: false),
        ["Crate"] = new("Props/Crate", 0.8f, Solid: false),
        ["Coin"] = new("Props/Coin", 0.7f, Solid: false),
        ["CoinRow"] = new("Props/CoinRow", 1f, Solid: false),
        ["CheckPoint"] = new("Props/CheckPoint", 4.5f, Solid: false),
        ["Insects"] = new("Props/Insects", 2f, Solid: false),
        ["HurdleCar"] = new("Props/HurdleCar", 3f),
        ["PoliceMan"] = new("Props/PoliceMan", 1f),
        ["Passenger"] = new("Props/Passenger", 0.5f, Solid: false),
        ["Pyramid"] = new("Props/Pyramid", 3f),
        ["StreetLamp"] = new("Props/StreetLamp", 0.6f),
        ["BusStop"] = new("Props/BusStop", 2.6f),
        ["Gate"] = new("Props/Gate", 2f),
        ["GatePost"] = new("Props/GatePost", 0.3f),
    };

    public static Prop Get(string name, string where) =>
        Props.TryGetValue(name, out var p) ? p : throw new BuildException(where, $"no prop '{name}' (known: {string.Join(", ", Props.Keys)})");

    /// <summary>Length of one fence panel along its run, metres.</summary>
    public const float FencePanel = 4f;

    public const string Mud = "Volumes/Mud";
    public const string Water = "Volumes/Water";
    public const string River = "Volumes/River";
    public const string Marsh = "Volumes/Marsh";
    public const string PickPoint = "Volumes/PickPoint";
    public const string Destination = "Volumes/Destination";
    public const string Finish = "Volumes/Finish";
    public const string FinishBay = "Volumes/FinishBay";
    public const string ReverseBay = "Volumes/ReverseBay";
    public const string AreaTrigger = "Volumes/AreaTrigger";
    public const string Ford = "Volumes/Ford";
    public const string Track = "Volumes/Track";

    /// <summary>The size the area templates are made at (across × along), which levels scale.</summary>
    public const float AreaBase = 10f;

    /// <summary>Width of the finish gate as made (its posts stand just outside it).</summary>
    public const float FinishBase = 10f;
}
