namespace Ridgehaul.Game.Autoplay;

/// <summary>A step of the menu walk did not happen; the message says what the walk saw instead.</summary>
public sealed class MenuStepFailed(string message) : Exception(message);
