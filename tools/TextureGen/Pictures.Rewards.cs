using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    /// <summary>Pictures of the daily-reward calendar.</summary>
    static Picture[] RewardPictures =>
    [
        new("rewardCoins", 128, RewardCoins),
        new("rewardVehicle", 128, RewardVehicle),
        new("rewardLevels", 128, RewardLevels),
        new("rewardTick", 128, RewardTick),
    ];

    /// <summary>A stack of four coins seen slightly from above: Coin faces with an Amber rim, Amber dark edges.</summary>
    static Rgba RewardCoins(Vector2 p)
    {
        const float rx = 0.3f, ry = 0.09f, thickness = 0.08f;
        ReadOnlySpan<float> shift = [0.015f, -0.02f, 0.02f, 0f];
        // The top coin first: each coin covers the ones below it.
        for (var k = shift.Length - 1; k >= 0; k--)
        {
            var centre = new Vector2(0.5f + shift[k], 0.76f - k * 0.13f);
            var face = RewardInk.Ellipse(p, centre, rx, ry);
            if (face <= 1f)
            {
                if (face > 0.72f) return Amber;
                return RewardInk.Ellipse(p, centre + new Vector2(-0.08f, -0.02f), rx * 0.3f, ry * 0.3f) <= 1f ? RewardInk.Mist : RewardInk.Coin;
            }
            var below = centre + new Vector2(0, thickness);
            var side = (MathF.Abs(p.X - centre.X) <= rx && p.Y >= centre.Y && p.Y <= below.Y) || RewardInk.Ellipse(p, below, rx, ry) <= 1f;
            if (side) return RewardInk.AmberDark;
        }
        return Rgba.Clear;
    }

    /// <summary>A bus from the side: a Teal body with a Mist window band and windscreen, an Amber stripe, two wheels.</summary>
    static Rgba RewardVehicle(Vector2 p)
    {
        foreach (var x in (ReadOnlySpan<float>)[0.27f, 0.73f])
        {
            var d = Vector2.Distance(p, new Vector2(x, 0.72f));
            if (d <= 0.045f) return RewardInk.Mist;
            if (d <= 0.11f) return Slate900;
        }
        if (!RewardInk.InRoundRect(p, new Vector2(0.06f, 0.26f), new Vector2(0.94f, 0.74f), 0.06f)) return Rgba.Clear;
        if (p.Y >= 0.33f && p.Y <= 0.49f)
        {
            if (p.X >= 0.78f && p.X <= 0.9f) return RewardInk.Mist;                            // windscreen
            if (p.X >= 0.12f && p.X <= 0.74f && (p.X - 0.12f) % 0.155f < 0.13f) return RewardInk.Mist;   // side windows
        }
        if (p.Y >= 0.56f && p.Y <= 0.61f) return Amber;
        return RewardInk.Teal;
    }

    /// <summary>An open padlock: an Amber body with a Slate keyhole and a Mist shackle lifted off its right side.</summary>
    static Rgba RewardLevels(Vector2 p)
    {
        if (RewardInk.InRoundRect(p, new Vector2(0.22f, 0.46f), new Vector2(0.78f, 0.9f), 0.07f))
        {
            var keyhole = Vector2.Distance(p, new Vector2(0.5f, 0.62f)) <= 0.06f || (MathF.Abs(p.X - 0.5f) <= 0.025f && p.Y >= 0.62f && p.Y <= 0.77f);
            return keyhole ? Slate900 : Amber;
        }
        var centre = new Vector2(0.5f, 0.26f);
        var r = Vector2.Distance(p, centre);
        var arc = p.Y <= centre.Y && r >= 0.13f && r <= 0.2f;
        var left = p.X >= 0.3f && p.X <= 0.37f && p.Y >= centre.Y && p.Y <= 0.47f;
        var right = p.X >= 0.63f && p.X <= 0.7f && p.Y >= centre.Y && p.Y <= 0.34f;
        return arc || left || right ? RewardInk.Mist : Rgba.Clear;
    }

    /// <summary>A claimed day's mark: a Mist tick on a Leaf disc with a Slate 900 rim.</summary>
    static Rgba RewardTick(Vector2 p)
    {
        var r = Vector2.Distance(p, new Vector2(0.5f));
        if (r > 0.47f) return Rgba.Clear;
        if (r > 0.42f) return Slate900;
        var a = new Vector2(0.28f, 0.52f);
        var b = new Vector2(0.44f, 0.68f);
        var c = new Vector2(0.73f, 0.35f);
        return MathF.Min(RewardInk.SegmentDistance(p, a, b), RewardInk.SegmentDistance(p, b, c)) <= 0.045f ? RewardInk.Mist : RewardInk.Leaf;
    }

    /// <summary>The reward pictures' colours and shapes (kept apart from the other areas' helpers).</summary>
    static class RewardInk
    {
        public static readonly Rgba Coin = Rgba.Hex(0xFFD447);
        public static readonly Rgba AmberDark = Rgba.Hex(0xC98A12);
        public static readonly Rgba Teal = Rgba.Hex(0x2BB3A3);
        public static readonly Rgba Leaf = Rgba.Hex(0x6DBE45);
        public static readonly Rgba Mist = Rgba.Hex(0xE8ECF1);

        /// <summary>(x/rx)² + (y/ry)² about a centre: 1 or less is inside the ellipse.</summary>
        public static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
        {
            var d = (p - centre) / new Vector2(rx, ry);
            return d.LengthSquared();
        }

        public static bool InRoundRect(Vector2 p, Vector2 min, Vector2 max, float radius)
        {
            var inner = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
            return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && Vector2.Distance(p, inner) <= radius;
        }

        public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
