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

    // Points set through SetPositions fill the front of a kept array (a route redrawn every frame with a point or
    // two fewer as it is driven along allocates nothing); the count applies while positions is that array.
    Vector3[]? _filled;
    int _count;

    /// <summary>How many points the line has (the first that many of <see cref="positions"/>).</summary>
    public int positionCount => ReferenceEquals(positions, _filled) ? _count : positions.Length;

    /// <summary>The line's points.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, positionCount);

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // A line that grows point by point gets room to grow into, not a new array at every new length.
        if (!ReferenceEquals(positions, _filled) && positions.Length != points.Length) positions = new Vector3[points.Length];
        else if (positions.Length < points.Length) positions = new Vector3[Math.Max(points.Length, positions.Length * 2)];
        points.CopyTo(positions);
        _filled = positions;
        _count = points.Length;
    }

    /// <summary>Makes room for this many points, so setting up to that many later allocates nothing.</summary>
    public void Reserve(int points)
    {
        if (ReferenceEquals(positions, _filled) && positions.Length >= points) return;
        var count = positionCount;
        var kept = new Vector3[Math.Max(points, count)];
        Positions.CopyTo(kept);
        positions = _filled = kept;
        _count = count;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int i) => useWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
