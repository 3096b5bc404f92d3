using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// A lighter mud handler for a vehicle that has no <see cref="OffroadCarController"/> doing it: inside a
/// "mud" volume the mud panel shows, the rigid body's drag goes to 1.5 and the tyre material fades in;
/// leaving it hides the panel, sets the drag to 0.05 and fades the mud out again. <see cref="col"/>'s
/// alpha is the running mud amount (not clamped), written to <see cref="MudMatTyreMaterial"/> when each
/// fade ends.
/// Listens to: trigger entry and exit of "mud" volumes. Raises: nothing.
/// </summary>
public sealed class MudMatTyre : Behaviour
{
    const float MudDrag = 1.5f;
    const float DragAfterMud = 0.05f;

    public Color col = new(0.36f, 0.27f, 0.2f, 0f);
    public Material? MudMatTyreMaterial;

    readonly VehicleTriggerOverlaps _overlaps = new();

    protected override void Awake()
    {
        if (MudMatTyreMaterial is { } mud) mud.color = mud.color.WithAlpha(0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StaticObjects.MudTag) || !_overlaps.Enter(other)) return;
        GameManager.instance?.MudPanel?.SetActive(true);
        if (GetComponent<Rigidbody>() is { } body) body.drag = MudDrag;
        StartRoutine(Fade(+0.01f));
    }

    protected override void OnEnable() => _overlaps.Resume();

    protected override void OnDisable() => _overlaps.Suspend(SceneObject);

    protected override void Update()
    {
        foreach (var volume in _overlaps.TakeLeft()) Left(volume);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(StaticObjects.MudTag) && _overlaps.Exit(other)) Left(other);
    }

    void Left(Collider other)
    {
        if (!other.CompareTag(StaticObjects.MudTag)) return;
        GameManager.instance?.MudPanel?.SetActive(false);
        if (GetComponent<Rigidbody>() is { } body) body.drag = DragAfterMud;
        StartRoutine(Fade(-0.01f));
    }

    /// <summary>After a second, moves the mud amount by step a frame for 50 frames, then shows it.</summary>
    IEnumerator Fade(float step)
    {
        yield return StaticObjects.waitOneSecond;
        for (var i = 0; i < 50; i++)
        {
            col = col with { A = col.A + step };
            yield return null;
        }
        if (MudMatTyreMaterial is { } mud) mud.color = col;
    }
}
