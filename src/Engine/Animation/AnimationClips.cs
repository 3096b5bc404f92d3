using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>The built-in procedural motions a state can play.</summary>
public enum ProceduralClip
{
    /// <summary>Holds the rest pose.</summary>
    None,
    /// <summary>Slow breathing: the body rises and falls a little.</summary>
    Idle,
    /// <summary>Legs and arms swing, the body bobs.</summary>
    Walk,
    /// <summary>Seated: legs forward, body lowered.</summary>
    Sit,
    /// <summary>The object swings open about its own Y axis by amplitude degrees and stays open.</summary>
    DoorOpen,
    /// <summary>The reverse of DoorOpen.</summary>
    DoorClose,
    /// <summary>The object tips over backwards (about X) and lies still.</summary>
    Fall,
    /// <summary>The object swells and shrinks by amplitude (0.1 = 10 %) once per duration.</summary>
    Pulse,
    /// <summary>The object fades out over the duration (its canvas group, UI graphic or materials).</summary>
    Fade,
}

/// <summary>One state of an animator: a name, the clip it plays, how long a cycle lasts and whether it repeats.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public ProceduralClip clip;
    public float duration = 1f;
    public bool loop = true;
    public float amplitude = 1f;
}

/// <summary>A move from one state (or "Any") to another when a trigger fires, a bool matches or an integer equals a value.</summary>
public sealed class AnimatorTransition
{
    public string from = "Any";
    public string to = "";
    public string trigger = "";
    public string boolName = "";
    public bool boolValue = true;
    public string intName = "";
    public int intValue;
    /// <summary>Go on to <see cref="to"/> when the source state's clip has played once (for non-looping states).</summary>
    public bool onFinish;
}

/// <summary>Poses a character made of named parts (Body, Head, LegL, LegR, ArmL, ArmR) or a whole object.</summary>
sealed class ClipPoser
{
    readonly Transform _root;
    (Vector3 Position, Quaternion Rotation, Vector3 Scale) _self;
    readonly Dictionary<string, (Transform T, Vector3 Position, Quaternion Rotation)> _parts = [];

    public ClipPoser(Transform root)
    {
        _root = root;
        _self = (root.LocalPosition, root.LocalRotation, root.LocalScale);
        foreach (var name in new[] { "Body", "Head", "LegL", "LegR", "ArmL", "ArmR" })
            if (Find(root, name) is { } t) _parts[name] = (t, t.LocalPosition, t.LocalRotation);
    }

    static Transform? Find(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.SceneObject.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>Applies the clip at time t (seconds into the state) over the rest pose.</summary>
    public void Apply(AnimatorState state, float t)
    {
        var cycle = state.duration > 0f ? t / state.duration : 1f;
        var done = state.loop ? cycle - MathF.Floor(cycle) : Math.Min(cycle, 1f);
        Rest();
        switch (state.clip)
        {
            case ProceduralClip.Idle:
                Offset("Body", new Vector3(0, 0.015f * MathF.Sin(done * MathF.Tau), 0));
                break;
            case ProceduralClip.Walk:
                var swing = 28f * MathF.Sin(done * MathF.Tau) * state.amplitude;
                Turn("LegL", swing);
                Turn("LegR", -swing);
                Turn("ArmL", -swing * 0.8f);
                Turn("ArmR", swing * 0.8f);
                Offset("Body", new Vector3(0, 0.03f * MathF.Abs(MathF.Sin(done * MathF.Tau)), 0));
                break;
            case ProceduralClip.Sit:
                Turn("LegL", -90f);
                Turn("LegR", -90f);
                Offset("Body", new Vector3(0, -0.42f, 0));
                break;
            case ProceduralClip.DoorOpen:
                _root.LocalRotation = _self.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Smooth(done) * state.amplitude * MathF.PI / 180f);
                break;
            case ProceduralClip.DoorClose:
                _root.LocalRotation = _self.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (1f - Smooth(done)) * state.amplitude * MathF.PI / 180f);
                break;
            case ProceduralClip.Fall:
                var fall = done * done;
                _root.LocalRotation = _self.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -fall * MathF.PI / 2f);
                _root.LocalPosition = _self.Position + new Vector3(0, -0.1f * fall, 0);
                break;
            case ProceduralClip.Pulse:
                _root.LocalScale = _self.Scale * (1f + state.amplitude * MathF.Sin(done * MathF.PI));
                break;
            case ProceduralClip.Fade:
                SetAlpha(1f - done);
                break;
        }
    }

    /// <summary>Whether the clip moves the object itself (as opposed to only its parts).</summary>
    static bool MovesRoot(ProceduralClip clip) =>
        clip is ProceduralClip.DoorOpen or ProceduralClip.DoorClose or ProceduralClip.Fall or ProceduralClip.Pulse or ProceduralClip.Fade;

    /// <summary>Entering a state: a clip that moves the object starts from wherever other code left it.</summary>
    public void Enter(AnimatorState state)
    {
        if (!MovesRoot(state.clip)) return;
        _self = (_root.LocalPosition, _root.LocalRotation, _root.LocalScale);
        // Closing starts from the open pose: the rest pose is that much turned back.
        if (state.clip == ProceduralClip.DoorClose)
            _self.Rotation = _self.Rotation * Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, state.amplitude * MathF.PI / 180f));
    }

    void Rest()
    {
        foreach (var (t, position, rotation) in _parts.Values)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
    }

    List<(MeshRenderer Renderer, Material Own, float Alpha)>? _faded;

    /// <summary>Fades through a canvas group or UI graphic on the object, else through its renderers' own copies of their materials.</summary>
    void SetAlpha(float alpha)
    {
        var obj = _root.SceneObject;
        if (obj.GetComponent<CanvasGroup>() is { } group) { group.alpha = alpha; return; }
        if (obj.GetComponent<Graphic>() is { } graphic) { graphic.color = graphic.color.WithAlpha(alpha); return; }
        if (_faded is null)
        {
            _faded = [];
            foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.material is not { } shared) continue;
                var own = new Material(shared.color, transparent: true) { texture = shared.texture, textureOffset = shared.textureOffset, textureScale = shared.textureScale, unlit = shared.unlit, doubleSided = shared.doubleSided, Name = shared.Name };
                r.material = own;
                _faded.Add((r, own, shared.color.A));
            }
        }
        foreach (var (_, own, start) in _faded) own.color = own.color.WithAlpha(start * alpha);
    }

    void Turn(string part, float degrees)
    {
        if (_parts.TryGetValue(part, out var p))
            p.T.LocalRotation = p.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }

    void Offset(string part, Vector3 by)
    {
        if (_parts.TryGetValue(part, out var p)) p.T.LocalPosition = p.Position + by;
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);
}
