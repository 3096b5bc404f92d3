using System.Drawing;
using System.Numerics;
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>
/// Draws UI commands into the window. Commands are in render-target pixels; they are mapped onto the
/// picture's place in the window as the vertices go out, so text is rasterised at the size it appears.
/// Quads become fans of triangles (rounded corners, fills, outline rings, texture coordinates and corner
/// colours per vertex, rotation about the pivot); text is laid out here, glyph by glyph, with its runs'
/// colours, wrapping and alignment. Everything goes through one shader (content/shaders/ui.fs), in which a
/// fill of plain colour samples no texture: a fill keeps the texture of the draw before it, so fills, text
/// and pictures of one texture go out as one draw. Nothing allocates once the scratch buffers have grown.
/// </summary>
sealed unsafe class UiPainter : IDisposable
{
    struct GlyphSlot
    {
        public int Glyph;
        public float X;
        public float Advance;
        public Color Color;
        public bool Space;
    }

    struct Line
    {
        public int Start, End;
        public float Width;
    }

    readonly UiSystem _ui;
    readonly Rl.Texture2D _white;
    readonly ShaderProgram _shader;

    // The texture of the draw being added to, and whether the vertices going out are a plain fill's.
    uint _texture;
    bool _plainVertices;
    Vector2[] _outer = new Vector2[64];
    Vector2[] _inner = new Vector2[64];
    GlyphSlot[] _glyphs = new GlyphSlot[256];
    Line[] _lines = new Line[16];

    float _scale = 1f, _offsetX, _offsetY;
    int _windowHeight;
    (int, int, int, int) _clip = (0, 0, -1, -1);

    // The command being drawn.
    RectangleF _rect;
    bool _corners;
    Color _tint, _topLeft, _topRight, _bottomRight, _bottomLeft;
    float _cos = 1f, _sin;
    Vector2 _pivot;
    RectangleF _uv;

    public UiPainter(Runtime runtime)
    {
        _ui = runtime.Service<UiSystem>();
        _white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        _shader = ShaderProgram.Load(runtime.Content, "ui");
    }

    /// <summary>Sets where render-target pixels land in the window for the commands that follow.</summary>
    public void Begin(RectangleF image, int renderWidth, int windowHeight)
    {
        _scale = renderWidth > 0 ? image.Width / renderWidth : 1f;
        _offsetX = image.X;
        _offsetY = image.Y;
        _windowHeight = windowHeight;
        _clip = (0, 0, -1, -1);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        _texture = 0;
        if (_shader.Loaded) Rl.Raylib.BeginShaderMode(_shader.Shader);
    }

    public void End()
    {
        if (_shader.Loaded) Rl.Raylib.EndShaderMode();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    public void Draw(IReadOnlyList<UiDrawCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            Draw(in c);
        }
    }

