using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.World;

/// <summary>
/// The next target's pin on the minimap: a marker on a layer only the minimap camera shows, kept over where
/// the route line leads (<see cref="NavMeshPathDraw"/>'s target, or <see cref="target"/> when set). A target
/// beyond what the minimap shows is pinned at the map's rim in its direction, so the map always says which
/// way to go. Hidden while there is no target or the minimap camera is off.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class MiniMapMarker : Behaviour
{
    /// <summary>The object layer of the pin: the minimap camera shows it, the main camera's mask leaves it out.</summary>
    public const int Layer = 16;

    /// <summary>What it marks; empty: where the route line leads.</summary>
    public Transform? target;

    /// <summary>The minimap camera whose view it stays inside.</summary>
    public Camera? mapCamera;

    /// <summary>Metres below the camera the pin floats (above the ground and the vehicle).</summary>
    public float depthBelowCamera = 14f;

    /// <summary>Share of the map's half width the pin keeps inside the rim.</summary>
    public float rim = 0.8f;

    /// <summary>The scene object that draws the pin (a child), shown and hidden.</summary>
    public SceneObject? pin;

    /// <summary>Whether the target is beyond the map's rim (the pin then points the way).</summary>
    public bool AtRim { get; private set; }

    /// <summary>Where the marked target is, or null when there is none.</summary>
    public Transform? Marked =>
        target is { } t && !t.SceneObject.IsDestroyed ? t
        : NavMeshPathDraw.instance?.target is { } r && !r.SceneObject.IsDestroyed ? r
        : null;

    protected override void LateUpdate()
    {
        var marked = Marked;
        var map = mapCamera is not null && !mapCamera.IsDestroyed && mapCamera.IsActiveAndEnabled ? mapCamera : null;
        pin?.SetActive(marked is not null && map is not null);
        if (marked is null || map is null) return;

        var eye = map.Transform.Position;
        var flat = new Vector2(marked.Position.X - eye.X, marked.Position.Z - eye.Z);
        // The ground radius the map shows at the pin's depth, the narrower way.
        var reach = depthBelowCamera * MathF.Tan(map.fieldOfView * 0.5f * MathF.PI / 180f) * MathF.Min(1f, map.aspect) * rim;
        AtRim = flat.Length() > reach;
        if (AtRim) flat = Vector2.Normalize(flat) * reach;
        Transform.Position = new Vector3(eye.X + flat.X, eye.Y - depthBelowCamera, eye.Z + flat.Y);
    }
}
