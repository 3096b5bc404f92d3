/*
 * These components and data types give scene files something to set, refer to and call, so that
 * the content tests can check the loader through them. JSON names the types and members as text,
 * so renaming one breaks scene files and expected messages with no compile error. Settings and
 * Links take values and references, while Clicker, Service and Tally supply the methods that event
 * bindings call and keep a record of the calls.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Scenes;

/// <summary>
/// An error message lists these names in this order, so adding or moving one changes the text a
/// test expects.
/// </summary>
public enum Surface { Asphalt, Mud, Water }

public sealed class WheelSpec
{
    public float radius;
    public string label = "";
}

/// <summary>Fields of every kind content can set.</summary>
public sealed class Settings : Behaviour
{
    /// <summary>
    /// The misspelling test writes "cont" and expects this name as the suggestion.
    /// </summary>
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Surface surface;
    public Vector3 offset;
    /// <summary>
    /// Starts as Identity because a default Quaternion is all zeros, which is no rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] levels = [];
    public List<string> names = [];
    /// <summary>
    /// A nested record, whose members are reported with a longer path, such as
    /// Settings.wheel.radius.
    /// </summary>
    public WheelSpec? wheel;
    public AudioClip? clip;
    public Template? spawn;
    /// <summary>
    /// A property rather than a field, so that content is shown to reach both.
    /// </summary>
    public float Limit { get; set; }
}

/// <summary>References to other objects and components.</summary>
public sealed class Links : Behaviour
{
    public SceneObject? target;
    public Transform? anchor;
    public Settings? settings;
    public Links[] others = [];
    public bool awakeSawTarget;

    /// <summary>
    /// Notes whether the reference was already filled when Awake ran. Looking at target later could
    /// not show that order.
    /// </summary>
    protected internal override void Awake() => awakeSawTarget = target is not null;
}

/// <summary>A service that content files reach with "find" bindings.</summary>
public sealed class Service : Behaviour
{
    public readonly List<string> Heard = [];

    public void Volume(float v) => Heard.Add($"Volume {v}");
}

/// <summary>A click handler with bindings from content.</summary>
public sealed class Clicker : Behaviour
{
    public EventBinding onClick = new();
    public EventBinding<float> onValue = new();
    /// <summary>
    /// Keeps the calls in the order they arrive, with their arguments, so one list comparison
    /// checks order, values and the absence of extra calls.
    /// </summary>
    public readonly List<string> Heard = [];

    public void Press() => Heard.Add("Press");
    public void Choose(int level) => Heard.Add($"Choose {level}");
    public void Named(string name) => Heard.Add($"Named {name}");
    public void Volume(float v) => Heard.Add($"Volume {v}");
}

/// <summary>Counts the calls its bindings make without allocating anything itself; Fail throws.</summary>
public sealed class Tally : Behaviour
{
    /// <summary>
    /// The methods below only add to numbers. A list or a formatted string, as in Clicker, would
    /// allocate and spoil the measurement made on these bindings.
    /// </summary>
    public EventBinding onClick = new();
    public EventBinding<float> onValue = new();
    public int presses, chosen;
    public float total;

    public void Press() => presses++;
    public void Choose(int level) => chosen += level;
    public void Volume(float v) => total += v;
    public void Fail(float v) => throw new InvalidOperationException("bound call failed on purpose");
}
