using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// A TrueType font as Raylib atlases, one per pixel-size step, made the first time text of that size is
/// drawn (on the window thread). Glyphs are found through a table, not a search.
/// </summary>
sealed unsafe class FontFaces
{
    static readonly int[] Sizes = [14, 18, 24, 32, 40, 48, 64, 80, 96, 128];
    static readonly int[] Codepoints = MakeCodepoints();

    readonly string _file;
    readonly FontAtlas?[] _atlases = new FontAtlas?[Sizes.Length];
    bool _unloaded;

    public FontFaces(string file) => _file = file;

    /// <summary>The atlas to draw text of this many pixels with: the smallest step at least that big.</summary>
    public FontAtlas? Get(float pixels)
    {
        if (_unloaded) return null;
        var i = StepFor(pixels);
        return _atlases[i] ??= FontAtlas.Load(_file, Sizes[i], Codepoints);
    }

    /// <summary>Which size step text of this many pixels is drawn with.</summary>
    public int StepFor(float pixels)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels) i++;
        return i;
    }

    public void Unload()
    {
        _unloaded = true;
        for (var i = 0; i < _atlases.Length; i++)
        {
            _atlases[i]?.Unload();
            _atlases[i] = null;
        }
    }

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x00D7]);
        return [.. list.Distinct()];
    }
}

/// <summary>One Raylib font at one size, with a codepoint → glyph table.</summary>
sealed unsafe class FontAtlas
{
    const int TableSize = 0x2800;
    readonly short[] _index = new short[TableSize];
    Rl.Font _font;
    readonly int _fallback;

    FontAtlas(Rl.Font font)
    {
        _font = font;
        Array.Fill(_index, (short)-1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if ((uint)cp < TableSize) _index[cp] = (short)i;
        }
        _fallback = Index('?') is var q and >= 0 ? q : 0;
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
    }

    public static FontAtlas? Load(string file, int size, int[] codepoints)
    {
        var font = Rl.Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Glyphs == null)
        {
            Log.Error($"The font {file} could not be loaded at {size} px.");
            return null;
        }
        return new FontAtlas(font);
    }

    public int BaseSize => _font.BaseSize;
    public int Padding => _font.GlyphPadding;
    public uint TextureId => _font.Texture.Id;
    public int TextureWidth => _font.Texture.Width;
    public int TextureHeight => _font.Texture.Height;

    int Index(int codepoint) => (uint)codepoint < TableSize ? _index[codepoint] : -1;

    /// <summary>The glyph for a codepoint, or the question mark when the font lacks it.</summary>
    public int Glyph(int codepoint)
    {
        var i = Index(codepoint);
        return i >= 0 ? i : _fallback;
    }

    /// <summary>Advance in atlas pixels (scale by size / BaseSize).</summary>
    public float Advance(int glyph)
    {
        var g = _font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
    }

    public Rl.Rectangle Rect(int glyph) => _font.Recs[glyph];
    public (int X, int Y) Offset(int glyph) => (_font.Glyphs[glyph].OffsetX, _font.Glyphs[glyph].OffsetY);

    public void Unload()
    {
        if (_font.Texture.Id == 0) return;
        Rl.Raylib.UnloadFont(_font);
        _font = default;
    }
}
