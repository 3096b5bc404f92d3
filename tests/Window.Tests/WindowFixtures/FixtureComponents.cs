using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;
using Color = Ridgehaul.Engine.Color;

namespace Ridgehaul.WindowFixtures;

/// <summary>Quits the game after a number of frames.</summary>
public sealed class QuitAfterFrames : Behaviour
{
    public int frames = 10;
    int _seen;

    protected override void Update()
    {
        if (++_seen >= frames) Application.Quit();
    }
}

/// <summary>A button drawn straight into the frame; a click inside it loads a scene.</summary>
public sealed class ClickToLoad : Behaviour
{
    public Vector4 rect = new(490, 285, 300, 150);
    public string scene = "";

    protected override void Update()
    {
        var world = Runtime.Service<RenderWorld>();
        var r = new RectangleF(rect.X, rect.Y, rect.Z, rect.W);
        world.DrawUi(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad, Rect = r, Color = Color.FromBytes(0x2B, 0xB3, 0xA3), Uv = new RectangleF(0, 0, 1, 1),
            FillAmount = 1f, CornerRadius = 12f,
        });
        if (!Input.GetPointerDown()) return;
        var p = world.WindowToScreen(Input.pointerPosition);
        Log.Info($"Pointer down at window {Input.pointerPosition}, screen {p}");
        if (r.Contains(p.X, p.Y)) SceneManager.LoadScene(scene);
    }
}

/// <summary>Quits a few frames after the window has become a borderless one covering the monitor.</summary>
public sealed class QuitWhenFullscreen : Behaviour
{
    int _frames;

    protected override void Update()
    {
        var d = Runtime.Display;
        var covering = d.Fullscreen && d.WindowWidth == d.NativeWidth && d.WindowHeight == d.NativeHeight;
        _frames = covering ? _frames + 1 : 0;
        if (_frames >= 5) Application.Quit();
    }
}

/// <summary>Writes focus changes to the log and quits a little after focus came back.</summary>
public sealed class PauseProbe : Behaviour
{
    bool _paused, _resumed;
    int _after;

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info($"Application paused: {paused}, muted: {Runtime.Audio.Muted}");
        if (paused) _paused = true;
        else if (_paused) _resumed = true;
    }

    protected override void Update()
    {
        if (_resumed && ++_after >= 10) Application.Quit();
    }
}

/// <summary>A page of UI drawn through the render world's overlay: panels, fills, gradients, rotation, clipping and text.</summary>
public sealed class UiProbe : Behaviour
{
    public bool toast = true;

    /// <summary>When set, the page is only this texture, shown in a rounded quad (and nothing else).</summary>
    public Texture? texture;

    /// <summary>A texture path loaded on a worker thread at start, shown whole beside the first.</summary>
    public string backgroundTexture = "";
    Texture? _fromWorker;

    /// <summary>A PNG fetched through a file address and made a texture off the window thread, shown beside the second.</summary>
    public string downloadedTexture = "";
    Texture? _downloaded;

    static readonly Color Slate900 = Color.FromBytes(0x12, 0x16, 0x1C);
    static readonly Color Slate800 = Color.FromBytes(0x1C, 0x23, 0x2C);
    static readonly Color Slate700 = Color.FromBytes(0x2A, 0x31, 0x3B);
    static readonly Color Slate500 = Color.FromBytes(0x4A, 0x55, 0x63);
    static readonly Color Mist = Color.FromBytes(0xE8, 0xEC, 0xF1);
    static readonly Color Amber = Color.FromBytes(0xF2, 0xB2, 0x33);
    static readonly Color Teal = Color.FromBytes(0x2B, 0xB3, 0xA3);
    static readonly Color RedClay = Color.FromBytes(0xD9, 0x53, 0x4F);
    static readonly Color Coin = Color.FromBytes(0xFF, 0xD4, 0x47);

    readonly TextRun[] _title = [new("RIDGEHAUL", Amber)];
    readonly TextRun[] _coins = [new("COINS ", Mist), new("1250", Coin)];
    readonly TextRun[] _body = [new("Drive the heavy truck over the ridge before the sun goes down and deliver every crate in one piece.", Mist)];
    readonly TextRun[] _right = [new("RIGHT", Mist)];

    readonly TextRun[] _gradient = [new("GRADIENT", Color.White)];

    protected override void Start()
    {
        if (toast) Application.ShowToast("Progress saved");
        if (backgroundTexture.Length > 0)
        {
            var assets = Runtime.Assets;
            _fromWorker = Task.Run(() => assets.Load<Texture>(backgroundTexture)).Result;
        }
        if (downloadedTexture.Length > 0)
        {
            var url = new Uri(Runtime.Content.Find(downloadedTexture)!).AbsoluteUri;
            _downloaded = Task.Run(async () => Texture.FromPng((await WebRequest.Get(url).Completion).data)).Result;
        }
    }

    protected override void OnDestroy() => _downloaded?.Release();

