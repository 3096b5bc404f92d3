using System.Numerics;
using static Ridgehaul.Tools.VehicleBuilder.Shapes;

namespace Ridgehaul.Tools.VehicleBuilder;

/// <summary>The body shell of a bus: skirts cut round the wheels, a band of windows, roof, ends and doors.</summary>
sealed record BusShell
{
    public required string Paint { get; init; }
    public required string Accent { get; init; }
    public required string Pillars { get; init; }
    public required float Width { get; init; }
    public required float Front { get; init; }
    public required float Rear { get; init; }
    public float SkirtBottom { get; init; } = 0.48f;
    public required float Belt { get; init; }
    public required float WindowTop { get; init; }
    public required float RoofTop { get; init; }
    public float PillarPitch { get; init; } = 1.3f;
    public float ArchHalf { get; init; } = 0.68f;
    public (float From, float To)[] Doors { get; init; } = [];
    public bool Windscreen { get; init; } = true;

    /// <summary>Bumper, headlights, sign and mirrors on the front face (off for a bus with a bonnet).</summary>
    public bool FlatFront { get; init; } = true;

    public float ArchTop(Design d) => 2f * d.WheelRadius + 0.2f;

    public void Build(Design d, Node body)
    {
        var w = Width;
        var half = 0.5f * w;
        var archTop = ArchTop(d);

        // Skirts between the wheel arches.
        var cuts = d.Axles.Select(a => (From: a.Z - ArchHalf, To: a.Z + ArchHalf)).OrderBy(c => c.From).ToList();
        var z = Front;
        var n = 0;
        foreach (var (from, to) in cuts.Append((Rear, Rear)))
        {
            if (from - z > 0.05f) Span(body, "Skirt" + n++, Paint, new Vector3(-half, SkirtBottom, z), new Vector3(half, archTop, from));
            z = MathF.Max(z, to);
        }
        Span(body, "Band", Paint, new Vector3(-half, archTop, Front), new Vector3(half, Belt, Rear));
        Box(body, "Stripe", Accent, new Vector3(0f, archTop + 0.12f, 0.5f * (Front + Rear)), new Vector3(w + 0.02f, 0.1f, Rear - Front - 0.1f));

        // Windows: one glass band with pillars across it, closed at both ends.
        var windowHeight = WindowTop - Belt;
        var windowY = 0.5f * (Belt + WindowTop);
        Box(body, "Windows", "VehicleGlass", new Vector3(0f, windowY, 0.5f * (Front + Rear)), new Vector3(w - 0.04f, windowHeight, Rear - Front - 0.3f));
        Box(body, "PillarFront", Pillars, new Vector3(0f, windowY, Front + 0.12f), new Vector3(w, windowHeight, 0.24f));
        Box(body, "PillarRear", Pillars, new Vector3(0f, windowY, Rear - 0.12f), new Vector3(w, windowHeight, 0.24f));
        var count = (int)MathF.Floor((Rear - Front - 0.6f) / PillarPitch);
        var start = 0.5f * (Front + Rear) - 0.5f * (count - 1) * PillarPitch;
        for (var i = 0; i < count; i++)
            Box(body, "Pillar" + i, Pillars, new Vector3(0f, windowY, start + i * PillarPitch), new Vector3(w + 0.01f, windowHeight, 0.14f));
        Span(body, "Roof", "white", new Vector3(-half, WindowTop, Front), new Vector3(half, RoofTop, Rear));

        // Ends.
        if (Windscreen)
            Box(body, "Windscreen", "VehicleGlass", new Vector3(0f, 0.5f * (Belt - 0.45f + WindowTop - 0.05f), Front - 0.02f), new Vector3(w - 0.24f, WindowTop - Belt + 0.4f, 0.06f));
        Box(body, "RearWindow", "VehicleGlass", new Vector3(0f, windowY, Rear + 0.02f), new Vector3(w - 0.5f, windowHeight - 0.2f, 0.06f));
        Box(body, "BumperRear", "VehicleTrim", new Vector3(0f, SkirtBottom + 0.14f, Rear + 0.1f), new Vector3(w + 0.06f, 0.3f, 0.24f));
        foreach (var (side, s) in Sides)
            Box(body, "TailLight" + side, "VehicleTailLight", new Vector3(s * (half - 0.16f), Belt - 0.32f, Rear + 0.03f), new Vector3(0.2f, 0.46f, 0.05f));
        if (FlatFront) FrontEnd(body, Front, SkirtBottom, WindowTop);

        // Doors on the kerb side (+x): a dark doorway and two glass leaves, each hung at its outer edge and
        // swinging out to open.
        for (var i = 0; i < Doors.Length; i++)
        {
            var (from, to) = Doors[i];
            var length = to - from;
            var mid = 0.5f * (from + to);
            var height = WindowTop - SkirtBottom - 0.06f;
            Box(body, $"Door{i}", "VehicleTrim", new Vector3(half + 0.02f, SkirtBottom + 0.5f * height, mid), new Vector3(0.05f, height, length));
            foreach (var (leaf, s) in Sides)
            {
                // The left leaf (s = -1) hangs at the door's front edge, the right one at its back edge.
                var edge = s < 0 ? from : to;
                var hinge = DoorLeaf.Hinge(body, $"Door{i}Leaf{leaf}", new Vector3(half + 0.05f, SkirtBottom + 0.5f * height, edge), s < 0 ? 95f : -95f);
                var across = -s * 0.25f * length;
                Box(hinge, "Frame", "VehicleTrim", new Vector3(0f, 0f, across), new Vector3(0.04f, height, 0.5f * length - 0.02f));
                Box(hinge, "Glass", "VehicleGlass", new Vector3(0.005f, 0.05f * height, across), new Vector3(0.04f, 0.78f * height, 0.5f * length - 0.1f));
            }
        }
    }

