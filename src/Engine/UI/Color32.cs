namespace Ridgehaul.Engine;

/// <summary>A colour as four 8-bit channels (straight alpha), the way UI vertices carry it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 From(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
