using System.Numerics;
using static Ridgehaul.Tools.TextureGen.CreativeShapes;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>The studio's other titles and their scenes, in the 1280×720 scene's pixels (y down, ground near 600).</summary>
static class CreativeScenes
{
    public static readonly CreativeTheme[] Themes =
    [
        new("snowConvoy", "SNOW CONVOY", Rgba.Hex(0x8FB9D9), HorizonBlue, Rgba.Hex(0x6F7F96), Mist, true, SnowGround, SnowConvoy, new(790, 530)),
        new("harbourCrane", "HARBOUR CRANE", Rgba.Hex(0xE39A5B), Rgba.Hex(0xF6D7A7), Rgba.Hex(0x5E5A6E), Slate700, false, HarbourGround, HarbourCrane, new(650, 410)),
        new("tractorValley", "TRACTOR VALLEY", Sky, HorizonBlue, Rgba.Hex(0x5F8A55), Grass, false, ValleyGround, TractorValley, new(840, 540)),
        new("ridgehaulRally", "RIDGEHAUL RALLY", Rgba.Hex(0x6FA8DC), Rgba.Hex(0xF1E3C8), Rgba.Hex(0x9A7A5C), DryGrass, false, RallyGround, RidgehaulRally, new(800, 530)),
    ];

    /// <summary>
    /// The cross-promotion catalogue's titles: the four above, a fifth (Forest Haul) only the catalogue
    /// shows, and this game itself, whose picture the full-screen promotion must never put up.
    /// </summary>
    public static CreativeTheme[] PromoThemes =>
    [
        .. Themes,
        new("forestHaul", "FOREST HAUL", Rgba.Hex(0x9CC7A4), HorizonBlue, Rgba.Hex(0x4E6E58), Grass, false, ForestGround, ForestHaul, new(720, 520)),
        new("ridgehaul", "RIDGEHAUL", Sky, HorizonBlue, Rgba.Hex(0x8C8A86), DryGrass, true, RallyGround, RidgehaulRally, new(800, 530)),
    ];

    // Forest Haul: a teal cab pulling a load of logs past pines.
    static Rgba? ForestGround(Vector2 q) => q.Y > 590f ? (((int)(q.X / 70f) + (int)(q.Y / 28f)) % 2 == 0 ? Grass : Shade(Grass, -0.07f)) : null;

    static Rgba? ForestHaul(Vector2 q)
    {
        if (LogTruck(q, new Vector2(520, 600)) is { } truck) return truck;
        foreach (var x in Pines)
        {
            var h = 260f + (x % 3) * 40f;
            var top = 600f - h;
            if (InBox(q, x - 7, 560, x + 7, 600)) return Bark;
            var across = (q.Y - top) / (h - 40f) * 70f;
            if (q.Y >= top && q.Y <= 560 && MathF.Abs(q.X - x) <= across) return ((int)((q.Y - top) / 40f)) % 2 == 0 ? Leaf : Shade(Leaf, -0.2f);
        }
        return null;
    }

    static readonly float[] Pines = [90, 230, 1100, 1210];
    static readonly Rgba Bark = Rgba.Hex(0x6B4A2E);

    static Rgba? LogTruck(Vector2 q, Vector2 origin)
    {
        var l = q - origin;
        // Three logs stacked on the trailer, their cut ends showing rings.
        for (var i = 0; i < 3; i++)
        {
            var centre = new Vector2(i == 2 ? 165 : 80 + i * 170, i == 2 ? -140 : -80);
            if (InBox(l, centre.X - 80, centre.Y - 34, centre.X + 150, centre.Y + 34))
                return l.X < centre.X - 60 ? (((int)(Vector2.Distance(l, centre with { X = centre.X - 80 }) / 8f)) % 2 == 0 ? DryGrass : Dirt) : Bark;
        }
        return Truck(q, origin, 1f, Teal, Bark);
    }

    // Snow Convoy: a red cab pulling a white box trailer through snow, a smaller truck following.
    static Rgba? SnowGround(Vector2 q) =>
        q.Y > 600f + MathF.Sin(q.X * 0.01f) * 6f ? (((int)(q.X / 90f) + (int)(q.Y / 40f)) % 2 == 0 ? Mist : Shade(Mist, -0.06f)) : null;

    static Rgba? SnowConvoy(Vector2 q) => Truck(q, new Vector2(560, 600), 1f, RedClay, Mist) ?? Truck(q, new Vector2(150, 585), 0.55f, Teal, Mist);

    /// <summary>A cab-over truck with a box trailer; <paramref name="origin"/> is the trailer's rear at the ground.</summary>
    static Rgba? Truck(Vector2 q, Vector2 origin, float scale, Rgba cab, Rgba box)
    {
        var l = (q - origin) / scale;   // local: x from the rear, y up is negative
        if (Wheel(l, new(50, -26), 26, Amber) is { } w1) return w1;
        if (Wheel(l, new(120, -26), 26, Amber) is { } w2) return w2;
        if (Wheel(l, new(300, -26), 26, Amber) is { } w3) return w3;
        if (Wheel(l, new(410, -26), 26, Amber) is { } w4) return w4;
        if (InBox(l, 0, -48, 450, -34)) return Slate900;                                   // chassis
        if (InBox(l, 0, -150, 330, -48)) return InBox(l, 0, -112, 330, -100) ? Slate500 : l.X < 165 ? box : Shade(box, -0.07f);
        if (RoundedBox(l, 340, -140, 450, -44, 10) <= 0f)
        {
            if (InBox(l, 372, -128, 440, -96)) return Slate700;                            // windscreen
            return l.X > 400 ? Shade(cab, -0.12f) : cab;
        }
        return null;
    }