    /// <summary>Front bumper, headlights, sign and mirrors of a flat-fronted body.</summary>
    void FrontEnd(Node body, float front, float bottom, float top)
    {
        var half = 0.5f * Width;
        Box(body, "BumperFront", "VehicleTrim", new Vector3(0f, bottom + 0.14f, front - 0.1f), new Vector3(Width + 0.06f, 0.3f, 0.24f));
        foreach (var (side, s) in Sides)
        {
            Box(body, "Headlight" + side, "VehicleHeadlight", new Vector3(s * (half - 0.38f), bottom + 0.52f, front - 0.03f), new Vector3(0.38f, 0.2f, 0.05f));
            Mirror(body, side, s * half, top - 0.35f, front + 0.3f);
        }
        Box(body, "Sign", "VehicleSign", new Vector3(0f, top + 0.13f, front - 0.03f), new Vector3(0.62f * Width, 0.2f, 0.05f));
    }

    public static readonly (string Side, float Sign)[] Sides = [("Left", -1f), ("Right", 1f)];

    /// <summary>A mirror on an arm, sticking out sideways from x (the side of the body).</summary>
    public static void Mirror(Node body, string side, float x, float y, float z)
    {
        var s = MathF.Sign(x);
        Box(body, "MirrorArm" + side, "VehicleTrim", new Vector3(x + s * 0.16f, y + 0.1f, z), new Vector3(0.32f, 0.05f, 0.05f));
        Box(body, "Mirror" + side, "VehicleTrim", new Vector3(x + s * 0.33f, y, z), new Vector3(0.07f, 0.42f, 0.22f));
    }
}

/// <summary>A truck cab: box with windscreen, side windows, grille, bumper, lights, mirrors and a step.</summary>
sealed record Cab
{
    public required string Paint { get; init; }
    public required float Width { get; init; }
    public required float Front { get; init; }
    public required float Back { get; init; }
    public required float Bottom { get; init; }
    public required float Top { get; init; }

    public void Build(Node body)
    {
        var half = 0.5f * Width;
        Span(body, "Cab", Paint, new Vector3(-half, Bottom, Front), new Vector3(half, Top, Back));
        Span(body, "CabRoof", Paint, new Vector3(-half + 0.15f, Top, Front + 0.25f), new Vector3(half - 0.15f, Top + 0.18f, Back - 0.1f));
        var glassBottom = Bottom + 0.55f * (Top - Bottom);
        Box(body, "Windscreen", "VehicleGlass", new Vector3(0f, 0.5f * (glassBottom + Top - 0.1f), Front - 0.02f), new Vector3(Width - 0.3f, Top - 0.1f - glassBottom, 0.06f));
        foreach (var (side, s) in BusShell.Sides)
        {
            Box(body, "CabWindow" + side, "VehicleGlass", new Vector3(s * (half + 0.02f), 0.5f * (glassBottom + Top - 0.12f), Front + 0.35f * (Back - Front)),
                new Vector3(0.05f, Top - 0.12f - glassBottom, 0.45f * (Back - Front)));
            Box(body, "Headlight" + side, "VehicleHeadlight", new Vector3(s * (half - 0.32f), Bottom + 0.22f, Front - 0.03f), new Vector3(0.34f, 0.2f, 0.05f));
            Box(body, "Step" + side, "VehicleTrim", new Vector3(s * (half - 0.1f), Bottom - 0.25f, Front + 0.5f), new Vector3(0.35f, 0.08f, 0.5f));
            BusShell.Mirror(body, side, s * half, Top - 0.45f, Front + 0.25f);
        }
        Box(body, "Grille", "VehicleTrim", new Vector3(0f, Bottom + 0.3f, Front - 0.025f), new Vector3(0.9f * Width - 0.9f, 0.45f, 0.05f));
        Span(body, "BumperFront", "VehicleTrim", new Vector3(-half - 0.03f, Bottom - 0.45f, Front - 0.22f), new Vector3(half + 0.03f, Bottom - 0.1f, Front + 0.02f));
        Box(body, "Beacon", "VehicleSign", new Vector3(0f, Top + 0.24f, Front + 0.55f), new Vector3(0.9f, 0.12f, 0.18f));
    }
}

/// <summary>Chassis rails, mudguards over the rear wheels and the lights at the back of a truck.</summary>
static class TruckParts
{
    public static void Chassis(Design d, Node body, float bottom, float top, float front, float rear)
    {
        Span(body, "Chassis", "VehicleTrim", new Vector3(-0.55f, bottom, front), new Vector3(0.55f, top, rear));
        foreach (var axle in d.Axles.Where(a => !a.Steers))
            foreach (var (side, s) in BusShell.Sides)
                Box(body, $"Mudguard{axle.Name}{side}", "VehicleTrim", new Vector3(s * 0.5f * d.Track, 2f * d.WheelRadius + 0.18f, axle.Z),
                    new Vector3(d.WheelWidth + 0.16f, 0.06f, 2f * d.WheelRadius + 0.3f));
        Span(body, "BumperRear", "VehicleTrim", new Vector3(-1.1f, bottom - 0.1f, rear), new Vector3(1.1f, bottom + 0.15f, rear + 0.12f));
        foreach (var (side, s) in BusShell.Sides)
            Box(body, "TailLight" + side, "VehicleTailLight", new Vector3(s * 0.9f, bottom + 0.02f, rear + 0.14f), new Vector3(0.3f, 0.14f, 0.04f));
    }
}