    protected override void Update()
    {
        var w = Runtime.Service<RenderWorld>();
        var full = new RectangleF(0, 0, 1, 1);
        if (texture is not null)
        {
            w.DrawUi(new UiDrawCommand
            {
                Kind = UiDrawKind.Quad, Rect = new RectangleF(40, 40, 200, 200), Color = Color.White, Texture = texture,
                Uv = new RectangleF(0, 0, 0.5f, 0.5f), FillAmount = 1f, CornerRadius = 24f,
            });
            if (_fromWorker is not null)
                w.DrawUi(new UiDrawCommand
                {
                    Kind = UiDrawKind.Quad, Rect = new RectangleF(260, 40, 200, 200), Color = Color.White, Texture = _fromWorker,
                    Uv = full, FillAmount = 1f,
                });
            if (_downloaded is not null)
                w.DrawUi(new UiDrawCommand
                {
                    Kind = UiDrawKind.Quad, Rect = new RectangleF(480, 40, 200, 200), Color = Color.White, Texture = _downloaded,
                    Uv = full, FillAmount = 1f,
                });
            return;
        }
        void Quad(RectangleF r, Color c, float radius = 0f, float outline = 0f, Color? outlineColor = null,
            FillMethod fill = FillMethod.Horizontal, float amount = 1f, float rotation = 0f, RectangleF clip = default) =>
            w.DrawUi(new UiDrawCommand
            {
                Kind = UiDrawKind.Quad, Rect = r, Color = c, Uv = full, CornerRadius = radius, OutlineWidth = outline,
                OutlineColor = outlineColor ?? Color.Clear, FillMethod = fill, FillAmount = amount, Rotation = rotation,
                Pivot = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), Clip = clip,
            });
        void Text(RectangleF r, TextRun[] runs, float size, TextAlignment alignment, bool bold = false, bool wrap = false, float bestFitDownTo = 0f) =>
            w.DrawUi(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Rect = r, Color = Color.White, Runs = runs, FontSize = size, Alignment = alignment,
                Bold = bold, Wrap = wrap, LineSpacing = 1f, BestFit = bestFitDownTo > 0f, MinFontSize = bestFitDownTo,
            });

        // A panel with its title, a half-full progress bar and a coin count.
        Quad(new RectangleF(60, 60, 520, 400), Slate800, 16f, 2f, Slate500);
        Text(new RectangleF(92, 80, 460, 80), _title, 56f, TextAlignment.MiddleLeft, bold: true);
        Quad(new RectangleF(92, 190, 456, 18), Slate700, 6f);
        Quad(new RectangleF(92, 190, 456, 18), Amber, 6f, amount: 0.5f);
        Text(new RectangleF(92, 230, 456, 40), _coins, 40f, TextAlignment.MiddleLeft, bold: true);
        Text(new RectangleF(92, 290, 300, 150), _body, 24f, TextAlignment.UpperLeft, wrap: true);

        // A quarter of a radial fill (top right of its square), a left-to-right gradient, a diamond.
        Quad(new RectangleF(680, 80, 200, 200), Teal, fill: FillMethod.Radial360, amount: 0.25f);
        w.DrawUi(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad, Rect = new RectangleF(680, 340, 400, 100), Color = Color.White, Uv = full, FillAmount = 1f,
            HasCornerColors = true, TopLeft = RedClay, BottomLeft = RedClay, TopRight = Teal, BottomRight = Teal,
        });
        Quad(new RectangleF(1000, 110, 140, 140), Amber, rotation: 45f);
        Quad(new RectangleF(1180, 300, 40, 160), Teal, 8f, fill: FillMethod.Vertical, amount: 0.25f);

        // A big quad clipped to a small square, and right-aligned text.
        Quad(new RectangleF(600, 480, 600, 200), RedClay, clip: new RectangleF(700, 520, 100, 100));
        Text(new RectangleF(900, 560, 300, 60), _right, 36f, TextAlignment.MiddleRight, bold: true);
        // The body again, far too big for its box at 24: drawn smaller until its lines fit.
        Text(new RectangleF(880, 640, 380, 56), _body, 24f, TextAlignment.MiddleCenter, wrap: true, bestFitDownTo: 10f);

        // Text in a vertical gradient: amber at the top of the letters, red clay at the bottom.
        w.DrawUi(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = new RectangleF(60, 480, 520, 100), Color = Color.White, Runs = _gradient, FontSize = 80f,
            Alignment = TextAlignment.MiddleLeft, Bold = true, LineSpacing = 1f,
            HasCornerColors = true, TopLeft = Amber, TopRight = Amber, BottomLeft = RedClay, BottomRight = RedClay,
        });
        _ = Slate900;
    }
}

/// <summary>Asks for the notification permission on its first frame, as the game's start-up does.</summary>
public sealed class AsksForReminders : Behaviour
{
    protected override void Start() => Ridgehaul.Platform.Permissions.Permission.RequestUserPermission(Ridgehaul.Platform.Permissions.NotificationPermission.Name);
}

/// <summary>
/// Once the main menu's title screen is up, shows <see cref="count"/> toasts of <see cref="message"/> and
/// quits <see cref="seconds"/> real seconds later, so the last frame has them over the title screen.
/// </summary>
public sealed class ToastShot : Behaviour
{
    public string message = "";
    public int count = 1;
    public float seconds = 0.8f;

    double _shownAt = -1;

    protected override void Awake() => SceneObject.MarkPersistent();

    protected override void Update()
    {
        if (_shownAt < 0)
        {
            if (Find.Object("Canvas/MainPanel") is not { ActiveInHierarchy: true }) return;
            for (var i = 0; i < count; i++) Application.ShowToast(message);
            _shownAt = Runtime.Clock.RealTime;
            return;
        }
        if (Runtime.Clock.RealTime - _shownAt >= seconds) Application.Quit();
    }
}
