namespace Ridgehaul.Engine;

/// <summary>Which way a <see cref="LineRenderer"/>'s band faces.</summary>
public enum LineAlignment
{
    /// <summary>Turned to face the camera (a cable, a beam).</summary>
    View,
    /// <summary>Lying flat, its width level across the line (a route painted on the ground).</summary>
    Ground,
}
