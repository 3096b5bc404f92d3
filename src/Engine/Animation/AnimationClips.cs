using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>The built-in procedural motions a state can play.</summary>
public enum ProceduralClip
{
    /// <summary>Holds the rest pose.</summary>
    None,
    /// <summary>Standing at ease: slow breathing, arms a little out and bent, the head looking round.</summary>
    Idle,
    /// <summary>A walk cycle: legs swing from the hips and bend at the knees, arms swing against them and bend at the elbows, the body bobs and turns with the stride.</summary>
    Walk,
    /// <summary>Seated: thighs forward, shins down, hands on the lap, body lowered.</summary>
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

    /// <summary>
    /// A float parameter that paces the clip (a walker's speed): at <see cref="referenceSpeed"/> it plays as
    /// made; faster steps come quicker and longer, slower ones slower and shorter (each by the square root
    /// of the ratio, held to a quarter up to two and a half times). At rest (below 0.05) it plays as made.
    /// </summary>
    public string speedParameter = "";
    [ContentRange(0.01, 100)] public float referenceSpeed = 1f;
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

/// <summary>
/// Poses a character made of named parts (Body, Head, LegL, LegR, ArmL, ArmR, and where it has them the
/// joints KneeL, KneeR below the legs and ElbowL, ElbowR below the arms) or a whole object. Limbs hang down
/// their −Y and are turned half round (their +Z to the character's front), so a positive turn about X swings
/// a limb back.
/// </summary>
sealed class ClipPoser
{
    readonly Transform _root;
    (Vector3 Position, Quaternion Rotation, Vector3 Scale) _self;
    readonly Dictionary<string, (Transform T, Vector3 Position, Quaternion Rotation)> _parts = [];

    public ClipPoser(Transform root)
    {
        _root = root;
        _self = (root.LocalPosition, root.LocalRotation, root.LocalScale);
        foreach (var name in new[] { "Body", "Head", "LegL", "LegR", "ArmL", "ArmR", "KneeL", "KneeR", "ElbowL", "ElbowR" })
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

    /// <summary>Applies the clip at time t (seconds into the state) over the rest pose; gait scales a walk's stride.</summary>
    public void Apply(AnimatorState state, float t, float gait = 1f)
    {
        var cycle = state.duration > 0f ? t / state.duration : 1f;
        var done = state.loop ? cycle - MathF.Floor(cycle) : Math.Min(cycle, 1f);
        var phase = done * MathF.Tau;
        Rest();
        switch (state.clip)
        {
            case ProceduralClip.Idle:
                Offset("Body", new Vector3(0, 0.012f * MathF.Sin(phase), 0));
                Roll("ArmL", -5f - 1.5f * MathF.Sin(phase));
                Roll("ArmR", 5f + 1.5f * MathF.Sin(phase));
                Turn("ElbowL", -12f);
                Turn("ElbowR", -12f);
                Turn("KneeL", 3f);
                Turn("KneeR", 3f);
                Yaw("Head", 9f * MathF.Sin(phase * 0.5f));
                break;
            case ProceduralClip.Walk:
            {
                var stride = state.amplitude * gait;
                var (sin, cos) = MathF.SinCos(phase);
                var swing = 26f * sin * stride;
                Turn("LegL", -swing);
                Turn("LegR", swing);
                // A knee bends most while its leg swings through, and a little as the foot lands.
                Turn("KneeL", (5f + 42f * MathF.Max(0f, -cos)) * stride);
                Turn("KneeR", (5f + 42f * MathF.Max(0f, cos)) * stride);
                Turn("ArmL", swing * 0.8f);
                Turn("ArmR", -swing * 0.8f);
                Turn("ElbowL", -(14f + 16f * MathF.Max(0f, sin)) * stride);
                Turn("ElbowR", -(14f + 16f * MathF.Max(0f, -sin)) * stride);
                Offset("Body", new Vector3(0, 0.035f * MathF.Abs(cos) * stride, 0));
                Yaw("Body", 5f * sin * stride);
                Yaw("Head", -4f * sin * stride);
                break;
            }
            case ProceduralClip.Sit:
                Turn("LegL", -90f);
                Turn("LegR", -90f);
                Turn("KneeL", 90f);
                Turn("KneeR", 90f);
                Turn("ArmL", -18f);
                Turn("ArmR", -18f);
                Turn("ElbowL", -55f);
                Turn("ElbowR", -55f);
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

    /// <summary>Turns a part about its own vertical axis.</summary>
    void Yaw(string part, float degrees)
    {
        if (_parts.TryGetValue(part, out var p))
            p.T.LocalRotation = p.T.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }

    /// <summary>Swings a part sideways, about the character's front-to-back axis (positive: towards +X).</summary>
    void Roll(string part, float degrees)
    {
        if (_parts.TryGetValue(part, out var p))
            p.T.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f) * p.T.LocalRotation;
    }

    void Offset(string part, Vector3 by)
    {
        if (_parts.TryGetValue(part, out var p)) p.T.LocalPosition = p.Position + by;
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);
}
