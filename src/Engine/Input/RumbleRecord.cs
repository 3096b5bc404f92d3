namespace Ridgehaul.Engine;

/// <summary>One rumble asked of the gamepad: motor strengths 0…1, seconds, game time, and whether a pad was there to take it.</summary>
public readonly record struct RumbleRequest(float Low, float High, float Seconds, float At, bool PadConnected);

/// <summary>
/// Every rumble the game asks for, kept for the run (the newest <see cref="Capacity"/>), so what the player
/// would have felt can be read back: by tests, by a debug panel, and on a desktop window whose pad layer
/// cannot drive the motors. The first request of a run is logged once. One per runtime:
/// <c>runtime.Service&lt;RumbleRecord&gt;()</c>; <see cref="Gamepad.Rumble"/> fills it.
/// </summary>
public sealed class RumbleRecord : RuntimeService
{
    public const int Capacity = 256;

    readonly List<RumbleRequest> _requests = [];
    bool _logged;

    public IReadOnlyList<RumbleRequest> Requests => _requests;

    /// <summary>The latest request, or null when none was made.</summary>
    public RumbleRequest? Last => _requests.Count > 0 ? _requests[^1] : null;

    internal void Add(RumbleRequest request)
    {
        if (_requests.Count == Capacity) _requests.RemoveAt(0);
        _requests.Add(request);
        if (_logged) return;
        _logged = true;
        Log.Info($"Gamepad rumble asked for ({request.Low:0.##}/{request.High:0.##} for {request.Seconds:0.##} s, "
                 + (request.PadConnected ? "sent to the pad" : "no pad connected")
                 + "); every request is kept in the rumble record, as the desktop pad layer may not drive the motors.");
    }
}
