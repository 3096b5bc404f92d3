using System.Drawing;
using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// What a runtime draws: the cameras, renderers, lights, settings, lines and particle systems that are
/// enabled now. Components add themselves when enabled and leave when disabled, so the renderer never
/// walks the scene and a steady frame allocates nothing. Also knows where the picture sits in the window,
/// and takes UI commands drawn for one frame on top of the UI (overlays, debug readouts).
/// </summary>
public sealed class RenderWorld : RuntimeService
{
    readonly List<Camera> _cameras = [];
    readonly List<Light> _lights = [];
    readonly List<RenderSettings> _settings = [];
    readonly SlotList<MeshRenderer> _renderers = new();
    readonly SlotList<LineRenderer> _lines = new();
    readonly SlotList<ParticleSystem> _particles = new();
    readonly SlotList<Lamp> _lamps = new();
    readonly List<MeshRenderer> _water = [];
    readonly List<UiDrawCommand> _overlay = [];
    readonly Dictionary<MeshShape, Mesh> _shapeMeshes = [];
    Camera[] _sorted = [];
    StaticBatches? _static;
    RigidGroups? _rigid;
    MeshRenderer? _groundRenderer;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public IReadOnlyList<LineRenderer> Lines => _lines.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Lamp> Lamps => _lamps.Items;

    /// <summary>The enabled renderers that draw water (pool shapes in a water material).</summary>
    public IReadOnlyList<MeshRenderer> Water => _water;

    /// <summary>The still renderers merged per material and patch of ground; brought up to date by whoever draws.</summary>
    public StaticBatches StaticBatches => _static ??= new StaticBatches(this);

    /// <summary>The pieces riding on moving objects merged per object and look; brought up to date by whoever draws, after the static batches.</summary>
    public RigidGroups RigidGroups => _rigid ??= new RigidGroups(this);

    /// <summary>The sun: the first enabled light, or null (then a default sun from the upper left lights the scene).</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The first enabled settings component, or null for the defaults.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[0] : null;

    public QualityProfile Quality => QualityProfile.For(Runtime.QualityLevel);

    /// <summary>When set, the window backend times each drawing pass into it (benchmarks; it slows drawing down).</summary>
    public RenderPassTimes? PassTimes { get; set; }

    /// <summary>UI commands given for this frame only, drawn after the UI system's list.</summary>
    public IReadOnlyList<UiDrawCommand> Overlay => _overlay;

    /// <summary>Draws a UI command this frame, on top of the UI (render-target pixels, like the UI's own).</summary>
    public void DrawUi(in UiDrawCommand command) => _overlay.Add(command);

