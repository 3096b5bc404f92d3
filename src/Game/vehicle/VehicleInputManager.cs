using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Routes the gameplay screen's driving controls into the spawned vehicle's <see cref="OffroadCarController"/>:
/// the pedals call <see cref="RaceInput"/>, the steering buttons <see cref="turnInput"/>, and with the
/// steering-wheel style the wheel's value is copied in every frame. It also switches the steering style
/// between the two buttons and the wheel (not saved: every gameplay scene starts with its own style).
/// On the desktop two more sources feed the same inputs: a gamepad, read every frame while the player is
/// using it (triggers for throttle and brake, left stick for steering, through the action map with its
/// dead zone and sensitivity; letting go of it leaves the inputs at 0), and, with the package's gyro
/// setting, the tilt while something tilts (the pad's stick, or the mouse with its right button held; see
/// <see cref="MobileControllerSettings"/>), unless a steering button or its key is held: those always steer.
/// The keyboard presses the on-screen buttons through <see cref="KeyboardButtonMirror"/>.
/// Listens to: pedal and steering button bindings, the steering wheel, the gamepad. Raises: "Controls"
/// (0 after a pedal, 1 after a steering button) in the preference store.
/// </summary>
public sealed class VehicleInputManager : Behaviour
{
    public const string ControlsKey = "Controls";

    public enum InputType { Buttons = 0, Steering = 1 }

    public InputType inputType = InputType.Buttons;

    /// <summary>Looked up on the level manager's spawned vehicle when enabled; a scene without one may set it.</summary>
    public OffroadCarController? offroadCarController;

    public SteeringWheelController? steeringWheelController;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? steeringWheel;

    /// <summary>The HUD's gear: in reverse the pad's triggers swap, as the pedals do (the throttle backs up, the brake stops a backward roll).</summary>
    public GearButton? gear;

    /// <summary>Whether a connected gamepad drives too.</summary>
    public bool useGamepad = true;

    bool _padDriving;
    bool _tilting;
    MobileControllerSettings? _settings;
    HoldButton? _left, _right;

    protected override void OnEnable()
    {
        if (GameManager.instance is { vehicleObj: { } vehicle } && vehicle.GetComponent<OffroadCarController>() is { } car)
            offroadCarController = car;
    }

    /// <summary>Throttle from a pedal: positive forward, negative backward, 0 on release.</summary>
    public void RaceInput(float value)
    {
        if (Car is { } car)
        {
            car.raceInput = value;
            ShowRoadParticles(car);
        }
        Prefs.SetInt(ControlsKey, 0);
    }

    /// <summary>Steering from a button: negative left, positive right, 0 on release.</summary>
    public void turnInput(float value)
    {
        if (Car is { } car) car.turnInput = value;
        Prefs.SetInt(ControlsKey, 1);
    }

    public void ChangeInputToSteering()
    {
        inputType = InputType.Steering;
        steeringWheel?.SetActive(true);
        leftButton?.SetActive(false);
        rightButton?.SetActive(false);
    }

    public void ChangeInputToButtons()
    {
        inputType = InputType.Buttons;
        steeringWheel?.SetActive(false);
        leftButton?.SetActive(true);
        rightButton?.SetActive(true);
    }

    protected override void Update()
    {
        var car = Car;
        if (car is null) return;
        if (inputType == InputType.Steering && steeringWheelController is not null && IsAlive(steeringWheelController))
            car.turnInput = steeringWheelController.input;

        _settings ??= MobileControllerSettings.Current;
        if (inputType == InputType.Buttons && _settings.mobileController == MobileController.Gyro) ReadTilt(car, _settings);
        else _tilting = false;

        if (useGamepad) ReadGamepad(car);
    }

    /// <summary>
    /// The tilt steers while something tilts and no steering button is held; the frame it stops, steering
    /// goes back to 0 once (as the pad does), so the buttons and keys take over from a level wheel.
    /// </summary>
    void ReadTilt(OffroadCarController car, MobileControllerSettings settings)
    {
        if (SteeringButtonHeld())
        {
            _tilting = false;
            return;
        }
        if (settings.TryGetTilt(out var tilt))
        {
            car.turnInput = tilt;
            _tilting = true;
        }
        else if (_tilting)
        {
            car.turnInput = 0f;
            _tilting = false;
        }
    }

    bool SteeringButtonHeld()
    {
        _left ??= leftButton?.GetComponent<HoldButton>();
        _right ??= rightButton?.GetComponent<HoldButton>();
        return _left is { held: true } || _right is { held: true };
    }

    /// <summary>
    /// While any of the pad's driving buttons is held or the left stick or a trigger is off rest, throttle (minus brake, both
    /// flipped in reverse gear) and
    /// steering come from the action map; the frame it comes to rest both go back to 0 once.
    /// </summary>
    void ReadGamepad(OffroadCarController car)
    {
        var input = Runtime.Input;
        if (!input.GamepadConnected || !PadInUse(input))
        {
            if (_padDriving)
            {
                car.raceInput = 0f;
                car.turnInput = 0f;
                _padDriving = false;
            }
            return;
        }
        var actions = ActionMap.Current;
        var throttle = Math.Clamp(actions.Value(ActionMap.Throttle) - actions.Value(ActionMap.Brake), -1f, 1f);
        if (gear is not null && IsAlive(gear)) throttle *= gear.Direction;
        if (throttle != 0f && car.raceInput == 0f) ShowRoadParticles(car);
        car.raceInput = throttle;
        car.turnInput = actions.Axis(ActionMap.SteerLeft, ActionMap.SteerRight);
        _padDriving = true;
    }

    static bool PadInUse(InputState input)
    {
        for (var b = GamepadButton.A; b <= GamepadButton.DPadRight; b++)
            if (b is not (GamepadButton.Back or GamepadButton.Start or GamepadButton.Guide) && input.Held(b)) return true;
        return Gamepad.LeftStick != System.Numerics.Vector2.Zero
               || GamepadResponse.Trigger(input.Axis(GamepadAxis.LeftTrigger)) > 0f
               || GamepadResponse.Trigger(input.Axis(GamepadAxis.RightTrigger)) > 0f;
    }

    static void ShowRoadParticles(OffroadCarController car)
    {
        foreach (var p in car.RoadParticles)
            if (p is not null && IsAlive(p)) p.SceneObject.SetActive(true);
    }

    OffroadCarController? Car => offroadCarController is not null && IsAlive(offroadCarController) ? offroadCarController : null;
}
