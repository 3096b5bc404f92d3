using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Tells a player who is stuck how to get free: once the vehicle has stayed within <see cref="moveRadius"/>
/// of one spot for <see cref="stuckSeconds"/> of game time with the throttle held (either way), it shows
/// <see cref="panel"/> with "Press R to reset" (the Reset action's key). The hint goes when the vehicle moves
/// away from that spot (driving off) or on a reset (the Reset action, or <see cref="Restart"/> from a reset
/// button); letting go of the throttle starts the count again. The vehicle is the one the input manager drives.
/// Listens to: the vehicle's position and throttle. Raises: nothing.
/// </summary>
public sealed class StuckHint : Behaviour
{
    public const float DefaultStuckSeconds = 5f;

    /// <summary>Throttle beyond this (either way) counts as held.</summary>
    const float ThrottleHeld = 0.1f;

    public VehicleInputManager? input;
    public SceneObject? panel;
    public Text? label;
    public float stuckSeconds = DefaultStuckSeconds;
    [ContentRange(0)] public float moveRadius = 1f;

    Vector3 _anchor;
    bool _anchored;
    float _stuckFor;

    /// <summary>Seconds the vehicle has now been held at one spot with the throttle on.</summary>
    public float StuckFor => _stuckFor;

    public bool Showing => panel is { ActiveSelf: true };

    protected override void OnEnable() => Hide();

    protected override void Update()
    {
        var car = input is not null && IsAlive(input) ? input.offroadCarController : null;
        if (car is null || !IsAlive(car) || !car.SceneObject.ActiveInHierarchy)
        {
            _anchored = false;
            Hide();
            return;
        }
        var position = car.Transform.Position;
        if (ActionMap.Current.Pressed(ActionMap.Reset)) _anchored = false;
        if (!_anchored || Vector3.Distance(position, _anchor) > moveRadius)
        {
            _anchor = position;
            _anchored = true;
            Hide();
            return;
        }
        if (MathF.Abs(car.raceInput) > ThrottleHeld) _stuckFor += Time.deltaTime;
        else _stuckFor = 0f;
        if (_stuckFor >= stuckSeconds && !Showing) Show();
    }

    /// <summary>Takes the hint down and starts the count again from where the vehicle is (a reset button binds it).</summary>
    public void Restart()
    {
        _anchored = false;
        Hide();
    }

    void Show()
    {
        if (label is not null && IsAlive(label)) label.text = $"Press {ResetKey()} to reset";
        panel?.SetActive(true);
    }

    void Hide()
    {
        _stuckFor = 0f;
        if (panel is { ActiveSelf: true }) panel.SetActive(false);
    }

    static string ResetKey()
    {
        var map = ActionMap.Current;
        foreach (var b in map.BindingsOf(ActionMap.Reset))
            if (b.Kind == BindingKind.Key) return b.DisplayName;
        var any = map.Describe(ActionMap.Reset);
        return any.Length > 0 ? any : "RESET";
    }
}
