namespace Ridgehaul.Game.Vehicle;

/// <summary>One item of the controls hint: the keys of some actions and what they do ("W S  DRIVE").</summary>
public sealed class HintEntry
{
    /// <summary>Action map names whose first key is shown, in order.</summary>
    public string[] actions = [];

    public string label = "";

    /// <summary>Listed only in a level with passengers to board (the door is only there).</summary>
    public bool passengersOnly;
}
