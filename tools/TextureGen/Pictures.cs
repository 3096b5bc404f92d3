using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>
/// One picture: its file name, its folder below the content folder, its size, a shader giving the colour
/// at a point of the unit square ((0, 0) top-left, (1, 1) bottom-right, whatever the picture's proportions)
/// and its file format ("png", or "jpg" for the few pictures served as JPEG).
/// </summary>
sealed record Picture(string Name, int Width, int Height, Func<Vector2, Rgba> Shade, string Folder = "textures", string Format = "png")
{
    /// <summary>A square picture of the game's textures.</summary>
    public Picture(string name, int size, Func<Vector2, Rgba> shade) : this(name, size, size, shade) { }
}

readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

static partial class Pictures
{
    // The house palette.
    static readonly Rgba Slate900 = Rgba.Hex(0x12161C);
    static readonly Rgba Slate800 = Rgba.Hex(0x1C232C);
    static readonly Rgba Slate700 = Rgba.Hex(0x2A313B);
    static readonly Rgba Slate500 = Rgba.Hex(0x4A5563);
    static readonly Rgba Amber = Rgba.Hex(0xF2B233);

    // Each area's list is a property, so the partial files need no particular initialisation order.
    public static Picture[] All =>
    [
        new("steeringWheel", 256, SteeringWheel),
        .. MenuPictures,
        .. ModePictures,
        .. RewardPictures,
        .. AchievementPictures,
        .. CreativePictures,
        .. PromoPictures,
        .. ShowroomPictures,
        .. GroundPictures,
    ];

    /// <summary>
    /// The HUD steering wheel seen from the driver's seat: a Slate rim with a lighter grip band and an Amber
    /// mark at twelve o'clock (so a turn reads at a glance), three spokes (left, right, down) and a hub.
    /// p runs over the square with (0, 0) top-left and (1, 1) bottom-right.
    /// </summary>
    static Rgba SteeringWheel(Vector2 p)
    {
        var c = (p - new Vector2(0.5f)) * 2f;          // −1…1, y down
        var r = c.Length();
        var angle = MathF.Atan2(c.X, -c.Y) * 180f / MathF.PI;   // 0 at the top, clockwise

        const float outer = 0.97f, inner = 0.74f, hub = 0.27f;
        if (r > outer) return Rgba.Clear;
        if (r > inner)
        {
            if (MathF.Abs(angle) < 11f) return Amber;
            if (r > outer - 0.05f || r < inner + 0.05f) return Slate900;          // rim edges
            return (int)MathF.Floor((angle + 180f) / 7.5f) % 2 == 0 ? Slate700 : Slate500;   // grip ridges
        }
        if (r < hub)
        {
            if (r < 0.1f) return Amber;
            return r > hub - 0.04f ? Slate900 : Slate800;
        }
        // Spokes: horizontal to both sides, one down to six o'clock.
        const float half = 0.085f;
        var spoke = (MathF.Abs(c.Y - 0.06f) < half && MathF.Abs(c.X) > 0f) || (c.Y > 0f && MathF.Abs(c.X) < half);
        if (!spoke) return Rgba.Clear;
        var edge = MathF.Abs(c.Y - 0.06f) < half ? half - MathF.Abs(c.Y - 0.06f) : half - MathF.Abs(c.X);
        return edge < 0.022f ? Slate900 : c.Y > 0.06f + half ? Slate700 : Slate500;
    }
}
