namespace Ridgehaul.Engine;

/// <summary>
/// An animation controller's parameters: bools, integers, floats and triggers by name. A trigger stays
/// set until something consumes it (<see cref="ConsumeTrigger"/>) or it is reset. Clips and states build on these.
/// </summary>
public class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);

    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _triggerCounts[name] = TimesTriggered(name) + 1;
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True once for each SetTrigger, then the trigger is clear again.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>How often the trigger has been set since the controller was created.</summary>
    public int TimesTriggered(string name) => _triggerCounts.TryGetValue(name, out var n) ? n : 0;
}