    // Harbour Crane: a quay crane lifting a container over the water, containers stacked on the quay.
    static Rgba? HarbourGround(Vector2 q)
    {
        if (q.Y < 560f) return null;
        if (q.Y < 585f) return q.Y < 566f ? Slate500 : Slate700;                             // quay edge
        var wave = ((int)((q.X + q.Y * 2.5f) / 70f) + (int)(q.Y / 26f)) % 3 == 0;
        return wave ? Shade(Water, 0.1f) : Water;
    }

    static Rgba? HarbourCrane(Vector2 q)
    {
        // Legs, cross beams and the jib (Amber), the operator's cab, the cable and its container.
        if (InBox(q, 760, 238, 792, 560) || InBox(q, 930, 238, 962, 560)) return q.X < 776 || (q.X > 930 && q.X < 946) ? Amber : AmberDark;
        if (InBox(q, 760, 330, 962, 350) || InBox(q, 760, 460, 962, 476)) return AmberDark;
        if (InBox(q, 520, 214, 1120, 244)) return q.Y < 229 ? Amber : AmberDark;
        if (InBox(q, 800, 244, 880, 294)) return InBox(q, 812, 254, 868, 276) ? Slate700 : Slate800;
        if (InBox(q, 638, 244, 644, 372)) return Slate900;
        if (InBox(q, 570, 372, 712, 436)) return Container(q, 570, Teal);
        // Stacked containers on the quay.
        if (InBox(q, 90, 480, 250, 560)) return Container(q, 90, RedClay);
        if (InBox(q, 250, 480, 410, 560)) return Container(q, 250, Teal);
        if (InBox(q, 160, 400, 320, 480)) return Container(q, 160, Amber);
        return null;
    }

    static Rgba Container(Vector2 q, float left, Rgba colour) => ((int)((q.X - left) / 16f)) % 2 == 0 ? colour : Shade(colour, -0.14f);

    // Tractor Valley: a green tractor with a big rear wheel on striped fields.
    static Rgba? ValleyGround(Vector2 q)
    {
        if (q.Y < 520f) return null;
        var band = (int)((q.X * 0.5f + q.Y * 1.4f) / 60f) % 2 == 0;
        return band ? Grass : DryGrass;
    }

    static Rgba? TractorValley(Vector2 q)
    {
        if (Wheel(q, new(740, 560), 72, Amber) is { } rear) return rear;
        if (Wheel(q, new(960, 590), 42, Amber) is { } front) return front;
        if (InBox(q, 944, 430, 956, 500)) return Slate900;                                   // exhaust
        if (RoundedBox(q, 800, 490, 1000, 570, 10) <= 0f) return q.Y < 520 ? Leaf : Shade(Leaf, -0.15f);   // bonnet
        if (InBox(q, 690, 396, 830, 412)) return Slate900;                                   // roof
        if (InBox(q, 696, 412, 706, 540) || InBox(q, 814, 412, 824, 540)) return Slate900;   // cab posts
        if (InBox(q, 706, 412, 814, 490)) return Mist with { A = 0.45f };                     // glass
        if (InBox(q, 690, 490, 830, 560)) return Shade(Leaf, -0.08f);
        // A hay bale behind.
        if (RoundedBox(q, 240, 500, 380, 580, 30) <= 0f) return ((int)(q.X / 14f)) % 2 == 0 ? Amber : AmberDark;
        return null;
    }

    // Ridgehaul Rally: an Amber offroad truck throwing dust on a dirt road.
    static Rgba? RallyGround(Vector2 q)
    {
        if (q.Y < 545f) return null;
        var road = q.Y > 575f && q.Y < 660f;
        return road ? (((int)(q.X / 80f) + (int)(q.Y / 30f)) % 2 == 0 ? Dirt : Shade(Dirt, -0.06f)) : DryGrass;
    }

    static Rgba? RidgehaulRally(Vector2 q)
    {
        if (Wheel(q, new(700, 600), 50, Teal) is { } back) return back;
        if (Wheel(q, new(920, 600), 50, Teal) is { } front) return front;
        if (InBox(q, 720, 400, 860, 412)) return Slate900;                                   // light bar
        if (InBox(q, 730, 392, 750, 400) || InBox(q, 770, 392, 790, 400) || InBox(q, 810, 392, 830, 400)) return Mist;
        if (RoundedBox(q, 700, 412, 880, 490, 14) <= 0f) return InBox(q, 716, 424, 864, 470) ? Slate700 : Amber;
        if (RoundedBox(q, 620, 480, 1000, 570, 12) <= 0f) return q.Y < 526 ? Amber : AmberDark;
        if (InBox(q, 600, 560, 1020, 572)) return Slate900;
        // Dust kicked up behind the truck.
        foreach (var (c, r) in Dust)
            if (InCircle(q, c, r)) return Shade(DryGrass, 0.25f) with { A = 0.75f };
        return null;
    }

    static readonly (Vector2, float)[] Dust = [(new(580, 590), 38), (new(515, 570), 30), (new(460, 596), 24), (new(410, 575), 16)];
}
