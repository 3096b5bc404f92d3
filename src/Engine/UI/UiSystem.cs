using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The UI of a runtime: canvases, pointer and navigation events, and the list of things to draw this frame.
/// Right after input it lays the canvases out and routes the pointer (to the topmost raycast target under
/// it) and the keyboard and gamepad (between the controls of the topmost canvas); before rendering it lays
/// them out again and fills <see cref="DrawList"/>. Canvases draw in sort order, each in hierarchy order;
/// inactive objects and disabled components take no part. Pointer positions are render-target pixels.
/// In steady state nothing is allocated per frame.
/// </summary>
public sealed partial class UiSystem : RuntimeService
{
    const string RegularFontPath = "fonts/DejaVuSans.ttf";
    const string BoldFontPath = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The focus ring: 3 design px of Amber, 4 design px outside the focused control.</summary>
    public const float FocusRingWidth = 3f;
    public const float FocusRingGap = 4f;
    public static readonly Color FocusRingColor = Color.FromBytes(0xF2, 0xB2, 0x33);

    readonly List<Canvas> _registered = [];
    readonly List<Canvas> _order = [];
    readonly List<UiDrawCommand> _drawList = [];
    readonly List<SelectableEntry> _selectables = [];
    readonly UiVertexHelper _vertexHelper = new();
    UiNode[] _nodes = new UiNode[64];
    int _nodeCount;
    int _enableCounter;
    int _focusNode = -1;
    int _scope = -1;                 // node of the dialog being walked, -1 outside any
    SceneObject? _frontDialog;
    float _scale = 1f, _renderHeight = Canvas.DesignHeight, _designWidth = Canvas.DesignWidth;
    Font? _regularFont, _boldFont;
    bool _fontsLoaded;

    public UiSystem()
    {
        _pointers = [new PointerEventData(this, PointerButton.Left), new PointerEventData(this, PointerButton.Right), new PointerEventData(this, PointerButton.Middle)];
    }

    /// <summary>What to draw this frame, in order, in render-target pixels; built before rendering.</summary>
    public IReadOnlyList<UiDrawCommand> DrawList => _drawList;

    /// <summary>The top-level canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _order;

    /// <summary>Pixels per design unit (render height / 720).</summary>
    public float Scale => _scale;

    /// <summary>The canvas size in design units: 720 high, as wide as the render target's aspect makes it.</summary>
    public Vector2 DesignSize => new(_designWidth, Canvas.DesignHeight);

    /// <summary>Render-target pixels to canvas design units (lower-left origin, y up).</summary>
    public Vector2 PixelToDesign(Vector2 pixel) => UiGeometry.PixelToDesign(pixel, _scale, _renderHeight);

    public Vector2 DesignToPixel(Vector2 design) => UiGeometry.DesignToPixel(design, _scale, _renderHeight);

    /// <summary>Lays the canvases out now (rects are otherwise fresh at the start of each frame's events and before drawing).</summary>
    public void Layout() => Build(draw: false);

    internal void Register(Canvas canvas)
    {
        _registrations++;
        if (_registered.Contains(canvas)) return;
        canvas.EnableOrder = ++_enableCounter;
        _registered.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _registrations++;
        _registered.Remove(canvas);
    }

    // What the last drawing's layout was made of: the frame, the hierarchy's change count, the canvases, the size.
    long _drawnFrame = -1;
    int _drawnChanges, _drawnRegistrations, _registrations;
    float _drawnWidth, _drawnHeight;

    protected internal override void AfterInput()
    {
        if (_registered.Count == 0)
        {
            ClearState();
            return;
        }
        // The UI is laid out once a frame, for drawing. The layout drawn last frame still stands for this frame's
        // events when nothing has come, gone, moved in the hierarchy or changed size since and no pointer or
        // navigation input arrived; otherwise it is laid out afresh for them.
        if (!DrawnLayoutStands()) Build(draw: false);
        ProcessPointer();
        ProcessNavigation();
    }