    public void Draw(in UiDrawCommand c)
    {
        if (c.Rect.Width <= 0f && c.Kind == UiDrawKind.Quad) return;
        // The batch only has to be drawn out when the clip changes (scissoring applies to whole draws).
        var clip = (0, 0, -1, -1);
        if (c.Clip.Width > 0f && c.Clip.Height > 0f)
        {
            int x = (int)MathF.Floor(_offsetX + c.Clip.X * _scale), y = (int)MathF.Floor(_offsetY + c.Clip.Y * _scale);
            int x2 = (int)MathF.Ceiling(_offsetX + c.Clip.Right * _scale), y2 = (int)MathF.Ceiling(_offsetY + c.Clip.Bottom * _scale);
            clip = (x, _windowHeight - y2, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        }
        if (clip != _clip)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            if (clip.Item3 < 0) Rl.Rlgl.DisableScissorTest();
            else
            {
                Rl.Rlgl.EnableScissorTest();
                Rl.Rlgl.Scissor(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
            }
            _clip = clip;
        }

        _tint = c.Color;
        _corners = c.HasCornerColors;
        _topLeft = c.TopLeft;
        _topRight = c.TopRight;
        _bottomRight = c.BottomRight;
        _bottomLeft = c.BottomLeft;
        var angle = c.Rotation * MathF.PI / 180f;
        _cos = MathF.Cos(angle);
        _sin = MathF.Sin(angle);
        _pivot = c.Pivot;

        if (c.Kind == UiDrawKind.Quad) DrawQuad(in c);
        else DrawText(in c);
    }

    // ----- quads ----------------------------------------------------------------------------------

    void DrawQuad(in UiDrawCommand c)
    {
        var full = c.Rect;
        _rect = full;
        _uv = c.Uv.Width == 0f && c.Uv.Height == 0f ? new RectangleF(0f, 0f, 1f, 1f) : c.Uv;
        var fill = Math.Clamp(c.FillAmount, 0f, 1f);
        var radius = MathF.Max(0f, c.CornerRadius);
        var texture = GpuTextures.Of(c.Texture);
        var drawFill = fill > 0f && (_tint.A > 0f || _corners);

        var shape = full;
        var radial = false;
        if (fill < 1f)
        {
            switch (c.FillMethod)
            {
                case FillMethod.Horizontal: shape = new RectangleF(full.X, full.Y, full.Width * fill, full.Height); break;
                case FillMethod.Vertical: shape = new RectangleF(full.X, full.Bottom - full.Height * fill, full.Width, full.Height * fill); break;
                default: radial = true; break;
            }
        }

        if (drawFill)
        {
            BeginTriangles(texture.Id != 0 ? texture.Id : _white.Id);
            if (radial) FillRadial(full, fill);
            else FillRounded(shape, radius);
            Rl.Rlgl.End();
        }

        var outline = MathF.Min(c.OutlineWidth, MathF.Min(shape.Width, shape.Height) / 2f);
        if (outline > 0f && c.OutlineColor.A > 0f && !radial && shape.Width > 0f && shape.Height > 0f)
        {
            BeginTriangles(_white.Id);
            // Both rings need the same number of points, so both take the same corner segments.
            var outerRadius = MathF.Min(radius, MathF.Min(shape.Width, shape.Height) / 2f);
            var segments = Segments(outerRadius);
            var n = RoundedRect(shape, outerRadius, _outer, segments);
            var inset = new RectangleF(shape.X + outline, shape.Y + outline, shape.Width - 2f * outline, shape.Height - 2f * outline);
            RoundedRect(inset, MathF.Max(0f, outerRadius - outline), _inner, segments);
            var color = c.OutlineColor;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                Vertex(_outer[i], color, false);
                Vertex(_outer[j], color, false);
                Vertex(_inner[j], color, false);
                Vertex(_outer[i], color, false);
                Vertex(_inner[j], color, false);
                Vertex(_inner[i], color, false);
            }
            Rl.Rlgl.End();
        }
        _plainVertices = false;
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts a triangle batch on a texture. Raylib's batch gives a new draw the default texture when the
    /// mode changes, and a draw split off by a texture change the quad mode, so the texture is set on both
    /// sides of Begin: whichever of the two splits the batch, the draw ends up with triangles and this texture.
    /// </summary>
    void BeginTriangles(uint textureId)
    {
        // A plain fill samples nothing, so it takes the texture already in use and adds to that draw.
        _plainVertices = textureId == _white.Id && _shader.Loaded;
        if (_plainVertices && _texture != 0) textureId = _texture;
        _texture = textureId;
        Rl.Rlgl.SetTexture(textureId);
        Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
        Rl.Rlgl.SetTexture(textureId);
    }

    int Segments(float radius) => Math.Clamp((int)(radius * _scale / 3f) + 2, 2, 12);

    /// <summary>The outline of a rounded rectangle, clockwise on screen from the top-left corner's arc.</summary>
    int RoundedRect(RectangleF r, float radius, Vector2[] points, int segments = -1)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));
        if (segments < 0)
        {
            if (radius <= 0.25f) segments = 0;
            else segments = Segments(radius);
        }
        if (segments == 0)
        {
            points[0] = new Vector2(r.Left, r.Top);
            points[1] = new Vector2(r.Right, r.Top);
            points[2] = new Vector2(r.Right, r.Bottom);
            points[3] = new Vector2(r.Left, r.Bottom);
            return 4;
        }
        var n = 0;
        // Corner centres and their starting angles (screen y points down, so angles run clockwise).
        Span<Vector2> centres = [new(r.Left + radius, r.Top + radius), new(r.Right - radius, r.Top + radius), new(r.Right - radius, r.Bottom - radius), new(r.Left + radius, r.Bottom - radius)];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI * (1f + corner * 0.5f);
            for (var s = 0; s <= segments; s++)
            {
                var a = start + MathF.PI * 0.5f * s / segments;
                points[n++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    /// <summary>A pie from the top, clockwise, cut by the rectangle's edges.</summary>
    void FillRadial(RectangleF r, float fill)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var hw = r.Width / 2f;
        var hh = r.Height / 2f;
        var end = fill * MathF.Tau;
        var n = 0;
        _outer[n++] = Edge(0f);
        // The rectangle's corners, as angles clockwise from straight up.
        Span<float> corners = [MathF.Atan2(hw, hh), MathF.PI - MathF.Atan2(hw, hh), MathF.PI + MathF.Atan2(hw, hh), MathF.Tau - MathF.Atan2(hw, hh)];
        foreach (var a in corners)
            if (a < end) _outer[n++] = Edge(a);
        _outer[n++] = Edge(end);
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return centre + d * t;
        }
        for (var i = 0; i + 1 < n; i++)
        {
            Vertex(centre, _tint, true);
            Vertex(_outer[i], _tint, true);
            Vertex(_outer[i + 1], _tint, true);
        }
    }

    /// <summary>
    /// A rounded rectangle as three bands (the middle one full height, the sides between the corners) and a
    /// small fan in each corner: a software rasteriser fills whole rectangles far faster than the long thin
    /// triangles of one fan from the centre.
    /// </summary>
    void FillRounded(RectangleF r, float radius)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f));
        if (radius <= 0.25f)
        {
            Rect(r.Left, r.Top, r.Right, r.Bottom);
            return;
        }
        float l = r.Left + radius, rr = r.Right - radius, t = r.Top + radius, b = r.Bottom - radius;
        Rect(l, r.Top, rr, r.Bottom);
        Rect(r.Left, t, l, b);
        Rect(rr, t, r.Right, b);
        var segments = Segments(radius);
        Span<Vector2> centres = [new(l, t), new(rr, t), new(rr, b), new(l, b)];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI * (1f + corner * 0.5f);
            var previous = centres[corner] + new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius;
            for (var s = 1; s <= segments; s++)
            {
                var a = start + MathF.PI * 0.5f * s / segments;
                var next = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                Vertex(centres[corner], _tint, true);
                Vertex(previous, _tint, true);
                Vertex(next, _tint, true);
                previous = next;
            }
        }
    }

    /// <summary>Two triangles over an axis-aligned rectangle (clockwise on screen, as the fans are).</summary>
    void Rect(float left, float top, float right, float bottom)
    {
        if (right <= left || bottom <= top) return;
        Vector2 a = new(left, top), b = new(right, top), c = new(right, bottom), d = new(left, bottom);
        Vertex(a, _tint, true);
        Vertex(b, _tint, true);
        Vertex(c, _tint, true);
        Vertex(a, _tint, true);
        Vertex(c, _tint, true);
        Vertex(d, _tint, true);
    }

    /// <summary>One vertex at a render-target point: texture coordinate and colour from its place in the rect.</summary>
    void Vertex(Vector2 p, Color color, bool shaded)
    {
        float fx = _rect.Width > 0f ? (p.X - _rect.X) / _rect.Width : 0f;
        float fy = _rect.Height > 0f ? (p.Y - _rect.Y) / _rect.Height : 0f;
        if (shaded && _corners) color = Gradient(fx, fy);
        if (_plainVertices) Emit(p, -1000f, -1000f, color);
        else Emit(p, _uv.X + fx * _uv.Width, _uv.Y + fy * _uv.Height, color);
    }

    Color Gradient(float fx, float fy)
    {
        fx = Math.Clamp(fx, 0f, 1f);
        fy = Math.Clamp(fy, 0f, 1f);
        var top = Color.Lerp(_topLeft, _topRight, fx);
        var bottom = Color.Lerp(_bottomLeft, _bottomRight, fx);
        return Color.Lerp(top, bottom, fy);
    }

    void Emit(Vector2 p, float u, float v, Color color)
    {
        if (_sin != 0f || _cos != 1f)
        {
            var d = p - _pivot;
            p = new Vector2(_pivot.X + d.X * _cos - d.Y * _sin, _pivot.Y + d.X * _sin + d.Y * _cos);
        }
        var (r, g, b, a) = color.ToBytes();
        Rl.Rlgl.Color4ub(r, g, b, a);
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex2f(_offsetX + p.X * _scale, _offsetY + p.Y * _scale);
    }

    // ----- text -----------------------------------------------------------------------------------

    void DrawText(in UiDrawCommand c)
    {
        if (c.Runs is not { Count: > 0 } runs || c.FontSize <= 0f) return;
        var font = c.Font ?? DefaultFont(c.Bold);
        if (font?.Handle is not FontFaces faces) return;
        var size = c.FontSize;
        var atlas = faces.Get(size * _scale);
        if (atlas is null) return;
        var maxWidth = c.Wrap && c.Rect.Width > 0f ? c.Rect.Width : float.MaxValue;
        var count = Layout(atlas, runs, size, maxWidth, out var lineCount);
        if (count == 0) return;
        // Best fit: a size smaller, a whole pixel at a time on screen, until the lines fit the rectangle.
        while (c.BestFit && size - 1f / _scale >= MathF.Max(1f, c.MinFontSize) && !Fits(size, lineCount, c))
        {
            size = MathF.Round(size * _scale - 1f) / _scale;
            if (faces.Get(size * _scale) is not { } smaller) break;
            atlas = smaller;
            count = Layout(atlas, runs, size, maxWidth, out lineCount);
        }

        var lineHeight = size * 1.15f * (c.LineSpacing > 0f ? c.LineSpacing : 1f);
        var total = lineCount * lineHeight;
        var row = (int)c.Alignment / 3;
        var column = (int)c.Alignment % 3;
        var top = c.Rect.Y + (c.Rect.Height - total) * row * 0.5f + (lineHeight - size) * 0.5f;

        // The text's own box, which corner colours spread across.
        var widest = 0f;
        for (var l = 0; l < lineCount; l++) widest = MathF.Max(widest, _lines[l].Width);
        _rect = new RectangleF(c.Rect.X + (c.Rect.Width - widest) * column * 0.5f, top, widest, total);

        var scale = size / atlas.BaseSize;
        var padding = atlas.Padding;
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        // Triangles like the fills, so a label and the panel under it go out as one draw.
        BeginTriangles(atlas.TextureId);
        for (var l = 0; l < lineCount; l++)
        {
            ref readonly var line = ref _lines[l];
            var x0 = c.Rect.X + (c.Rect.Width - line.Width) * column * 0.5f;
            var y0 = top + l * lineHeight;
            for (var i = line.Start; i < line.End; i++)
            {
                ref readonly var g = ref _glyphs[i];
                if (g.Space) continue;
                var src = atlas.Rect(g.Glyph);
                var (ox, oy) = atlas.Offset(g.Glyph);
                float x = x0 + g.X + (ox - padding) * scale, y = y0 + (oy - padding) * scale;
                float w = (src.Width + 2 * padding) * scale, h = (src.Height + 2 * padding) * scale;
                float u0 = (src.X - padding) / tw, v0 = (src.Y - padding) / th;
                float u1 = (src.X + src.Width + padding) / tw, v1 = (src.Y + src.Height + padding) / th;
                GlyphVertex(x, y, u0, v0, g.Color);
                GlyphVertex(x, y + h, u0, v1, g.Color);
                GlyphVertex(x + w, y + h, u1, v1, g.Color);
                GlyphVertex(x, y, u0, v0, g.Color);
                GlyphVertex(x + w, y + h, u1, v1, g.Color);
                GlyphVertex(x + w, y, u1, v0, g.Color);
            }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>Whether lines laid out at a size fit the command's rectangle: no wider, and no taller.</summary>
    bool Fits(float size, int lineCount, in UiDrawCommand c)
    {
        var widest = 0f;
        for (var l = 0; l < lineCount; l++) widest = MathF.Max(widest, _lines[l].Width);
        return widest <= c.Rect.Width + 0.5f && lineCount * size * 1.15f * (c.LineSpacing > 0f ? c.LineSpacing : 1f) <= c.Rect.Height + 0.5f;
    }

    void GlyphVertex(float x, float y, float u, float v, Color run)
    {
        var tint = _tint;
        if (_corners)
            tint = Gradient(_rect.Width > 0f ? (x - _rect.X) / _rect.Width : 0f, _rect.Height > 0f ? (y - _rect.Y) / _rect.Height : 0f);
        Emit(new Vector2(x, y), u, v, new Color(run.R * tint.R, run.G * tint.G, run.B * tint.B, run.A * tint.A));
    }

    /// <summary>
    /// Places the glyphs of the runs on lines no wider than maxWidth (breaking at spaces, or inside a word
    /// too long for a line), and measures each line without its trailing spaces.
    /// </summary>
    int Layout(FontAtlas atlas, IReadOnlyList<TextRun> runs, float size, float maxWidth, out int lineCount)
    {
        var scale = size / atlas.BaseSize;
        var count = 0;
        lineCount = 0;
        var lineStart = 0;
        var pen = 0f;
        var lastSpace = -1;
        for (var r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text;
            var color = runs[r].Color;
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(lineStart, count, ref lineCount);
                    lineStart = count;
                    pen = 0f;
                    lastSpace = -1;
                    continue;
                }
                var space = cp is ' ' or '\t';
                // A no-break space is drawn as a space but never breaks a line.
                var glyph = atlas.Glyph(cp is '\t' or '\u00A0' ? ' ' : cp);
                var advance = atlas.Advance(glyph) * scale * (cp == '\t' ? 4 : 1);
                if (!space && pen + advance > maxWidth && count > lineStart)
                {
                    if (lastSpace >= lineStart)
                    {
                        // Carry the word after the last space to a new line.
                        EndLine(lineStart, lastSpace, ref lineCount);
                        lineStart = lastSpace + 1;
                        var shift = lineStart < count ? _glyphs[lineStart].X : pen;
                        for (var k = lineStart; k < count; k++) _glyphs[k].X -= shift;
                        pen -= shift;
                    }
                    else
                    {
                        EndLine(lineStart, count, ref lineCount);
                        lineStart = count;
                        pen = 0f;
                    }
                    lastSpace = -1;
                }
                if (count == _glyphs.Length) Array.Resize(ref _glyphs, count * 2);
                _glyphs[count++] = new GlyphSlot { Glyph = glyph, X = pen, Advance = advance, Color = color, Space = space };
                if (space) lastSpace = count - 1;
                pen += advance;
            }
        }
        EndLine(lineStart, count, ref lineCount);
        return count;
    }

    void EndLine(int start, int end, ref int lineCount)
    {
        var width = 0f;
        for (var k = end - 1; k >= start; k--)
        {
            if (_glyphs[k].Space) continue;
            width = _glyphs[k].X + _glyphs[k].Advance;
            break;
        }
        if (lineCount == _lines.Length) Array.Resize(ref _lines, lineCount * 2);
        _lines[lineCount++] = new Line { Start = start, End = end, Width = width };
    }

    /// <summary>Measures a single line of text at a size (for boxes drawn around it).</summary>
    public float Measure(string text, float size, bool bold)
    {
        if (DefaultFont(bold)?.Handle is not FontFaces faces || faces.Get(size * _scale) is not { } atlas) return 0f;
        var scale = size / atlas.BaseSize;
        var width = 0f;
        foreach (var ch in text) width += atlas.Advance(atlas.Glyph(ch == '\u00A0' ? ' ' : ch)) * scale;
        return width;
    }

    /// <summary>The UI's own regular or bold face, for commands that name no font.</summary>
    Font? DefaultFont(bool bold) => _ui.DefaultFont(bold);

    // ----- toasts ---------------------------------------------------------------------------------

    /// <summary>
    /// Messages as dark rounded boxes stacked up from the middle of the picture, the lowest ending
    /// <paramref name="stackBottom"/> design units above the bottom (where the toasts placed them).
    /// </summary>
    public void DrawToasts(IReadOnlyList<string> messages, int renderWidth, int renderHeight, float stackBottom)
    {
        if (messages.Count == 0) return;
        var unit = renderHeight / 720f;
        float size = Toasts.FontSize * unit, height = Toasts.BoxHeight * unit, gap = Toasts.Gap * unit;
        var slate = Color.FromBytes(0x12, 0x16, 0x1C, 0xE6);
        var mist = Color.FromBytes(0xE8, 0xEC, 0xF1);
        var outline = Color.FromBytes(0x4A, 0x55, 0x63);
        var y = renderHeight - stackBottom * unit - height;
        for (var i = messages.Count - 1; i >= 0; i--)
        {
            var text = messages[i];
            var width = MathF.Min(renderWidth - 2f * Toasts.SideMargin * unit, Measure(text, size, false) + Toasts.Padding * unit);
            var rect = new RectangleF((renderWidth - width) / 2f, y, width, height);
            Draw(new UiDrawCommand
            {
                Kind = UiDrawKind.Quad, Rect = rect, Color = slate, Uv = new RectangleF(0, 0, 1, 1),
                FillAmount = 1f, CornerRadius = 12f * unit, OutlineWidth = 1.5f * unit, OutlineColor = outline,
            });
            Draw(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Rect = rect, Color = Color.White, Runs = ToastRun(i, text, mist),
                FontSize = size, Alignment = TextAlignment.MiddleCenter, LineSpacing = 1f,
            });
            y -= height + gap;
        }
    }

    readonly List<TextRun[]> _toastRuns = [];

    /// <summary>One-run lists for toast texts, kept while the same message shows.</summary>
    TextRun[] ToastRun(int slot, string text, Color color)
    {
        while (_toastRuns.Count <= slot) _toastRuns.Add([new TextRun("", color)]);
        var runs = _toastRuns[slot];
        if (!ReferenceEquals(runs[0].Text, text)) runs[0] = new TextRun(text, color);
        return runs;
    }

    public void Dispose() => _shader.Unload();
}
