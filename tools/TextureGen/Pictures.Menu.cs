using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    /// <summary>Pictures of the menu screens: mode cards, store and rate-us graphics.</summary>
    static Picture[] MenuPictures =>
    [
        new("starLit", 128, StarLit),
        new("starOutline", 128, StarOutline),
        new("ratingStars", 320, RatingStars),
        new("coin", 64, Coin),
        new("videoReward", 128, VideoReward),
    ];

    // p runs over the square with (0, 0) top-left and (1, 1) bottom-right in every shader below.

    /// <summary>A chosen star of the rating dialog: Coin yellow fading to Amber, with an Amber dark edge.</summary>
    static Rgba StarLit(Vector2 p)
    {
        var d = MenuShapes.Star(p, new Vector2(0.5f, 0.535f), 0.47f);
        if (d > 0f) return Rgba.Clear;
        if (d > -0.045f) return MenuShapes.AmberDark;
        return MenuShapes.Mix(MenuShapes.CoinYellow, Amber, Math.Clamp((p.Y - 0.1f) / 0.8f, 0f, 1f));
    }

    /// <summary>A star not chosen yet: a Mist outline around a Slate 700 inside, so it reads on a Slate panel.</summary>
    static Rgba StarOutline(Vector2 p)
    {
        var d = MenuShapes.Star(p, new Vector2(0.5f, 0.535f), 0.47f);
        if (d > 0f) return Rgba.Clear;
        return d > -0.045f ? MenuShapes.Mist with { A = 0.7f } : Slate700;
    }

    /// <summary>Five lit stars in a row through the middle of the square, for a rating shown as a horizontal fill.</summary>
    static Rgba RatingStars(Vector2 p)
    {
        const float cell = 0.2f;
        var index = Math.Clamp((int)(p.X / cell), 0, 4);
        var centre = new Vector2((index + 0.5f) * cell, 0.505f);
        var d = MenuShapes.Star(p, centre, 0.094f);
        if (d > 0f) return Rgba.Clear;
        return d > -0.01f ? MenuShapes.AmberDark : MenuShapes.CoinYellow;
    }

    /// <summary>The coin icon: a Coin yellow disc with an Amber dark rim and a raised inner ring.</summary>
    static Rgba Coin(Vector2 p)
    {
        var r = Vector2.Distance(p, new Vector2(0.5f)) * 2f;
        if (r > 0.96f) return Rgba.Clear;
        if (r > 0.82f) return MenuShapes.AmberDark;
        if (r > 0.56f && r < 0.66f) return Amber;
        // A soft highlight towards the upper left.
        var light = Math.Clamp(1f - Vector2.Distance(p, new Vector2(0.38f, 0.34f)) * 2.2f, 0f, 1f);
        return MenuShapes.Mix(MenuShapes.CoinYellow, Rgba.Hex(0xFFF1B8), light * 0.5f);
    }

    /// <summary>The rewarded-video icon: a Teal screen with a Mist play mark, on a Slate 900 stand.</summary>
    static Rgba VideoReward(Vector2 p)
    {
        var screen = MenuShapes.RoundedBox(p, new Vector2(0.5f, 0.44f), new Vector2(0.42f, 0.3f), 0.08f);
        if (screen <= 0f)
        {
            var play = MenuShapes.Triangle(p, new Vector2(0.42f, 0.3f), new Vector2(0.42f, 0.58f), new Vector2(0.66f, 0.44f));
            if (play <= 0f) return MenuShapes.Mist;
            return screen > -0.035f ? Slate900 : MenuShapes.Teal;
        }
        var stand = MenuShapes.RoundedBox(p, new Vector2(0.5f, 0.84f), new Vector2(0.22f, 0.04f), 0.03f);
        var neck = MenuShapes.RoundedBox(p, new Vector2(0.5f, 0.77f), new Vector2(0.05f, 0.05f), 0f);
        return stand <= 0f || neck <= 0f ? Slate900 : Rgba.Clear;
    }

    /// <summary>Colours and signed distances (negative inside) of the menu pictures.</summary>
    static class MenuShapes
    {
        public static readonly Rgba CoinYellow = Rgba.Hex(0xFFD447);
        public static readonly Rgba AmberDark = Rgba.Hex(0xC98A12);
        public static readonly Rgba Mist = Rgba.Hex(0xE8ECF1);
        public static readonly Rgba Teal = Rgba.Hex(0x2BB3A3);

        public static Rgba Mix(Rgba a, Rgba b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

        /// <summary>A five-pointed star, point up, its inner corners at half the outer radius.</summary>
        public static float Star(Vector2 p, Vector2 centre, float radius)
        {
            Span<Vector2> corners = stackalloc Vector2[10];
            for (var k = 0; k < 10; k++)
            {
                var angle = (-90f + 36f * k) * MathF.PI / 180f;
                var r = k % 2 == 0 ? radius : radius * 0.5f;
                corners[k] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            }
            return Polygon(p, corners);
        }

        public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            Span<Vector2> corners = [a, b, c];
            return Polygon(p, corners);
        }

        public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        /// <summary>Distance to a closed polygon's edges, negative inside (crossings counted along y).</summary>
        static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var above = p.Y >= v[i].Y;
                var below = p.Y < v[j].Y;
                var left = e.X * w.Y > e.Y * w.X;
                if ((above && below && left) || (!above && !below && !left)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        }
    }
}
