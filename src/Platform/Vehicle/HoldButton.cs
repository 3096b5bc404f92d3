using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// An on-screen button that works while it is held, like a pedal: <see cref="held"/> is true from the
/// pointer going down on it until the pointer goes up (wherever that is), or while a mirrored key holds it.
/// Becoming held calls <see cref="onHold"/> with <see cref="value"/> (flipped in reverse when a
/// <see cref="gear"/> is set); letting go calls <see cref="onRelease"/> with <see cref="releaseValue"/>. So a
/// throttle pedal binds both to the input manager's RaceInput, with value 1. Disabling it lets go, and a
/// hidden (disabled) button cannot be held.
/// It shows held in <see cref="heldColor"/> on its graphic (the Image on its object when not set), and so
/// does <see cref="lit"/>, which a gamepad or other source of the same input sets without pressing it.
/// Listens to: pointer down and up on its object. Raises: onHold, onRelease.
/// </summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    bool _held, _lit, _awake;

    public bool interactable = true;

    /// <summary>What <see cref="onHold"/> passes on (the pedal's or steering button's input).</summary>
    public float value = 1f;

    /// <summary>What <see cref="onRelease"/> passes on.</summary>
    public float releaseValue;

    /// <summary>When set, reverse gear flips the value, so the throttle drives backwards and the brake brakes a backward roll.</summary>
    public GearButton? gear;

    public EventBinding<float> onHold = new();
    public EventBinding<float> onRelease = new();

    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color heldColor = new(0.78f, 0.78f, 0.78f);

    public bool held
    {
        get => _held;
        set
        {
            if (_held == value || (value && !IsActiveAndEnabled && _awake)) return;
            _held = value;
            Show();
            if (!_awake) return;
            if (value) onHold.Invoke(HoldValue);
            else onRelease.Invoke(releaseValue);
        }
    }

    /// <summary>Shows the button as held without holding it (its input comes from elsewhere, such as a trigger).</summary>
    public bool lit
    {
        get => _lit;
        set
        {
            if (_lit == value) return;
            _lit = value;
            Show();
        }
    }

    /// <summary>Whether it shows held: held, or lit.</summary>
    public bool ShowsHeld => _held || _lit;

    /// <summary>The value a hold passes on now.</summary>
    public float HoldValue => gear is not null && IsAlive(gear) ? value * gear.Direction : value;

    protected override void Awake()
    {
        RectTransform.Ensure(SceneObject);
        targetGraphic ??= GetComponent<Image>();
        _awake = true;
        Show();
    }

    protected override void OnDisable() => held = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && interactable) held = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) held = false;
    }

    void Show()
    {
        if (targetGraphic is not null && IsAlive(targetGraphic)) targetGraphic.color = ShowsHeld ? heldColor : normalColor;
    }
}
