namespace Ridgehaul.Engine;

/// <summary>
/// Marks a panel shown over others (a confirmation, a store, a settings sheet). While it is on screen and
/// has a control that takes input, keyboard and gamepad navigation stay inside it, and when it comes to the
/// front the focus moves to its first control. Pointer input is untouched: give the dialog a full-screen
/// shade to keep clicks off the screen behind it.
/// </summary>
public sealed class Dialog : Behaviour
{
}
