using Ridgehaul.Engine;
using Ridgehaul.Platform.Vehicle;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Lets the keyboard press the vehicle package's on-screen buttons: W or up arrow holds the throttle
/// pedal, S or down arrow the brake, A or left arrow and D or right arrow the steering buttons (held from
/// the frame either key of a pair goes down until the frame either goes up); space changes gear.
/// Listens to: the keys above. Raises: the buttons' held flags, the gear change.
/// </summary>
public sealed class KeyboardButtonMirror : Behaviour
{
    public HoldButton? raceButton;
    public HoldButton? brakeButton;
    public HoldButton? leftButton;
    public HoldButton? rightButton;
    public GearButton? gearButton;

    protected override void Update()
    {
        Mirror(raceButton, Key.W, Key.Up);
        Mirror(brakeButton, Key.S, Key.Down);
        Mirror(leftButton, Key.A, Key.Left);
        Mirror(rightButton, Key.D, Key.Right);
        if (Input.GetKeyDown(Key.Space) && gearButton is not null && IsAlive(gearButton)) gearButton.ChangeGear();
    }

    static void Mirror(HoldButton? button, Key key, Key other)
    {
        if (button is null || !IsAlive(button)) return;
        if (Input.GetKeyDown(key) || Input.GetKeyDown(other)) button.held = true;
        else if (Input.GetKeyUp(key) || Input.GetKeyUp(other)) button.held = false;
    }
}
