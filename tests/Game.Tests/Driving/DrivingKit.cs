using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Tests.Driving;

/// <summary>
/// A headless game with a driving scene loaded and laid out at 1280×720, and the player's hands: pointer
/// presses, holds and drags on the HUD's real widgets by their paths, keys and the gamepad.
/// </summary>
sealed class DrivingScene : IDisposable
{
    public const string HudPath = "Hud/Controls";

    public DrivingScene(string scene = "DrivingHud", double frameDelta = 1.0 / 60.0)
    {
        Game = new Harness(frameDelta: frameDelta);
        Game.Runtime.Display.SetResolution(1280, 720, false);
        Game.Load(scene);
        Game.Step();
        Assert.Empty(Game.Errors);
    }

    public Harness Game { get; }
    public Runtime Runtime => Game.Runtime;
    public ScriptedInput Script => Game.Backend.Script;

    public VehicleInputManager Input => Get<VehicleInputManager>(HudPath);
    public SteeringWheelController Wheel => Get<SteeringWheelController>(HudPath + "/SteeringWheel/Wheel");
    public OffroadCarController Car => Find.First<OffroadCarController>()!;
    public int Controls => Runtime.Preferences.GetInt(VehicleInputManager.ControlsKey, -1);

    public SceneObject Object(string path) => Find.Object(path) ?? throw new InvalidOperationException($"no object at {path}");
    public T Get<T>(string path) where T : class => Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    public HoldButton Hold(string name) => Get<HoldButton>($"{HudPath}/{name}");

    public Vector2 Centre(string path)
    {
        var r = Get<RectTransform>(path).PixelRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A click on a HUD widget (down one frame, up the next).</summary>
    public void Click(string path)
    {
        Script.Click(Centre(path));
        Step(2);
    }

    public void PointerDown(Vector2 at)
    {
        Script.MovePointer(at);
        Script.PointerDown();
        Step();
    }

    public void PointerDown(string path) => PointerDown(Centre(path));

    public void MoveTo(Vector2 at)
    {
        Script.MovePointer(at);
        Step();
    }

    public void PointerUp()
    {
        Script.PointerUp();
        Step();
    }

    public void Tap(Key key)
    {
        Script.Tap(key);
        Step(2);
    }

    /// <summary>Chooses the steering wheel with the HUD's own button (style and package setting together).</summary>
    public void ChooseWheel()
    {
        Click(HudPath + "/LeftButton/ToWheel");
        Assert.True(Object(HudPath + "/SteeringWheel").ActiveInHierarchy);
    }

    /// <summary>The wheel picture's centre in pointer pixels (y down).</summary>
    public Vector2 WheelCentre => Wheel.steeringWheelRect!.LocalToPixel(Vector2.Zero);

    /// <summary>A point of the wheel: degrees clockwise from the top, pixels from the centre.</summary>
    public Vector2 OnWheel(float degrees, float radius)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return WheelCentre + new Vector2(radius * sin, -radius * cos);
    }

    /// <summary>The turn the picture shows, degrees clockwise.</summary>
    public float PictureAngle
    {
        get
        {
            var q = Wheel.Transform.Rotation;
            var ccw = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            if (ccw > 180f) ccw -= 360f;
            if (ccw <= -180f) ccw += 360f;
            return -ccw;
        }
    }

    public RectangleF PixelRect(string path) => Get<RectTransform>(path).PixelRect;

    public void Dispose() => Game.Dispose();
}
