/*
 * Builds the visible bodies of buses and trucks out of simple shapes, as children of the body node
 * handed in. BusShell makes a whole bus shell, while a truck is put together from a Cab and the
 * TruckParts chassis, which share out the axles: the cab arches the steered wheels and the chassis
 * the others. The truck code borrows the bus's Sides, Mirror and Grille. Sizes are in the
 * vehicle's own space with the front at the smaller z, so Front must be less than Rear or Back.
 * Parts overlap or stand out by a centimetre or two on purpose, because faces in the same plane
 * would flicker.
 */
using System.Numerics;
using static Ridgehaul.Tools.VehicleBuilder.Shapes;

namespace Ridgehaul.Tools.VehicleBuilder;

/// <summary>The body shell of a bus: skirts cut round the wheels, a band of windows, roof, ends and doors.</summary>
sealed record BusShell
{
    public required string Paint { get; init; }
    public required string Accent { get; init; }
    public required string Pillars { get; init; }
    public string RoofPaint { get; init; } = "VehiclePaintWhite";
    public required float Width { get; init; }
    public required float Front { get; init; }
    public required float Rear { get; init; }
    /// <summary>
    /// Height of the skirts' lower edge above the ground; bumpers, lights and doors are placed from
    /// it as well.
    /// </summary>
    public float SkirtBottom { get; init; } = 0.48f;
    public required float Belt { get; init; }
    public required float WindowTop { get; init; }
    public required float RoofTop { get; init; }
    /// <summary>
    /// Distance between the middles of neighbouring window pillars.
    /// </summary>
    public float PillarPitch { get; init; } = 1.3f;
    /// <summary>
    /// Half the length cut out of the skirt for each wheel. It isn't derived from the wheel radius,
    /// so a larger wheel needs a larger value.
    /// </summary>
    public float ArchHalf { get; init; } = 0.68f;
    /// <summary>
    /// Each door's span along z, front edge first. With From greater than To the length would be
    /// negative and the leaves would hang on the wrong edges.
    /// </summary>
    public (float From, float To)[] Doors { get; init; } = [];
    public bool Windscreen { get; init; } = true;

    /// <summary>Bumper, headlights, sign and mirrors on the front face (off for a bus with a bonnet).</summary>
    public bool FlatFront { get; init; } = true;

    /// <summary>
    /// Top of the wheel openings: the wheel's full height plus 0.2 for the suspension to move in. A
    /// radius of 0.5 gives 1.2.
    /// </summary>
    public float ArchTop(Design d) => 2f * d.WheelRadius + 0.2f;