    bool DrawnLayoutStands()
    {
        var display = Runtime.Display;
        var input = Runtime.Input;
        if (_drawnFrame != Runtime.Clock.FrameCount - 1 || _drawnChanges != Runtime.Lifecycle.Changes || _drawnRegistrations != _registrations
            || _drawnWidth != display.RenderWidth || _drawnHeight != display.RenderHeight)
            return false;
        if (input.PointerDelta != Vector2.Zero || input.ScrollDelta != 0f) return false;
        for (var b = 0; b < _pointers.Length; b++)
        {
            var button = _pointers[b].Button;
            if (input.Held(button) || input.Released(button)) return false;
        }
        return !NavigationEnabled || (!_repeating && !input.AnyKeyPressed() && !AnyPadButton(input) && _stickDirection is null);
    }

    static bool AnyPadButton(InputState input)
    {
        foreach (var b in PadButtons)
            if (input.Held(b) || input.Released(b)) return true;
        return false;
    }

    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    protected internal override void BeforeRender()
    {
        if (_registered.Count == 0)
        {
            _drawList.Clear();
            ClearState();
        }
        else
        {
            Build(draw: true);
            _drawnFrame = Runtime.Clock.FrameCount;
            _drawnChanges = Runtime.Lifecycle.Changes;
            _drawnRegistrations = _registrations;
            _drawnWidth = Runtime.Display.RenderWidth;
            _drawnHeight = Runtime.Display.RenderHeight;
        }
        Runtime.Toasts.Place(this);
    }

    public override void Dispose()
    {
        _registered.Clear();
        _order.Clear();
        _drawList.Clear();
        ClearState();
    }

    /// <summary>No canvas is up: nothing is hovered, pressed or focused, and no object is held on to.</summary>
    void ClearState()
    {
        _order.Clear();
        Array.Clear(_nodes, 0, _nodeCount);
        _nodeCount = 0;
        _selectables.Clear();
        _salient.Clear();
        IsPointerOverUi = false;
        PointerTarget = null;
        _hovered.Clear();
        foreach (var p in _pointers) ResetPress(p);
        Focused = null;
        FocusVisible = false;
        _frontDialog = null;
    }

    // ----- layout --------------------------------------------------------------------------------

    /// <summary>One laid-out UI object of this frame, in drawing order.</summary>
    struct UiNode
    {
        public SceneObject Object;
        public int Slot;                             // index of its canvas in _order
        public Vector2 Position;                     // where its pivot is, in canvas design units
        public Vector2 Scale, Size, Pivot;           // accumulated scale, own size (design units), pivot 0…1
        public float Angle;                          // accumulated, degrees counter-clockwise
        public float Alpha;
        public bool Interactable, BlocksRaycasts, RaycastTarget, Culled, HasClip;
        public RectangleF Clip, DrawRect, Bounds;    // pixels
        public Vector2 PivotPixel;
    }

    readonly record struct SelectableEntry(Selectable Selectable, int Slot, Vector2 Center, bool Interactable, int Scope);

    void Build(bool draw)
    {
        var display = Runtime.Display;
        _renderHeight = display.RenderHeight;
        _scale = _renderHeight / Canvas.DesignHeight;
        _designWidth = display.RenderWidth / _scale;
        SortCanvases();
        var previousCount = _nodeCount;
        _nodeCount = 0;
        _focusNode = -1;
        _selectables.Clear();
        _salient.Clear();
        if (draw) _drawList.Clear();
        for (var slot = 0; slot < _order.Count; slot++)
        {
            var canvas = _order[slot];
            canvas.Scale = _scale;
            canvas.DesignSize = DesignSize;
            Walk(canvas.SceneObject, -1, slot, draw, canvas);
            if (draw && FocusVisible && _focusNode >= 0 && _nodes[_focusNode].Slot == slot) EmitFocusRing();
        }
        KeepNavigationInFrontDialog();
        if (previousCount > _nodeCount) Array.Clear(_nodes, _nodeCount, previousCount - _nodeCount);
    }

