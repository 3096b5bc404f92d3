using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Lets the keyboard press the vehicle package's on-screen buttons: the keys of the Throttle action (W, up
/// arrow) hold the throttle pedal, Brake (S, down arrow) the brake, SteerLeft and SteerRight (A, left arrow;
/// D, right arrow) the steering buttons, each held from the frame one of its keys goes down until the frame
/// one goes up; the Gear action (G, gamepad D-pad down) changes gear. The keys are the action map's, so a
/// rebinding moves them. Whatever else feeds the same action (a trigger, a pad button, a stick) lights its
/// button without pressing it, so the HUD shows every input the way it shows the keys.
/// Listens to: the action map. Raises: the buttons' held and lit flags, the gear change.
/// </summary>
public sealed class KeyboardButtonMirror : Behaviour
{
    /// <summary>An action's value above this lights its button.</summary>
    public const float LightThreshold = 0.05f;

    public HoldButton? raceButton;
    public HoldButton? brakeButton;
    public HoldButton? leftButton;
    public HoldButton? rightButton;
    public GearButton? gearButton;

    protected override void Update()
    {
        var actions = ActionMap.Current;
        Mirror(actions, raceButton, ActionMap.Throttle);
        Mirror(actions, brakeButton, ActionMap.Brake);
        Mirror(actions, leftButton, ActionMap.SteerLeft);
        Mirror(actions, rightButton, ActionMap.SteerRight);
        if (actions.Pressed(ActionMap.Gear) && gearButton is not null && IsAlive(gearButton)) gearButton.ChangeGear();
    }

    static void Mirror(ActionMap actions, HoldButton? button, string action)
    {
        if (button is null || !IsAlive(button)) return;
        var bindings = actions.SlotsOf(action);
        var down = false;
        var up = false;
        foreach (var b in bindings)
        {
            if (b.Kind != BindingKind.Key) continue;
            down |= Input.GetKeyDown(b.Key);
            up |= Input.GetKeyUp(b.Key);
        }
        if (down) button.held = true;
        else if (up) button.held = false;
        button.lit = actions.Value(action) > LightThreshold;
    }
}
