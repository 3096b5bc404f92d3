/*
 * Queues input actions and replays them on an InputState, one batch per Apply call. Public methods
 * add to the current batch, while taps and clicks also put their release in a second queue, which
 * Apply promotes to the current batch once that has run.
 */
using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// Keyboard and pointer actions for tests, applied at the start of the next frame in the order given.
/// A tap or click holds for one frame and releases on the following one.
/// </summary>
public sealed class ScriptedInput
{
    readonly Queue<Action<InputState>> _now = new();
    readonly Queue<Action<InputState>> _next = new();

    public void Press(Key key) => _now.Enqueue(s => s.SetKey(key, true));
    public void Release(Key key) => _now.Enqueue(s => s.SetKey(key, false));

    public void Tap(Key key)
    {
        // The release waits in the other queue; in the same batch, the key would be up again
        // before the frame could see it.
        Press(key);
        _next.Enqueue(s => s.SetKey(key, false));
    }

    public void MovePointer(Vector2 position) => _now.Enqueue(s => s.SetPointer(position));
    public void PointerDown(PointerButton button = PointerButton.Left) => _now.Enqueue(s => s.SetButton(button, true));
    public void PointerUp(PointerButton button = PointerButton.Left) => _now.Enqueue(s => s.SetButton(button, false));
    public void Scroll(float amount) => _now.Enqueue(s => s.AddScroll(amount));

    public void PressButton(GamepadButton button) => _now.Enqueue(s => s.SetGamepadButton(button, true));
    public void ReleaseButton(GamepadButton button) => _now.Enqueue(s => s.SetGamepadButton(button, false));

    public void TapButton(GamepadButton button)
    {
        PressButton(button);
        _next.Enqueue(s => s.SetGamepadButton(button, false));
    }

    public void SetAxis(GamepadAxis axis, float value) => _now.Enqueue(s => s.SetGamepadAxis(axis, value));
    public void ConnectGamepad(bool connected = true) => _now.Enqueue(s => s.GamepadConnected = connected);

    public void Click(Vector2 position, PointerButton button = PointerButton.Left)
    {
        // Moves first, so the button goes down at the new position.
        MovePointer(position);
        PointerDown(button);
        _next.Enqueue(s => s.SetButton(button, false));
    }

    /// <summary>
    /// The current batch must drain before the releases move over, or they would run in the same
    /// frame. Promoted releases then stand ahead of anything queued before the next call, so a Tap
    /// repeated each frame releases before it presses.
    /// </summary>
    internal void Apply(InputState state)
    {
        while (_now.TryDequeue(out var a)) a(state);
        while (_next.TryDequeue(out var a)) _now.Enqueue(a);
    }
}
