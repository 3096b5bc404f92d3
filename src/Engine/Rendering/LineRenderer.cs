using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// A line through points, drawn as a flat band of the given width that faces the camera (cables, guides) or,
/// with <see cref="alignment"/> Ground, lies flat with its width level (a route on the ground). Points are in
/// world space, or in the object's space when <see cref="useWorldSpace"/> is off.
/// </summary>
public class LineRenderer : Behaviour
{
    internal int Slot = -1;

    public Vector3[] positions = [];
    public float width = 0.1f;
    public Color color = Color.White;
    public bool useWorldSpace = true;
    public LineAlignment alignment = LineAlignment.View;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public int positionCount => positions.Length;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (positions.Length != points.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int i) => useWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