    /// <summary>The camera the game looks through: enabled and tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag("MainCamera")) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Enabled cameras ordered by depth (lowest first, drawn first); ties keep their enabling order. Reused each call.</summary>
    public ReadOnlySpan<Camera> CamerasByDepth()
    {
        if (_sorted.Length < _cameras.Count) _sorted = new Camera[Math.Max(4, _cameras.Count * 2)];
        var n = _cameras.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _sorted[j].depth > c.depth)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        return _sorted.AsSpan(0, n);
    }

    /// <summary>
    /// Whether anything on the camera's layers would be drawn now: a renderer, a line, a particle system with
    /// particles out, or a lamp while the lamps are lit. A camera that only clears depth and would draw nothing
    /// (an overlay for rain and confetti between showers) is left out of the frame.
    /// </summary>
    public bool ShowsAnything(Camera camera)
    {
        var renderers = _renderers.Items;
        for (var i = 0; i < renderers.Count; i++)
            if (camera.Shows(renderers[i].SceneObject)) return true;
        var lines = _lines.Items;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].positionCount >= 2 && camera.Shows(lines[i].SceneObject)) return true;
        var particles = _particles.Items;
        for (var i = 0; i < particles.Count; i++)
            if (particles[i].particleCount > 0 && camera.Shows(particles[i].SceneObject)) return true;
        if (Settings is { lamps: > 0f })
        {
            var lamps = _lamps.Items;
            for (var i = 0; i < lamps.Count; i++)
                if (camera.Shows(lamps[i].SceneObject)) return true;
        }
        return false;
    }

    // ----- the ground ---------------------------------------------------------------------------

    /// <summary>The heightmap of the first enabled terrain renderer, which roads lie on; null without one.</summary>
    public Heightmap? Ground => _groundRenderer?.heightmap;

    /// <summary>The height of the ground under a world point, if there is ground there.</summary>
    public bool TryGroundHeight(Vector3 world, out float height)
    {
        height = 0f;
        if (_groundRenderer?.heightmap is not { } map) return false;
        var t = _groundRenderer.Transform;
        var local = t.InverseTransformPoint(world);
        height = t.TransformPoint(new Vector3(local.X, map.HeightAt(local.X, local.Z), local.Z)).Y;
        return true;
    }

    /// <summary>
    /// The water surface over a world point, if the point lies inside a pool of water (seen from above): the
    /// height of the highest such surface. A point below it is in the water.
    /// </summary>
    public bool TryWaterHeight(Vector3 world, out float height)
    {
        height = float.MinValue;
        var found = false;
        for (var i = 0; i < _water.Count; i++)
        {
            var r = _water[i];
            if (r.shape is not { } shape) continue;
            var t = r.Transform;
            var local = t.InverseTransformPoint(world);
            var far = 0.7f * (MathF.Abs(shape.size.X) + MathF.Abs(shape.size.Z));
            if (local.X * local.X + local.Z * local.Z > far * far || shape.Outline.Fraction(local.X, local.Z) > 1f) continue;
            var y = t.TransformPoint(new Vector3(local.X, 0f, local.Z)).Y;
            if (y > height) height = y;
            found = true;
        }
        if (!found) height = 0f;
        return found;
    }

    // ----- window placement -----------------------------------------------------------------------

    /// <summary>Where the render-target picture sits in the window: scaled to fit, centred, aspect kept.</summary>
    public RectangleF ImageRect
    {
        get
        {
            var d = Runtime.Display;
            return Letterbox(d.WindowWidth, d.WindowHeight, d.RenderWidth, d.RenderHeight);
        }
    }

    /// <summary>A window pixel (the pointer's space) as a screen pixel (render target, the cameras' and UI's space).</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var r = ImageRect;
        var d = Runtime.Display;
        return r.Width <= 0 || r.Height <= 0
            ? window
            : new Vector2((window.X - r.X) * d.RenderWidth / r.Width, (window.Y - r.Y) * d.RenderHeight / r.Height);
    }

    public Vector2 ScreenToWindow(Vector2 screen)
    {
        var r = ImageRect;
        var d = Runtime.Display;
        return new Vector2(r.X + screen.X * r.Width / d.RenderWidth, r.Y + screen.Y * r.Height / d.RenderHeight);
    }

    public static RectangleF Letterbox(int windowWidth, int windowHeight, int imageWidth, int imageHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || imageWidth <= 0 || imageHeight <= 0) return RectangleF.Empty;
        var scale = MathF.Min(windowWidth / (float)imageWidth, windowHeight / (float)imageHeight);
        float w = MathF.Round(imageWidth * scale), h = MathF.Round(imageHeight * scale);
        return new RectangleF(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), w, h);
    }

    // ----- registration ---------------------------------------------------------------------------

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(RenderSettings s) { if (!_settings.Contains(s)) _settings.Add(s); }
    internal void Remove(RenderSettings s) => _settings.Remove(s);
    internal void Add(LineRenderer l) => _lines.Add(l, ref l.Slot);
    internal void Remove(LineRenderer l) => _lines.Remove(l, ref l.Slot);
    internal void Add(ParticleSystem p) => _particles.Add(p, ref p.Slot);
    internal void Remove(ParticleSystem p) => _particles.Remove(p, ref p.Slot);
    internal void Add(Lamp l) => _lamps.Add(l, ref l.Slot);
    internal void Remove(Lamp l) => _lamps.Remove(l, ref l.Slot);

    /// <summary>The renderer whose heightmap is the ground.</summary>
    internal MeshRenderer? GroundRenderer => _groundRenderer;

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r, ref r.Slot);
        if (r.IsWater && !_water.Contains(r)) _water.Add(r);
        if (_groundRenderer is not null || r.heightmap is null) return;
        _groundRenderer = r;
        for (var i = 0; i < _renderers.Count; i++) _renderers.Items[i].GroundArrived();
    }

    internal void Remove(MeshRenderer r)
    {
        _renderers.Remove(r, ref r.Slot);
        _water.Remove(r);
        if (_groundRenderer != r) return;
        _groundRenderer = null;
        for (var i = 0; i < _renderers.Count; i++)
            if (_renderers.Items[i].heightmap is not null) { _groundRenderer = _renderers.Items[i]; break; }
    }

    /// <summary>One mesh per distinct primitive shape, shared by every renderer that asks for it.</summary>
    internal Mesh SharedMesh(MeshShape shape)
    {
        if (_shapeMeshes.TryGetValue(shape, out var mesh)) return mesh;
        mesh = shape.Build(null);
        _shapeMeshes[shape with { }] = mesh;
        return mesh;
    }

    protected internal override void AfterInput() => _overlay.Clear();

    /// <summary>A list whose members know their index, for removal without a search (the last member fills the gap).</summary>
    sealed class SlotList<T> where T : class
    {
        readonly List<T> _items = [];
        public IReadOnlyList<T> Items => _items;
        public int Count => _items.Count;

        public void Add(T item, ref int slot)
        {
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(item);
        }

        public void Remove(T item, ref int slot)
        {
            if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return;
            var last = _items.Count - 1;
            if (slot != last)
            {
                var moved = _items[last];
                _items[slot] = moved;
                SetSlot(moved, slot);
            }
            _items.RemoveAt(last);
            slot = -1;
        }

        static void SetSlot(T item, int slot)
        {
            switch (item)
            {
                case MeshRenderer r: r.Slot = slot; break;
                case LineRenderer l: l.Slot = slot; break;
                case ParticleSystem p: p.Slot = slot; break;
                case Lamp l: l.Slot = slot; break;
            }
        }
    }
}
