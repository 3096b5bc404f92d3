namespace Ridgehaul.Engine;

/// <summary>
/// An animation controller: parameters (bools, integers, floats, triggers) and a small state machine whose
/// states play procedural clips on the object and its named parts (Body, Head, LegL, LegR, ArmL, ArmR).
/// Transitions are checked every frame in order; a trigger stays set until a transition uses it or it is
/// reset. Poses are written in LateUpdate.
/// </summary>
public class Animator : Behaviour
{
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);
    ClipPoser? _poser;
    AnimatorState? _current;
    float _stateTime;
    float _gait = 1f;

    public AnimatorState[] states = [];
    public AnimatorTransition[] transitions = [];

    /// <summary>The state entered on start; the first state when empty.</summary>
    public string defaultState = "";

    /// <summary>Playback speed multiplier.</summary>
    public float speed = 1f;

    public string CurrentStateName => _current?.name ?? "";
    public float StateTime => _stateTime;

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

    public bool IsInState(string name) => _current?.name == name;

    /// <summary>Switches to the named state at once, from its start; an unknown name logs a warning.</summary>
    public void Play(string stateName)
    {
        var state = Array.Find(states, s => s.name == stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no state '{stateName}'.", SceneObject);
            return;
        }
        Enter(state);
    }

    void Enter(AnimatorState state)
    {
        _poser ??= new ClipPoser(Transform);
        _current = state;
        _stateTime = 0f;
        _poser.Enter(state);
    }

    protected internal override void Start()
    {
        if (_current is not null || states.Length == 0) return;
        var first = Array.Find(states, s => s.name == defaultState) ?? states[0];
        Enter(first);
    }

    protected internal override void Update()
    {
        if (_current is null) return;
        _gait = Gait(_current);
        _stateTime += Time.deltaTime * speed * _gait;
        foreach (var t in transitions)
        {
            if (t.from != "Any" && t.from != _current.name) continue;
            if (t.to == _current.name && t.from == "Any" && t.trigger.Length == 0) continue;
            if (!Holds(t)) continue;
            if (t.trigger.Length > 0) _triggers.Remove(t.trigger);
            Play(t.to);
            break;
        }
    }

    /// <summary>How much quicker and longer than made the state's steps are at its speed parameter's value.</summary>
    float Gait(AnimatorState state)
    {
        if (state.speedParameter.Length == 0) return 1f;
        var value = GetFloat(state.speedParameter);
        if (value < 0.05f) return 1f;
        return MathF.Sqrt(Math.Clamp(value / state.referenceSpeed, 0.25f, 2.5f));
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.trigger.Length > 0 && !_triggers.Contains(t.trigger)) return false;
        if (t.boolName.Length > 0 && GetBool(t.boolName) != t.boolValue) return false;
        if (t.intName.Length > 0 && GetInteger(t.intName) != t.intValue) return false;
        if (t.onFinish && (_current!.loop || _stateTime < _current.duration)) return false;
        return t.trigger.Length > 0 || t.boolName.Length > 0 || t.intName.Length > 0 || t.onFinish;
    }

    protected internal override void LateUpdate()
    {
        if (_current is not null) _poser?.Apply(_current, _stateTime, _gait);
    }
}
