using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The on-screen steering wheel, on the wheel picture's object: a touch that goes down on it and is dragged
/// round its centre turns it, up to ±<see cref="steeringWheelMaximumsteerAngle"/> degrees (positive is
/// clockwise, steering right); let go, it springs back <see cref="steeringWheelResetPosSpeed"/> degrees a
/// frame. <see cref="input"/> is the angle as a steering value in [−1, 1], in steps of 0.01. It works only
/// while the vehicle package's mobile-controller setting is the steering wheel; with any other setting it
/// does nothing and the value stays. Positions are screen pixels with y up (the pointer's pixels turned
/// over), so "up" is the top of the screen.
/// There is no pointer-up handler: a touch lifted without a drag leaves the wheel held until a later drag
/// ends or the component is disabled.
/// Listens to: pointer down, drag and drag end on the wheel (through its <see cref="PointerEventRelay"/>).
/// Raises: nothing; the input manager reads <see cref="input"/>.
/// </summary>
public sealed class SteeringWheelController : Behaviour
{
    const float RadiansToDegrees = 57.29578f;

    MobileControllerSettings? _settings;

    /// <summary>The wheel widget's object, taken from the picture at set-up.</summary>
    public SceneObject? steeringWheelObject;
    public Image? steeringWheelTexture;

    /// <summary>The published steering value, −1…1 in steps of 0.01.</summary>
    public float input;

    public float steeringWheelAngle;
    public float steeringWheelMaximumsteerAngle = 270f;

    /// <summary>Degrees per frame, not per second.</summary>
    public float steeringWheelResetPosSpeed = 20f;

    /// <summary>Pixels around the centre where a touch does not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;

    public RectTransform? steeringWheelRect;
    public CanvasGroup? steeringWheelCanvasGroup;
    public float steeringWheelTempAngle;
    public float steeringWheelNewAngle;
    public bool steeringWheelPressed;
    public Vector2 steeringWheelCenter;
    public Vector2 steeringWheelTouchPos;
    public PointerEventRelay? eventTrigger;

    protected override void Awake()
    {
        steeringWheelTexture = GetComponent<Image>();
        SteeringWheelInit();
    }

    /// <summary>Takes the picture's object, rect, canvas group and centre, and registers the wheel's pointer handlers.</summary>
    public void SteeringWheelInit()
    {
        if (steeringWheelRect is not null && steeringWheelTexture is null) return;
        if (steeringWheelTexture is null) return;
        steeringWheelObject = steeringWheelTexture.SceneObject;
        steeringWheelRect = steeringWheelTexture.GetComponent<RectTransform>();
        steeringWheelCanvasGroup = steeringWheelObject.GetComponent<CanvasGroup>();
        if (steeringWheelRect is not null && !steeringWheelRect.IsLaidOut) Runtime.Service<UiSystem>().Layout();
        CaptureCenter();

        eventTrigger = steeringWheelObject.GetComponent<PointerEventRelay>() ?? steeringWheelObject.AddComponent<PointerEventRelay>();
        eventTrigger.PointerDown -= OnWheelDown;
        eventTrigger.Drag -= OnWheelDrag;
        eventTrigger.EndDrag -= OnWheelEndDrag;
        eventTrigger.PointerDown += OnWheelDown;
        eventTrigger.Drag += OnWheelDrag;
        eventTrigger.EndDrag += OnWheelEndDrag;
    }

    void OnWheelDown(PointerEventData e)
    {
        CaptureCenter();
        steeringWheelPressed = true;
        steeringWheelTouchPos = ScreenPoint(e.Position);
        steeringWheelTempAngle = TouchAngle(steeringWheelTouchPos, steeringWheelCenter);
    }

    void OnWheelDrag(PointerEventData e) => steeringWheelTouchPos = ScreenPoint(e.Position);

    void OnWheelEndDrag(PointerEventData e) => steeringWheelPressed = false;

    protected override void Update()
    {
        _settings ??= MobileControllerSettings.Current;
        if (_settings.mobileController != MobileController.SteeringWheel) return;
        SteeringWheelControlling();
        input = GetSteeringWheelInput();
    }

    protected override void OnDisable()
    {
        steeringWheelPressed = false;
        input = 0f;
    }

    /// <summary>One frame of the wheel: follow a held touch round the centre, or spring back towards 0; then show the angle.</summary>
    public void SteeringWheelControlling()
    {
        if (steeringWheelCanvasGroup is null || steeringWheelRect is null)
        {
            steeringWheelObject?.SetActive(false);
            return;
        }
        if (steeringWheelObject is not null && !steeringWheelObject.ActiveSelf) steeringWheelObject.SetActive(true);

        if (steeringWheelPressed)
        {
            steeringWheelNewAngle = TouchAngle(steeringWheelTouchPos, steeringWheelCenter);
            if (Vector2.Distance(steeringWheelTouchPos, steeringWheelCenter) > steeringWheelCenterDeadZoneRadius)
            {
                var d = steeringWheelNewAngle - steeringWheelTempAngle;
                if (steeringWheelTouchPos.X > steeringWheelCenter.X) steeringWheelAngle += d;
                else steeringWheelAngle -= d;
            }
            if (steeringWheelAngle > steeringWheelMaximumsteerAngle) steeringWheelAngle = steeringWheelMaximumsteerAngle;
            else if (steeringWheelAngle < -steeringWheelMaximumsteerAngle) steeringWheelAngle = -steeringWheelMaximumsteerAngle;
            steeringWheelTempAngle = steeringWheelNewAngle;
        }

        if (!steeringWheelPressed && !Approximately(steeringWheelAngle, 0f))
        {
            if (MathF.Abs(steeringWheelAngle) < MathF.Abs(steeringWheelResetPosSpeed))
            {
                steeringWheelAngle = 0f;
                return;     // the picture catches up next frame
            }
            steeringWheelAngle -= MathF.Sign(steeringWheelAngle) * steeringWheelResetPosSpeed;
        }

        steeringWheelRect.Transform.WorldEulerAngles = new Vector3(0f, 0f, -steeringWheelAngle);
    }

    /// <summary>The angle as a steering value: hundredths of the limit, halves rounded to the even neighbour.</summary>
    public float GetSteeringWheelInput() =>
        MathF.Round(steeringWheelAngle / steeringWheelMaximumsteerAngle * 100f, MidpointRounding.ToEven) / 100f;

    public bool isSteeringWheelPressed() => steeringWheelPressed;

    /// <summary>
    /// The unsigned angle (0…180 degrees) between the screen's up and the direction from the centre to p;
    /// 0 when p is on the centre.
    /// </summary>
    public static float TouchAngle(Vector2 p, Vector2 center)
    {
        var to = p - center;
        var denominator = MathF.Sqrt(to.LengthSquared());      // |up| is 1
        if (denominator < 1e-15f) return 0f;
        var dot = Math.Clamp(to.Y / denominator, -1f, 1f);
        return MathF.Acos(dot) * RadiansToDegrees;
    }

    /// <summary>The wheel's pivot in screen pixels, y up. Taken again at every touch, so a resized window does not move the centre.</summary>
    void CaptureCenter()
    {
        if (steeringWheelRect is null || !steeringWheelRect.IsLaidOut) return;
        steeringWheelCenter = ScreenPoint(steeringWheelRect.LocalToPixel(Vector2.Zero));
    }

    Vector2 ScreenPoint(Vector2 pixel) => new(pixel.X, Runtime.Display.RenderHeight - pixel.Y);

    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