    /// <summary>
    /// While a dialog with a control that takes input is shown, only the front one (last drawn) can be
    /// navigated; when a new dialog comes to the front the focus moves to its first control.
    /// </summary>
    void KeepNavigationInFrontDialog()
    {
        var front = -1;
        for (var i = 0; i < _selectables.Count; i++)
            if (_selectables[i].Interactable && _selectables[i].Scope > front) front = _selectables[i].Scope;
        var frontObject = front >= 0 ? _nodes[front].Object : null;
        if (front >= 0)
        {
            var frontSlot = _nodes[front].Slot;
            for (var i = 0; i < _selectables.Count; i++)
            {
                var e = _selectables[i];
                if (e.Slot == frontSlot && e.Scope != front && e.Interactable) _selectables[i] = e with { Interactable = false };
            }
        }
        if (frontObject == _frontDialog) return;
        _frontDialog = frontObject;
        if (front < 0) return;
        for (var i = 0; i < _selectables.Count; i++)
        {
            if (_selectables[i].Selectable == Focused && _selectables[i].Interactable) return;
        }
        for (var i = 0; i < _selectables.Count; i++)
        {
            if (_selectables[i].Scope != front || !_selectables[i].Interactable) continue;
            Focus(_selectables[i].Selectable, FocusVisible);
            return;
        }
    }

