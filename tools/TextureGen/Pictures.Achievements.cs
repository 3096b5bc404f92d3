using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    static readonly Rgba Mist = Rgba.Hex(0xE8ECF1);
    static readonly Rgba Teal = Rgba.Hex(0x2BB3A3);
    static readonly Rgba RedClay = Rgba.Hex(0xD9534F);
    static readonly Rgba Leaf = Rgba.Hex(0x6DBE45);
    static readonly Rgba CoinGold = Rgba.Hex(0xFFD447);
    static readonly Rgba Dirt = Rgba.Hex(0xA07C52);
    static readonly Rgba Rock = Rgba.Hex(0x8C8A86);
    static readonly Rgba Water = Rgba.Hex(0x3D8FB8);
    static readonly Rgba AmberDark = Rgba.Hex(0xC98A12);

    /// <summary>
    /// Achievement icons, locked and unlocked: a round badge (Amber ring, Slate face) with the achievement's
    /// symbol; the locked one is the same badge in greys with a padlock at its lower right.
    /// </summary>
    static Picture[] AchievementPictures =>
    [
        .. BadgePair("achievementFirstDelivery", Package, [Amber, Mist, AmberDark]),
        .. BadgePair("achievementMudRunner", Tyre, [Rock, Slate500, Amber, Dirt]),
        .. BadgePair("achievementSeasonedHauler", Truck, [Amber, Teal, Mist, Slate900]),
        .. BadgePair("achievementRoadVeteran", Road, [Dirt, Mist]),
        .. BadgePair("achievementConvoyCaptain", Star, [CoinGold, AmberDark]),
        .. BadgePair("achievementAllAboard", Passenger, [Teal, Mist]),
        .. BadgePair("achievementMakingASplash", Drop, [Water, Mist]),
        .. BadgePair("achievementHardLessons", Cone, [RedClay, Mist, Slate500]),
        .. BadgePair("achievementScenicView", CameraBody, [Mist, Slate900, Teal]),
        .. BadgePair("achievementMilestone", Trophy, [CoinGold, AmberDark, Leaf]),
    ];

    const int BadgeSize = 128;

    /// <summary>name.png (unlocked) and nameLocked.png from one symbol: its shader gives a palette index, 0 for none.</summary>
    static Picture[] BadgePair(string name, Func<Vector2, int> symbol, Rgba[] palette) =>
    [
        new(name, BadgeSize, p => Badge(p, symbol, palette, locked: false)),
        new(name + "Locked", BadgeSize, p => Badge(p, symbol, palette, locked: true)),
    ];

    /// <summary>p over the unit square, y down; the symbol sees −1…1 with (0, 0) at the badge's centre.</summary>
    static Rgba Badge(Vector2 p, Func<Vector2, int> symbol, Rgba[] palette, bool locked)
    {
        var c = (p - new Vector2(0.5f)) * 2f;
        if (locked && Padlock(c) is { } lockColour) return lockColour;
        var r = c.Length();
        if (r > 0.96f) return Rgba.Clear;
        if (r > 0.84f) return locked ? Slate500 : Amber;
        if (r > 0.8f) return Slate900;
        var index = symbol(c / 0.8f * 1.05f);
        if (index == 0) return Slate800;
        var colour = palette[index - 1];
        return locked ? Grey(colour) : colour;
    }

    /// <summary>The locked badge's colours: the symbol's own shades turned into slate greys.</summary>
    static Rgba Grey(Rgba colour)
    {
        var light = 0.3f * colour.R + 0.59f * colour.G + 0.11f * colour.B;
        var low = Slate700;
        var high = Rgba.Hex(0x7A8594);
        return new Rgba(low.R + (high.R - low.R) * light, low.G + (high.G - low.G) * light, low.B + (high.B - low.B) * light, 1f);
    }

    /// <summary>A Mist padlock with a Slate keyhole at the lower right of a locked badge, ringed in Slate 900.</summary>
    static Rgba? Padlock(Vector2 c)
    {
        var d = c - new Vector2(0.58f, 0.6f);
        var body = MathF.Abs(d.X) < 0.3f && d.Y > -0.08f && d.Y < 0.3f;
        var bodyEdge = MathF.Abs(d.X) < 0.36f && d.Y > -0.14f && d.Y < 0.36f;
        var shackleR = (d - new Vector2(0f, -0.1f)).Length();
        var shackle = d.Y < -0.08f && shackleR is > 0.12f and < 0.21f;
        var shackleEdge = d.Y < -0.08f && shackleR is > 0.07f and < 0.26f;
        if (body)
        {
            var hole = (d - new Vector2(0f, 0.07f)).Length() < 0.055f || (MathF.Abs(d.X) < 0.025f && d.Y > 0.07f && d.Y < 0.2f);
            return hole ? Slate900 : Mist;
        }
        if (shackle) return Mist;
        if (bodyEdge || shackleEdge) return Slate900;
        return null;
    }

    // ----- symbols, over −1…1 with y down ------------------------------------------------------

    static bool Box(Vector2 c, float x0, float y0, float x1, float y1) => c.X >= x0 && c.X <= x1 && c.Y >= y0 && c.Y <= y1;

    static bool Disc(Vector2 c, float x, float y, float r) => (c - new Vector2(x, y)).LengthSquared() <= r * r;

    /// <summary>A parcel: an Amber box with a Mist tape band and a darker lid.</summary>
    static int Package(Vector2 c)
    {
        if (!Box(c, -0.5f, -0.4f, 0.5f, 0.5f)) return 0;
        if (MathF.Abs(c.X) < 0.08f) return 2;
        return c.Y < -0.22f ? 3 : 1;
    }

    /// <summary>A tyre with tread blocks and an Amber hub, splashed with mud below.</summary>
    static int Tyre(Vector2 c)
    {
        var r = c.Length();
        var mud = Disc(c, -0.42f, 0.55f, 0.2f) || Disc(c, 0.05f, 0.66f, 0.17f) || Disc(c, 0.48f, 0.5f, 0.19f) || Disc(c, -0.68f, 0.3f, 0.1f);
        if (mud && r > 0.45f) return 4;
        if (r < 0.16f) return 3;
        if (r < 0.3f) return 2;
        if (r < 0.66f)
        {
            var angle = MathF.Atan2(c.Y, c.X);
            var tread = r > 0.54f && (int)MathF.Floor((angle + MathF.PI) / (MathF.Tau / 16f)) % 2 == 0;
            return tread ? 2 : 1;
        }
        return mud ? 4 : 0;
    }

    /// <summary>A truck from the side: Amber load box, Teal cab with a Mist window, two wheels.</summary>
    static int Truck(Vector2 c)
    {
        foreach (var x in new[] { -0.42f, 0.38f })
        {
            var d = (c - new Vector2(x, 0.32f)).Length();
            if (d < 0.08f) return 3;
            if (d < 0.19f) return 4;
        }
        if (Box(c, 0.26f, -0.2f, 0.56f, -0.02f)) return 3;
        if (Box(c, 0.18f, -0.3f, 0.68f, 0.22f)) return 2;
        if (Box(c, -0.72f, -0.45f, 0.12f, 0.22f)) return 1;
        return 0;
    }

    /// <summary>A dirt road running away to the horizon, with a dashed Mist centre line.</summary>
    static int Road(Vector2 c)
    {
        if (c.Y < -0.62f || c.Y > 0.62f) return 0;
        var t = (c.Y + 0.62f) / 1.24f;
        var half = 0.12f + 0.55f * t;
        if (MathF.Abs(c.X) > half) return 0;
        var dash = MathF.Abs(c.X) < 0.02f + 0.05f * t && (int)MathF.Floor(MathF.Sqrt(t) * 6f) % 2 == 1;
        return dash ? 2 : 1;
    }

    /// <summary>A five-pointed gold star (straight edges) with a darker core.</summary>
    static int Star(Vector2 c)
    {
        const float outer = 0.78f, inner = 0.34f;
        var r = c.Length();
        if (r > outer) return 0;
        var half = MathF.PI / 5f;
        var angle = MathF.Atan2(c.X, -c.Y);
        var folded = MathF.Abs(((angle % (2f * half)) + 2f * half) % (2f * half) - half);   // 0 between points, half at a point
        var theta = half - folded;
        var point = new Vector2(outer, 0f);
        var notch = new Vector2(inner * MathF.Cos(half), inner * MathF.Sin(half));
        var at = new Vector2(r * MathF.Cos(theta), r * MathF.Sin(theta));
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        var edge = notch - point;
        if (MathF.Sign(Cross(edge, at - point)) != MathF.Sign(Cross(edge, -point))) return 0;
        return r < 0.2f ? 2 : 1;
    }

    /// <summary>A passenger: a Mist head over Teal shoulders.</summary>
    static int Passenger(Vector2 c)
    {
        if (Disc(c, 0f, -0.36f, 0.22f)) return 2;
        if (c.Y > -0.08f && c.Y < 0.58f)
        {
            var top = (c - new Vector2(0f, 0.28f)).Length() < 0.5f;
            if (top && MathF.Abs(c.X) < 0.5f) return 1;
        }
        return 0;
    }

    /// <summary>A water drop with a Mist highlight.</summary>
    static int Drop(Vector2 c)
    {
        var centre = new Vector2(0f, 0.2f);
        var inBody = Disc(c, centre.X, centre.Y, 0.42f);
        var inTip = c.Y < 0.2f && c.Y > -0.65f && MathF.Abs(c.X) < 0.42f * (c.Y + 0.65f) / 0.85f;
        if (!inBody && !inTip) return 0;
        var shine = (c - new Vector2(-0.16f, 0.14f)).Length() is > 0.16f and < 0.24f && c.X < -0.12f;
        return shine ? 2 : 1;
    }

    /// <summary>A traffic cone: Red clay with two Mist bands on a Slate base.</summary>
    static int Cone(Vector2 c)
    {
        if (Box(c, -0.6f, 0.42f, 0.6f, 0.56f)) return 3;
        if (c.Y < -0.62f || c.Y > 0.42f) return 0;
        var half = 0.08f + 0.34f * (c.Y + 0.62f) / 1.04f;
        if (MathF.Abs(c.X) > half) return 0;
        if (c.Y is > -0.28f and < -0.12f || c.Y is > 0.06f and < 0.22f) return 2;
        return 1;
    }

    /// <summary>A camera: Mist body, a dark lens with a Teal glass, a viewfinder bump.</summary>
    static int CameraBody(Vector2 c)
    {
        var d = (c - new Vector2(0f, 0.08f)).Length();
        if (Box(c, -0.62f, -0.24f, 0.62f, 0.44f) || Box(c, -0.28f, -0.4f, 0.08f, -0.24f))
        {
            if (d < 0.15f) return 3;
            if (d < 0.27f) return 2;
            return 1;
        }
        return 0;
    }

    /// <summary>A gold trophy: a cup with handles on a stem and a Leaf plinth.</summary>
    static int Trophy(Vector2 c)
    {
        if (Box(c, -0.36f, 0.4f, 0.36f, 0.56f)) return 3;
        if (Box(c, -0.1f, 0.06f, 0.1f, 0.4f)) return 2;
        if (c.Y >= -0.5f && Disc(c, 0f, -0.5f, 0.52f)) return 1;
        foreach (var x in new[] { -0.5f, 0.5f })
            if ((c - new Vector2(x, -0.28f)).Length() is > 0.1f and < 0.18f && MathF.Abs(c.X) > 0.4f) return 1;
        return 0;
    }
}
