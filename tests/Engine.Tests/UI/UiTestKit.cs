using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into <see cref="Journal"/> as "Name.Event".</summary>
public sealed class UiProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly List<string> Journal = [];
    public static PointerEventData? Last;

    void Note(string what, PointerEventData e)
    {
        Journal.Add($"{Name}.{what}");
        Last = e;
    }

    public void OnPointerDown(PointerEventData e) => Note("Down", e);
    public void OnPointerUp(PointerEventData e) => Note("Up", e);
    public void OnPointerClick(PointerEventData e) => Note("Click", e);
    public void OnPointerEnter(PointerEventData e) => Note("Enter", e);
    public void OnPointerExit(PointerEventData e) => Note("Exit", e);
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag", e);
    public void OnDrag(PointerEventData e) => Note($"Drag {e.Delta.X},{e.Delta.Y}", e);
    public void OnEndDrag(PointerEventData e) => Note("EndDrag", e);
}

/// <summary>The methods scene bindings call, writing what they heard.</summary>
public sealed class UiListener : Behaviour
{
    public readonly List<string> Heard = [];

    public void Hear(string what) => Heard.Add(what);
    public void Volume(float v) => Heard.Add($"volume {v}");
    public void Music(bool on) => Heard.Add($"music {on}");
}

/// <summary>Takes the back press for its object and the controls below it.</summary>
public sealed class BackCatcher : Behaviour, ICancelHandler
{
    public int Cancels;
    public void OnCancel() => Cancels++;
}

/// <summary>A mesh modifier: recolours the top corners and moves the element by shift pixels.</summary>
public sealed class TopTint : Behaviour, IMeshModifier
{
    public Color top = Color.White;
    public Vector2 shift;

    public void ModifyMesh(UiVertexHelper helper)
    {
        helper.SetColor(UiVertexHelper.TopLeft, Color32.From(top));
        helper.SetColor(UiVertexHelper.TopRight, Color32.From(top));
        for (var i = 0; i < helper.VertexCount; i++) helper.SetPosition(i, helper.GetVertex(i).Position + shift);
    }
}

/// <summary>A headless runtime with a UI scene loaded and laid out, and pointer and key helpers.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(string scene, int width = 1280, int height = 720)
    {
        UiProbe.Journal.Clear();
        UiProbe.Last = null;
        Harness = new EngineHarness();
        Runtime.Display.SetResolution(width, height, false);
        Runtime.Scenes.Load(scene);
        Harness.Step();
        Assert.Empty(Harness.Errors);
    }

    public EngineHarness Harness { get; }
    public Runtime Runtime => Harness.Runtime;
    public ScriptedInput Script => Harness.Backend.Script;
    public UiSystem Ui => Runtime.Service<UiSystem>();
    public List<string> Journal => UiProbe.Journal;
    public List<string> Heard => Find.First<UiListener>()!.Heard;

    public SceneObject Object(string path) => Find.Object(path) ?? throw new InvalidOperationException($"no object at {path}");
    public T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    public RectangleF PixelRect(string path) => Get<RectTransform>(path).PixelRect;

    public Vector2 Centre(string path)
    {
        var r = PixelRect(path);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>A click (down one frame, up the next) and the two frames it takes.</summary>
    public void Click(Vector2 at)
    {
        Script.Click(at);
        Step(2);
    }

    public void Click(string path) => Click(Centre(path));

    public void Move(Vector2 to)
    {
        Script.MovePointer(to);
        Step();
    }

    /// <summary>A key press and release (two frames, so the next tap is a new press).</summary>
    public void Tap(Key key)
    {
        Script.Tap(key);
        Step(2);
    }

    public void Tap(GamepadButton button)
    {
        Script.TapButton(button);
        Step(2);
    }

    /// <summary>The first draw command with this rectangle (to the nearest pixel).</summary>
    public UiDrawCommand CommandAt(RectangleF rect, UiDrawKind kind = UiDrawKind.Quad)
    {
        foreach (var c in Ui.DrawList)
            if (c.Kind == kind && Near(c.Rect, rect)) return c;
        throw new InvalidOperationException($"nothing of kind {kind} drawn at {rect}");
    }

    public static bool Near(RectangleF a, RectangleF b, float tolerance = 0.51f) =>
        MathF.Abs(a.X - b.X) < tolerance && MathF.Abs(a.Y - b.Y) < tolerance &&
        MathF.Abs(a.Width - b.Width) < tolerance && MathF.Abs(a.Height - b.Height) < tolerance;

    public void Dispose() => Harness.Dispose();
}
