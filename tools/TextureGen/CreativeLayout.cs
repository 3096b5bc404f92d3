using System.Numerics;
using static Ridgehaul.Tools.TextureGen.CreativeShapes;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>
/// The sample ads' layouts: the full-screen creative (the scene under a title panel, a "SAMPLE AD" tag and a
/// "PLAY NOW" button), the strip banners (a scene icon, the title, the tag and a button) and the medium
/// rectangle. Every shader takes pixel coordinates of its picture, y down.
/// </summary>
static class CreativeLayout
{
    const string Tag = "SAMPLE AD";

    static readonly Vector2[] FarRidge =
        [new(0, 440), new(110, 330), new(230, 410), new(380, 260), new(520, 390), new(660, 300), new(800, 420), new(960, 270), new(1110, 380), new(1280, 310)];

    static readonly Vector2[] NearRidge = [new(0, 520), new(200, 470), new(420, 515), new(640, 480), new(880, 525), new(1080, 470), new(1280, 505)];

    static readonly Rgba Sun = Rgba.Hex(0xFFF1B8);

    /// <summary>The theme's scene at a point of the 1280×720 scene.</summary>
    public static Rgba Scene(CreativeTheme t, Vector2 s)
    {
        var under = t.Ground(s)
            ?? Ridge(s, NearRidge, t.Land == Mist ? Shade(Mist, -0.05f) : Shade(t.Land, -0.08f), snow: false)
            ?? Ridge(s, FarRidge, t.Mountains, t.SnowCaps)
            ?? (InCircle(s, new(150, 245), 48) ? Sun : Mix(t.SkyTop, t.Horizon, Math.Clamp(s.Y / 440f, 0f, 1f)));
        return t.Props(s) is { } prop ? Over(prop, under) : under;
    }

    public static Func<Vector2, Rgba> FullScreen(CreativeTheme t)
    {
        var title = new StrokeFont(t.Title, new(640, 120), 72);
        var tag = new StrokeFont(Tag, new(152, 662), 24);
        var play = new StrokeFont("PLAY NOW", new(1098, 652), 30);
        var half = title.Width / 2f + 48f;
        return q =>
        {
            var panel = RoundedBox(q, 640 - half, 52, 640 + half, 188, 16);
            if (panel <= 0f)
            {
                var d = title.Distance(q);
                if (d <= 0f) return Amber;
                if (d <= 4f) return Slate900;
                return panel > -2f ? Slate500 : Over(Slate800 with { A = 0.92f }, Scene(t, q));
            }
            if (Button(q, tag, 32, 636, 272, 688, 12, Slate900, Mist, Amber) is { } tagged) return tagged;
            if (Button(q, play, 948, 616, 1248, 688, 12, Teal, Slate900, null) is { } button) return button;
            return Scene(t, q);
        };
    }

    /// <summary>A strip banner (320×50, 728×90): a square scene icon, the title and the tag, a button at the right.</summary>
    public static Func<Vector2, Rgba> Strip(CreativeTheme t, int width, int height)
    {
        float w = width, h = height, m = h * 0.09f;
        var buttonLeft = w - m - h * 1.5f;
        var textCentre = (h + buttonLeft) / 2f;
        var title = Fitted(t.Title, new(textCentre, h * 0.4f), h * 0.3f, buttonLeft - h - 2f * m);
        var tag = new StrokeFont(Tag, new(textCentre, h * 0.78f), h * 0.15f);
        var play = new StrokeFont(width < 400 ? "PLAY" : "PLAY NOW", new((buttonLeft + w - m) / 2f, h / 2f), h * (width < 400 ? 0.22f : 0.2f));
        var iconCentre = new Vector2(h / 2f);
        var zoom = 560f / (h - 2f * m);
        return q =>
        {
            if (Border(q, w, h)) return Slate500;
            if (RoundedBox(q, m, m, h - m, h - m, h * 0.16f) <= 0f) return Scene(t, t.Focus + (q - iconCentre) * zoom);
            if (Button(q, play, buttonLeft, h * 0.2f, w - m, h * 0.8f, h * 0.14f, Teal, Slate900, null) is { } button) return button;
            if (title.Distance(q) <= 0f) return Amber;
            if (tag.Distance(q) <= 0f) return Over(Mist with { A = 0.7f }, Slate800);
            return Slate800;
        };
    }

    /// <summary>The 300×250 medium rectangle: the scene above, the title and a button below, the tag over the scene.</summary>
    public static Func<Vector2, Rgba> MediumRectangle(CreativeTheme t)
    {
        var title = Fitted(t.Title, new(150, 177), 22, 276);
        var tag = new StrokeFont(Tag, new(56, 19), 11);
        var play = new StrokeFont("PLAY NOW", new(150, 220), 16);
        return q =>
        {
            if (Border(q, 300, 250)) return Slate500;
            if (Button(q, tag, 8, 8, 104, 30, 6, Slate900, Mist, Amber) is { } tagged) return tagged;
            if (q.Y < 150f) return Scene(t, t.Focus + (q - new Vector2(150, 90)) * 2.4f);
            if (Button(q, play, 70, 202, 230, 238, 10, Teal, Slate900, null) is { } button) return button;
            return title.Distance(q) <= 0f ? Amber : Slate800;
        };
    }

    /// <summary>
    /// The 256×256 catalogue icon: the scene around its focus in a rounded square, the title on a Slate band
    /// along the bottom and the tag in the top-left corner.
    /// </summary>
    public static Func<Vector2, Rgba> Icon(CreativeTheme t)
    {
        var title = Fitted(t.Title, new(128, 222), 24, 228);
        var tag = new StrokeFont("SAMPLE", new(50, 24), 12);
        return q =>
        {
            var outside = RoundedBox(q, 0, 0, 256, 256, 28);
            if (outside > 0f) return Rgba.Clear;
            if (outside > -3f) return Slate500;
            if (Button(q, tag, 12, 10, 88, 38, 8, Slate900, Mist, Amber) is { } tagged) return tagged;
            if (q.Y > 196f) return title.Distance(q) <= 0f ? Amber : Slate800;
            return Scene(t, t.Focus + (q - new Vector2(128, 110)) * 2.2f);
        };
    }

    /// <summary>A line of text at the given cap height, or smaller so that it fits the width.</summary>
    static StrokeFont Fitted(string text, Vector2 centre, float height, float width)
    {
        var unit = new StrokeFont(text, centre, 1f).Width;
        return new StrokeFont(text, centre, MathF.Min(height, width * 0.95f / unit));
    }

    static bool Border(Vector2 q, float w, float h) => q.X < 2f || q.Y < 2f || q.X > w - 2f || q.Y > h - 2f;

    /// <summary>A rounded box with a text on it and an optional 2 px outline; null outside.</summary>
    static Rgba? Button(Vector2 q, StrokeFont text, float left, float top, float right, float bottom, float radius, Rgba fill, Rgba ink, Rgba? outline)
    {
        var d = RoundedBox(q, left, top, right, bottom, radius);
        if (d > 0f) return null;
        if (outline is { } o && d > -2f) return o;
        return text.Distance(q) <= 0f ? ink : fill;
    }
}