    /// <summary>
    /// Needs Width, Belt, WindowTop and RoofTop to fit the wheels: the painted band runs from
    /// ArchTop up to Belt, the glass from there to WindowTop, and the roof above it.
    /// </summary>
    public void Build(Design d, Node body)
    {
        var w = Width;
        var half = 0.5f * w;
        var archTop = ArchTop(d);

        // Skirts between the wheel arches.
        var cuts = d.Axles.Select(a => (From: a.Z - ArchHalf, To: a.Z + ArchHalf)).OrderBy(c => c.From).ToList();
        // Walks from front to rear, with z at the end of what is already covered. For a body from
        // -5 to 5 with axles at -3 and 3, the skirts run -5 to -3.68, -2.32 to 2.32 and 3.68 to 5.
        var z = Front;
        var n = 0;
        // The empty cut at Rear closes the last skirt, behind the rearmost wheel.
        foreach (var (from, to) in cuts.Append((Rear, Rear)))
        {
            // Skips slivers, and also the negative gap between two axles so close that their
            // arches overlap.
            if (from - z > 0.05f)
            {
                RoundedSpan(body, "Skirt" + n, Paint, new Vector3(-half, SkirtBottom, z), new Vector3(half, archTop + 0.1f, from), 0.06f);
                // Road dirt on the lower panels: see-through, it thickens in mud and fades on the road.
                NoShadow(Span(body, "Dirt" + n, "MudTyre", new Vector3(-half - 0.015f, SkirtBottom - 0.01f, z + 0.02f), new Vector3(half + 0.015f, SkirtBottom + 0.45f, from - 0.02f)));
                n++;
            }
            // Max keeps z from moving back towards the front when one cut ends inside another.
            z = MathF.Max(z, to);
        }
        foreach (var axle in d.Axles)
            foreach (var (side, s) in Sides)
                Arch(body, $"Arch{axle.Name}{side}", "VehicleTrim", new Vector3(s * (half - 0.04f), d.WheelRadius, axle.Z), ArchHalf + 0.02f, ArchHalf - 0.07f, 0.12f);
        // Starts below the skirts' top edge, so the rounded edges of both are buried in each
        // other.
        RoundedSpan(body, "Band", Paint, new Vector3(-half, archTop, Front), new Vector3(half, Belt + 0.04f, Rear), 0.1f);
        // Stands out 0.01 on each side and stops 0.15 short of both ends, before the band's
        // rounded corners begin.
        Box(body, "Stripe", Accent, new Vector3(0f, archTop + 0.12f, 0.5f * (Front + Rear)), new Vector3(w + 0.02f, 0.1f, Rear - Front - 0.3f));
        Box(body, "BeltLine", "VehicleChrome", new Vector3(0f, Belt + 0.02f, 0.5f * (Front + Rear)), new Vector3(w + 0.02f, 0.04f, Rear - Front - 0.25f));

        // Windows: one glass band with pillars across it, closed at both ends.
        var windowHeight = WindowTop - Belt;
        var windowY = 0.5f * (Belt + WindowTop);
        // The glass ends 0.15 inside the body, within the 0.24 deep end pillars, so its cut ends
        // are hidden.
        Box(body, "Windows", "VehicleGlass", new Vector3(0f, windowY, 0.5f * (Front + Rear)), new Vector3(w - 0.04f, windowHeight, Rear - Front - 0.3f));
        Box(body, "PillarFront", Pillars, new Vector3(0f, windowY, Front + 0.12f), new Vector3(w, windowHeight, 0.24f));
        Box(body, "PillarRear", Pillars, new Vector3(0f, windowY, Rear - 0.12f), new Vector3(w, windowHeight, 0.24f));
        // As many pillars as fit with 0.3 kept free at each end: a 10 long body gives 9.4 / 1.3,
        // rounded down to 7. A very short body gives 0 and the loop adds none.
        var count = (int)MathF.Floor((Rear - Front - 0.6f) / PillarPitch);
        // Centres the row on the body: 7 pillars at a pitch of 1.3 start 3.9 ahead of the middle
        // and end 3.9 behind it.
        var start = 0.5f * (Front + Rear) - 0.5f * (count - 1) * PillarPitch;
        for (var i = 0; i < count; i++)
            Box(body, "Pillar" + i, Pillars, new Vector3(0f, windowY, start + i * PillarPitch), new Vector3(w + 0.01f, windowHeight, 0.14f));
        RoundedSpan(body, "Roof", RoofPaint, new Vector3(-half, WindowTop - 0.12f, Front), new Vector3(half, RoofTop, Rear), 0.14f);

        // Ends.
        if (Windscreen)
            Box(body, "Windscreen", "VehicleGlass", new Vector3(0f, 0.5f * (Belt - 0.45f + WindowTop - 0.05f), Front - 0.02f), new Vector3(w - 0.24f, WindowTop - Belt + 0.4f, 0.06f));
        Box(body, "RearWindow", "VehicleGlass", new Vector3(0f, windowY, Rear + 0.02f), new Vector3(w - 0.5f, windowHeight - 0.2f, 0.06f));
        Rounded(body, "BumperRear", "VehicleTrim", new Vector3(0f, SkirtBottom + 0.14f, Rear + 0.1f), new Vector3(w + 0.06f, 0.3f, 0.24f), 0.1f);
        foreach (var (side, s) in Sides)
            Rounded(body, "TailLight" + side, "VehicleTailLight", new Vector3(s * (half - 0.16f), Belt - 0.32f, Rear + 0.03f), new Vector3(0.2f, 0.46f, 0.06f), 0.03f);
        if (FlatFront) FrontEnd(body, Front, SkirtBottom, WindowTop);

        // Doors on the kerb side (+x): a dark doorway and two glass leaves, each hung at its outer edge and
        // swinging out to open.
        for (var i = 0; i < Doors.Length; i++)
        {
            var (from, to) = Doors[i];
            var length = to - from;
            var mid = 0.5f * (from + to);
            // From the skirt's lower edge to just under the window top. The doorway stands out
            // further than the stripe, glass and pillars, so it covers them and the shell needs no
            // hole.
            var height = WindowTop - SkirtBottom - 0.06f;
            Box(body, $"Door{i}", "VehicleTrim", new Vector3(half + 0.02f, SkirtBottom + 0.5f * height, mid), new Vector3(0.05f, height, length));
            // Left and Right only tell the two leaves apart here; both are on the +x side, one
            // ahead of the other along z.
            foreach (var (leaf, s) in Sides)
            {
                // The left leaf (s = -1) hangs at the door's front edge, the right one at its back edge.
                var edge = s < 0 ? from : to;
                // The opening angles have opposite signs because the leaves hang at opposite edges
                // and must both swing outwards.
                var hinge = DoorLeaf.Hinge(body, $"Door{i}Leaf{leaf}", new Vector3(half + 0.05f, SkirtBottom + 0.5f * height, edge), s < 0 ? 95f : -95f);
                // Places the leaf's middle a quarter of the door away from its hinge, towards the
                // door's centre. For a door from 1 to 2.2 the leaves are centred on 1.3 and 1.9,
                // with a gap of 0.02 where they meet.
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
        Rounded(body, "BumperFront", "VehicleTrim", new Vector3(0f, bottom + 0.14f, front - 0.1f), new Vector3(Width + 0.06f, 0.3f, 0.24f), 0.1f);
        foreach (var (side, s) in Sides)
        {
            Rounded(body, "Headlight" + side, "VehicleHeadlight", new Vector3(s * (half - 0.38f), bottom + 0.52f, front - 0.03f), new Vector3(0.38f, 0.2f, 0.06f), 0.04f);
            Rounded(body, "Indicator" + side, "VehicleSign", new Vector3(s * (half - 0.12f), bottom + 0.52f, front - 0.03f), new Vector3(0.1f, 0.2f, 0.06f), 0.03f);
            Mirror(body, side, s * half, top - 0.35f, front + 0.3f);
        }
        Grille(body, new Vector3(0f, bottom + 0.52f, front - 0.02f), 0.9f, 0.3f);
        Box(body, "Sign", "VehicleSign", new Vector3(0f, top + 0.13f, front - 0.03f), new Vector3(0.62f * Width, 0.2f, 0.05f));
    }

    /// <summary>
    /// Left is -x and right is +x. The names end up in node names and the signs mirror a part
    /// across the middle; the truck parts use the same table.
    /// </summary>
    public static readonly (string Side, float Sign)[] Sides = [("Left", -1f), ("Right", 1f)];

    /// <summary>A mirror on an arm, sticking out sideways from x (the side of the body).</summary>
    public static void Mirror(Node body, string side, float x, float y, float z)
    {
        // The sign of x decides which way the arm points, so x must not be 0: the mirror would
        // then sit at the middle with no offset.
        var s = MathF.Sign(x);
        Box(body, "MirrorArm" + side, "VehicleChrome", new Vector3(x + s * 0.16f, y + 0.1f, z), new Vector3(0.32f, 0.04f, 0.04f));
        Rounded(body, "Mirror" + side, "VehicleTrim", new Vector3(x + s * 0.33f, y, z), new Vector3(0.09f, 0.42f, 0.24f), 0.04f);
        // On the +z face, which looks backwards, just clear of the housing's 0.12 half depth.
        Box(body, "MirrorGlass" + side, "VehicleGlass", new Vector3(x + s * 0.33f, y, z + 0.125f), new Vector3(0.06f, 0.36f, 0.01f));
    }

    /// <summary>A dark grille with bright slats across it, centred at the given point on a front face.</summary>
    public static void Grille(Node body, Vector3 centre, float width, float height)
    {
        Rounded(body, "Grille", "VehicleTrim", centre, new Vector3(width, height, 0.06f), 0.03f);
        const int slats = 3;
        // Spreads the slats evenly about the centre: at a height of 0.3 the step is 0.3 / 3.5,
        // about 0.086, so they sit at -0.086, 0 and 0.086. The -0.035 brings them out in front of
        // the dark panel.
        for (var i = 0; i < slats; i++)
            Box(body, "GrilleSlat" + i, "VehicleChrome", centre + new Vector3(0f, (i - 0.5f * (slats - 1)) * height / (slats + 0.5f), -0.035f), new Vector3(width - 0.06f, 0.035f, 0.02f));
    }
}

/// <summary>A truck cab: box with windscreen, side windows, grille, bumper, lights, mirrors and a step.</summary>
sealed record Cab
{
    public required string Paint { get; init; }

    /// <summary>The livery's stripe along the cab's sides under the windows.</summary>
    public required string Stripe { get; init; }
    public required float Width { get; init; }
    public required float Front { get; init; }
    public required float Back { get; init; }
    public required float Bottom { get; init; }
    public required float Top { get; init; }

    /// <summary>
    /// Bottom is the cab's floor edge, not the lowest part: bumper and steps hang below it, and the
    /// roof cap and beacon rise above Top.
    /// </summary>
    public void Build(Design d, Node body)
    {
        var half = 0.5f * Width;
        RoundedSpan(body, "Cab", Paint, new Vector3(-half, Bottom, Front), new Vector3(half, Top, Back), 0.22f);
        RoundedSpan(body, "CabRoof", Paint, new Vector3(-half + 0.15f, Top - 0.1f, Front + 0.25f), new Vector3(half - 0.15f, Top + 0.18f, Back - 0.1f), 0.12f);
        // The windows fill roughly the upper 45 percent: a cab from 1 to 3 has its glass start at
        // 2.1. The stripe and the wiper follow this height.
        var glassBottom = Bottom + 0.55f * (Top - Bottom);
        Rounded(body, "Windscreen", "VehicleGlass", new Vector3(0f, 0.5f * (glassBottom + Top - 0.1f), Front - 0.01f), new Vector3(Width - 0.3f, Top - 0.1f - glassBottom, 0.06f), 0.03f);
        // Begins 0.3 behind the front, clear of the cab's 0.22 rounded corner.
        Box(body, "CabStripe", Stripe, new Vector3(0f, glassBottom - 0.2f, 0.5f * (Front + Back) + 0.05f), new Vector3(Width + 0.02f, 0.14f, Back - Front - 0.5f));
        Box(body, "Wiper", "VehicleTrim", new Vector3(0.2f, glassBottom + 0.08f, Front - 0.05f), new Vector3(0.8f, 0.03f, 0.02f), new Vector3(0f, 0f, 12f));
        foreach (var (side, s) in BusShell.Sides)
        {
            Rounded(body, "CabWindow" + side, "VehicleGlass", new Vector3(s * (half + 0.005f), 0.5f * (glassBottom + Top - 0.12f), Front + 0.35f * (Back - Front)),
                new Vector3(0.05f, Top - 0.12f - glassBottom, 0.45f * (Back - Front)), 0.02f);
            Rounded(body, "Headlight" + side, "VehicleHeadlight", new Vector3(s * (half - 0.32f), Bottom + 0.22f, Front - 0.03f), new Vector3(0.34f, 0.2f, 0.06f), 0.04f);
            Rounded(body, "Indicator" + side, "VehicleSign", new Vector3(s * (half - 0.08f), Bottom + 0.22f, Front - 0.01f), new Vector3(0.1f, 0.2f, 0.06f), 0.03f);
            Box(body, "Step" + side, "VehicleChrome", new Vector3(s * (half - 0.1f), Bottom - 0.25f, Front + 0.5f), new Vector3(0.35f, 0.06f, 0.5f));
            Box(body, "DoorLine" + side, "VehicleTrim", new Vector3(s * (half + 0.002f), 0.5f * (Bottom + Top), Back - 0.12f), new Vector3(0.01f, Top - Bottom - 0.3f, 0.03f));
            BusShell.Mirror(body, side, s * half, Top - 0.45f, Front + 0.25f);
            // The arch over the steered wheel, under the cab's side.
            foreach (var axle in d.Axles.Where(a => a.Steers))
                Arch(body, $"Arch{axle.Name}{side}", "VehicleTrim", new Vector3(s * 0.5f * d.Track, d.WheelRadius, axle.Z), d.WheelRadius + 0.18f, d.WheelRadius + 0.12f, d.WheelWidth + 0.12f);
        }
        BusShell.Grille(body, new Vector3(0f, Bottom + 0.3f, Front - 0.02f), 0.9f * Width - 0.9f, 0.45f);
        RoundedSpan(body, "BumperFront", "VehicleTrim", new Vector3(-half - 0.03f, Bottom - 0.45f, Front - 0.22f), new Vector3(half + 0.03f, Bottom - 0.1f, Front + 0.02f), 0.1f);
        // Reaches 0.02 below and ahead of the bumper, so the see-through dirt lies over its front
        // as well as the lower cab.
        NoShadow(Span(body, "CabDirt", "MudTyre", new Vector3(-half - 0.015f, Bottom - 0.47f, Front - 0.24f), new Vector3(half + 0.015f, Bottom + 0.3f, Back + 0.01f)));
        // Its underside is at Top + 0.18, exactly the top of the roof cap.
        Rounded(body, "Beacon", "VehicleSign", new Vector3(0f, Top + 0.24f, Front + 0.55f), new Vector3(0.9f, 0.12f, 0.18f), 0.05f);
    }
}

/// <summary>Chassis rails, mudguards over the rear wheels and the lights at the back of a truck.</summary>
static class TruckParts
{
    /// <summary>
    /// Heights are measured from the ground and front must be the smaller z. The widths are fixed,
    /// and only the mudguards follow the design's track and wheels.
    /// </summary>
    public static void Chassis(Design d, Node body, float bottom, float top, float front, float rear)
    {
        Span(body, "Chassis", "VehicleTrim", new Vector3(-0.55f, bottom, front), new Vector3(0.55f, top, rear));
        foreach (var axle in d.Axles.Where(a => !a.Steers))
            foreach (var (side, s) in BusShell.Sides)
                Arch(body, $"Mudguard{axle.Name}{side}", "VehicleTrim", new Vector3(s * 0.5f * d.Track, d.WheelRadius, axle.Z),
                    d.WheelRadius + 0.24f, d.WheelRadius + 0.18f, d.WheelWidth + 0.16f);
        NoShadow(Span(body, "ChassisDirt", "MudTyre", new Vector3(-0.57f, bottom - 0.02f, front), new Vector3(0.57f, top + 0.02f, rear)));
        RoundedSpan(body, "BumperRear", "VehicleTrim", new Vector3(-1.1f, bottom - 0.1f, rear), new Vector3(1.1f, bottom + 0.15f, rear + 0.12f), 0.05f);
        foreach (var (side, s) in BusShell.Sides)
            Rounded(body, "TailLight" + side, "VehicleTailLight", new Vector3(s * 0.9f, bottom + 0.02f, rear + 0.14f), new Vector3(0.3f, 0.14f, 0.05f), 0.03f);
    }
}
