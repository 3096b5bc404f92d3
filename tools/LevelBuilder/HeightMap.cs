/*
 * Turns a Level into plain text for judging its hills and route. A first pass finds the highest
 * uncut ground, a second picks a character for each cell, trying control point, then road, then
 * shade, and a last walk along the road lists its profile. Shades come from the hills before the
 * road was cut, the profile from the ground after, so the two can differ at one spot.
 */
using System.Numerics;
using System.Text;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// An authoring aid: the level's ground as text (north, −z, at the top), heights as shades, the road as
/// '#', its control points as their numbers; then the road's profile every 10 m (height and grade).
/// </summary>
static class HeightMap
{
    /// <summary>
    /// Runs from low to high; '#' is left out because it marks the road.
    /// </summary>
    const string Shades = " .:-=+*%@";

    public static string Draw(Level level, int cells)
    {
        var g = level.Ground;
        var road = level.Road;
        var half = g.Size / 2f;
        var cell = g.Size / cells;
        var top = 0f;
        for (var z = 0; z < cells; z++)
        for (var x = 0; x < cells; x++)
            top = MathF.Max(top, g.Uncut.HeightAt(-half + (x + 0.5f) * cell, -half + (z + 0.5f) * cell));
        var sb = new StringBuilder();
        sb.Append($"{level.Name}: {g.Size} m square, a cell is {cell:0.#} m, hills up to {top:0.#} m (shades '{Shades}'), north (−z) up\n");
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var p = new Vector2(-half + (x + 0.5f) * cell, -half + (z + 0.5f) * cell);
                var control = -1;
                // A later control point in the same cell replaces an earlier one, and only the
                // last digit shows: index 12 prints as 2.
                for (var i = 0; i < road.Controls.Count; i++)
                    if (MathF.Abs(road.Controls[i].X - p.X) <= cell / 2f && MathF.Abs(road.Controls[i].Y - p.Y) <= cell / 2f) control = i;
                char c;
                if (control >= 0) c = (char)('0' + control % 10);
                else if (road.Distance(p) <= cell * 0.5f) c = '#';
                else
                {
                    var h = g.Uncut.HeightAt(p.X, p.Y);
                    // With top at 20 m, ground at 10 m gives 0.5 * 8 + 0.5 = 4.5, cut to index 4,
                    // '='. The 0.01 floor avoids dividing by zero on flat ground.
                    c = Shades[Math.Clamp((int)(h / MathF.Max(top, 0.01f) * (Shades.Length - 1) + 0.5f), 0, Shades.Length - 1)];
                }
                sb.Append(c).Append(c);
            }
            sb.Append('\n');
        }
        sb.Append($"road {road.Length:0} m\n");
        for (var s = 0f; s <= road.Length; s += 10f)
        {
            var a = g.Height(road.PointAt(s));
            var b = g.Height(road.PointAt(MathF.Min(road.Length, s + 10f)));
            var grade = MathF.Atan2(b - a, 10f) * 180f / MathF.PI;
            var p = road.PointAt(s);
            sb.Append($"  {s,5:0} m  ({p.X,6:0}, {p.Y,6:0})  height {a,5:0.0}  grade {grade,5:0.0}°{(MathF.Abs(grade) > Level.MaxSlope ? "  too steep" : "")}\n");
        }
        return sb.ToString();
    }
}