    void SortCanvases()
    {
        _order.Clear();
        for (var i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed || InsideAnotherCanvas(c)) continue;
            var at = _order.Count;
            while (at > 0 && (_order[at - 1].sortOrder > c.sortOrder ||
                              (_order[at - 1].sortOrder == c.sortOrder && _order[at - 1].EnableOrder > c.EnableOrder))) at--;
            _order.Insert(at, c);
        }
    }

    static bool InsideAnotherCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    void Walk(SceneObject obj, int parent, int slot, bool draw, Canvas canvas)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var index = _nodeCount++;
        var rt = obj.GetComponent<RectTransform>();
        Place(ref _nodes[index], obj, rt, parent, slot);
        ref var n = ref _nodes[index];
        if (rt is not null)
        {
            rt.LaidPosition = n.Position;
            rt.LaidAngle = n.Angle;
            rt.LaidScale = n.Scale;
            rt.LaidSize = n.Size;
            rt.CanvasScale = _scale;
            rt.RenderHeight = _renderHeight;
            rt.LaidCanvas = canvas;
        }

        Mask? mask = null;
        Text? shownText = null;
        var raycast = false;
        var dialog = false;
        var control = false;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            switch (c)
            {
                case Selectable s:
                    s.Refresh(n.Interactable, FocusVisible && Focused == s);
                    _selectables.Add(new SelectableEntry(s, slot, CenterOf(in n), s.interactable && n.Interactable, _scope));
                    if (Focused == s) _focusNode = index;
                    control |= s.interactable && n.Interactable;
                    break;
                case Graphic g:
                    raycast |= g.raycastTarget;
                    if (g is Text t) shownText = t;
                    break;
                case Mask m:
                    mask = m;
                    break;
                case Dialog:
                    dialog = true;
                    break;
            }
        }
        n.RaycastTarget = raycast && !n.Culled && n.BlocksRaycasts;
        if (control || shownText is not null) NoteSalient(in n, shownText, control);

        if (draw && !n.Culled && n.Alpha > 0f && (mask is null || mask.showMaskGraphic))
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true, IsDestroyed: false } g) Emit(g, index);
        }

        if (mask is not null)
        {
            ref var m = ref _nodes[index];
            m.Clip = m.HasClip ? RectangleF.Intersect(m.Clip, m.Bounds) : m.Bounds;
            m.HasClip = true;
        }

        var outerScope = _scope;
        if (dialog) _scope = index;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, index, slot, draw, canvas);
        _scope = outerScope;
    }

    /// <summary>Works out a node's rectangle from its parent's and its RectTransform (none: fill the parent).</summary>
    void Place(ref UiNode n, SceneObject obj, RectTransform? rt, int parent, int slot)
    {
        n.Object = obj;
        n.Slot = slot;
        if (parent < 0)
        {
            // A canvas covers the whole render target whatever its own rect says.
            n.Size = new Vector2(_designWidth, Canvas.DesignHeight);
            n.Pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            n.Position = n.Pivot * n.Size;
            n.Angle = 0f;
            n.Scale = Vector2.One;
            n.Alpha = 1f;
            n.Interactable = true;
            n.BlocksRaycasts = true;
            n.HasClip = false;
            n.Clip = RectangleF.Empty;
        }
        else
        {
            ref readonly var p = ref _nodes[parent];
            var anchorMin = rt?.anchorMin ?? Vector2.Zero;
            var anchorMax = rt?.anchorMax ?? Vector2.One;
            var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            var parentMin = -p.Pivot * p.Size;
            var boxMin = parentMin + anchorMin * p.Size;
            var boxMax = parentMin + anchorMax * p.Size;
            n.Size = boxMax - boxMin + (rt?.sizeDelta ?? Vector2.Zero);
            n.Pivot = pivot;
            var local = boxMin + (boxMax - boxMin) * pivot + (rt?.anchoredPosition ?? Vector2.Zero);
            n.Position = UiGeometry.LocalToCanvas(local, p.Position, p.Angle, p.Scale);
            var own = obj.Transform.LocalScale;
            n.Angle = p.Angle + UiGeometry.ZAngle(obj.Transform.LocalRotation);
            n.Scale = p.Scale * new Vector2(own.X, own.Y);
            if (rt is not null && rt.Nudge != Vector2.Zero) n.Position = UiGeometry.LocalToCanvas(rt.Nudge, n.Position, n.Angle, n.Scale);
            n.Alpha = p.Alpha;
            n.Interactable = p.Interactable;
            n.BlocksRaycasts = p.BlocksRaycasts;
            n.HasClip = p.HasClip;
            n.Clip = p.Clip;
        }

        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { IsActiveAndEnabled: true, IsDestroyed: false } group) continue;
            if (group.ignoreParentGroups)
            {
                n.Alpha = group.alpha;
                n.Interactable = group.interactable;
                n.BlocksRaycasts = group.blocksRaycasts;
            }
            else
            {
                n.Alpha *= group.alpha;
                n.Interactable &= group.interactable;
                n.BlocksRaycasts &= group.blocksRaycasts;
            }
        }

        // The drawn rectangle: unrotated, scaled, around the pivot; the backend turns it about the pivot.
        n.PivotPixel = UiGeometry.DesignToPixel(n.Position, _scale, _renderHeight);
        var w = n.Size.X * MathF.Abs(n.Scale.X) * _scale;
        var h = n.Size.Y * MathF.Abs(n.Scale.Y) * _scale;
        n.DrawRect = new RectangleF(n.PivotPixel.X - n.Pivot.X * w, n.PivotPixel.Y - (1f - n.Pivot.Y) * h, w, h);
        if (n.Angle == 0f) n.Bounds = n.DrawRect;
        else
        {
            var local = new UiRect(-n.Pivot.X * n.Size.X, -n.Pivot.Y * n.Size.Y, n.Size.X, n.Size.Y);
            var (min, max) = UiGeometry.Bounds(local, n.Position, n.Angle, n.Scale);
            n.Bounds = new RectangleF(min.X * _scale, _renderHeight - max.Y * _scale, (max.X - min.X) * _scale, (max.Y - min.Y) * _scale);
        }
        n.Culled = n.HasClip && !Overlaps(n.Clip, n.Bounds);
    }

    static bool Overlaps(RectangleF a, RectangleF b) =>
        a.Width > 0f && a.Height > 0f && a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    static Vector2 CenterOf(in UiNode n) =>
        UiGeometry.LocalToCanvas((new Vector2(0.5f, 0.5f) - n.Pivot) * n.Size, n.Position, n.Angle, n.Scale);

    /// <summary>Whether a pixel is inside a node's (rotated) rectangle and its clip.</summary>
    bool Contains(in UiNode n, Vector2 pixel)
    {
        if (n.HasClip && !n.Clip.Contains(pixel.X, pixel.Y)) return false;
        var local = UiGeometry.CanvasToLocal(PixelToDesign(pixel), n.Position, n.Angle, n.Scale);
        var x = local.X + n.Pivot.X * n.Size.X;
        var y = local.Y + n.Pivot.Y * n.Size.Y;
        return x >= 0f && x <= n.Size.X && y >= 0f && y <= n.Size.Y;
    }

    /// <summary>The topmost raycast target at a pixel of the render target, as of the last layout, or null.</summary>
    public SceneObject? Raycast(Vector2 pixel)
    {
        for (var i = _nodeCount - 1; i >= 0; i--)
        {
            ref readonly var n = ref _nodes[i];
            if (!n.RaycastTarget || n.Object.IsDestroyed || !n.Object.ActiveInHierarchy) continue;
            if (Contains(in n, pixel)) return n.Object;
        }
        return null;
    }

    // ----- drawing -------------------------------------------------------------------------------

    void Emit(Graphic g, int index)
    {
        ref readonly var n = ref _nodes[index];
        var cmd = new UiDrawCommand
        {
            Rect = n.DrawRect,
            Rotation = n.Angle == 0f ? 0f : -n.Angle,
            Pivot = n.PivotPixel,
            Clip = n.HasClip ? n.Clip : RectangleF.Empty,
        };
        var sizeScale = _scale * MathF.Min(MathF.Abs(n.Scale.X), MathF.Abs(n.Scale.Y));
        Color color;
        switch (g)
        {
            case Image image:
                cmd.Kind = UiDrawKind.Quad;
                color = Graphic.Multiply(image.color, image.Tint);
                cmd.Texture = image.sprite;
                cmd.Uv = new RectangleF(0f, 0f, 1f, 1f);
                if (image.sprite is { Width: > 0, Height: > 0 } sprite && image.preserveAspect) cmd.Rect = Fit(cmd.Rect, sprite.Width / (float)sprite.Height);
                cmd.FillMethod = image.fillMethod;
                cmd.FillAmount = image.fillAmount;
                cmd.CornerRadius = MathF.Max(0f, image.cornerRadius) * sizeScale;
                cmd.OutlineWidth = MathF.Max(0f, image.outlineWidth) * sizeScale;
                cmd.OutlineColor = image.outlineColor with { A = image.outlineColor.A * n.Alpha };
                ApplyModifiers(n.Object, g, ref cmd, cmd.Rect, ref color, n.Alpha, isText: false);
                if (color.A * n.Alpha <= 0f && !cmd.HasCornerColors && (cmd.OutlineWidth <= 0f || cmd.OutlineColor.A <= 0f)) return;
                break;
            case Text text:
                var runs = text.Runs;
                if (runs.Count == 0) return;
                cmd.Kind = UiDrawKind.Text;
                color = text.Tint;
                cmd.Runs = runs;
                cmd.Font = text.font ?? DefaultFont(text.bold);
                cmd.FontSize = text.fontSize * _scale * MathF.Abs(n.Scale.Y);
                cmd.Alignment = text.alignment;
                cmd.Wrap = text.wrap;
                cmd.BestFit = text.bestFit;
                cmd.MinFontSize = text.minFontSize * _scale * MathF.Abs(n.Scale.Y);
                cmd.Bold = text.bold;
                cmd.LineSpacing = text.lineSpacing;
                if (HasModifier(n.Object)) ApplyModifiers(n.Object, g, ref cmd, TextBounds(text, cmd), ref color, n.Alpha, isText: true);
                break;
            default:
                return;
        }
        cmd.Color = color with { A = color.A * n.Alpha };
        _drawList.Add(cmd);
    }

    static RectangleF Fit(RectangleF rect, float aspect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectangleF(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectangleF(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    static bool HasModifier(SceneObject obj)
    {
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier && components[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    /// <summary>Runs the object's mesh modifiers on the element's four corners and takes back what they changed.</summary>
    void ApplyModifiers(SceneObject obj, Graphic g, ref UiDrawCommand cmd, RectangleF corners, ref Color color, float alpha, bool isText)
    {
        var found = false;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IMeshModifier modifier || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (!found) _vertexHelper.Reset(g, corners, color);
            found = true;
            try { modifier.ModifyMesh(_vertexHelper); }
            catch (Exception e) { Lifecycle.Report(e, c, nameof(IMeshModifier.ModifyMesh)); }
        }
        if (!found) return;

        var moved = _vertexHelper.Bounds;
        if (moved != corners)
        {
            if (isText) cmd.Rect.Offset(moved.X - corners.X, moved.Y - corners.Y);
            else cmd.Rect = moved;
        }
        if (_vertexHelper.SameColors)
        {
            color = _vertexHelper.GetVertex(0).Color.ToColor();
            return;
        }
        cmd.HasCornerColors = true;
        cmd.TopLeft = Faded(UiVertexHelper.TopLeft, alpha);
        cmd.TopRight = Faded(UiVertexHelper.TopRight, alpha);
        cmd.BottomRight = Faded(UiVertexHelper.BottomRight, alpha);
        cmd.BottomLeft = Faded(UiVertexHelper.BottomLeft, alpha);
    }

    Color Faded(int vertex, float alpha)
    {
        var c = _vertexHelper.GetVertex(vertex).Color.ToColor();
        return c with { A = c.A * alpha };
    }

    /// <summary>
    /// An estimate of where a text's glyphs fall, for mesh modifiers: 0.55 × font size per character,
    /// lines × font size × line spacing high, aligned in the rect (the backend measures the real glyphs).
    /// </summary>
    static RectangleF TextBounds(Text text, in UiDrawCommand cmd)
    {
        var rect = cmd.Rect;
        var charWidth = 0.55f * cmd.FontSize;
        var wrap = cmd.Wrap;
        var runs = text.Runs;
        var widest = 0f;
        var lines = 0;
        var line = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var s = runs[r].Text;
            for (var i = 0; i < s.Length; i++)
            {
                if (s[i] == '\n') EndLine();
                else if (s[i] != '\r') line++;
            }
        }
        EndLine();

        void EndLine()
        {
            var width = line * charWidth;
            if (wrap && rect.Width > 0f && width > rect.Width)
            {
                lines += (int)MathF.Ceiling(width / rect.Width);
                width = rect.Width;
            }
            else lines++;
            widest = MathF.Max(widest, width);
            line = 0;
        }

        var height = lines * cmd.FontSize * cmd.LineSpacing;
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        var x = rect.X + (rect.Width - widest) * column * 0.5f;
        var y = rect.Y + (rect.Height - height) * row * 0.5f;
        return new RectangleF(x, y, widest, height);
    }

    void EmitFocusRing()
    {
        ref readonly var n = ref _nodes[_focusNode];
        var grow = (FocusRingGap + FocusRingWidth) * _scale;
        var rect = n.DrawRect;
        rect.Inflate(grow, grow);
        var radius = n.Object.GetComponent<Image>() is { } image ? MathF.Max(0f, image.cornerRadius) * _scale : 0f;
        _drawList.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Rect = rect,
            Rotation = n.Angle == 0f ? 0f : -n.Angle,
            Pivot = n.PivotPixel,
            Color = Color.Clear,
            Clip = n.HasClip ? n.Clip : RectangleF.Empty,
            Uv = new RectangleF(0f, 0f, 1f, 1f),
            FillAmount = 1f,
            CornerRadius = radius + grow,
            OutlineWidth = FocusRingWidth * _scale,
            OutlineColor = FocusRingColor with { A = FocusRingColor.A * n.Alpha },
        });
    }

    /// <summary>The shipped regular or bold face (bold falls back to regular), loaded on first use; null when missing.</summary>
    internal Font? DefaultFont(bool bold)
    {
        if (!_fontsLoaded)
        {
            _fontsLoaded = true;
            _regularFont = LoadFont(RegularFontPath);
            _boldFont = LoadFont(BoldFontPath);
        }
        return bold ? _boldFont ?? _regularFont : _regularFont;
    }

    Font? LoadFont(string path)
    {
        try { return Runtime.Assets.Load<Font>(path); }
        catch (ContentException e)
        {
            Log.Warning($"The UI font {path} is not available: {e.Message}");
            return null;
        }
    }
}
