using System.Numerics;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>The events the vehicle passes through: farm gates, river fords and the narrow track to the finish.</summary>
sealed partial class Level
{
    /// <summary>The gate template's leaf length as made, metres.</summary>
    const float GateLeaf = 4f;

    /// <summary>
    /// A farm gate across the road, hinged on a post at the left edge and latched on one at the right; it swings
    /// open away from the vehicle (towards the left verge, ahead) as the vehicle comes near.
    /// </summary>
    void Gate(EventDescription e)
    {
        var span = _d.road.width + 0.6f;
        var scale = span / GateLeaf;
        if (scale > 2.5f) throw new BuildException(Where(e), $"a gate spans at most {GateLeaf * 2.5f - 0.6f:0.#} m of road");
        var yaw = _road.YawAt(e.at);
        var latch = _road.At(e.at, span / 2f + 0.15f);
        // The open leaf lies along the left verge ahead of the hinge: the road there must run on straight.
        var swept = _road.At(e.at, -span / 2f) + _road.HeadingAt(e.at) * span;
        if (_road.Distance(swept) < HalfWidth - 0.2f)
            throw new BuildException(Where(e), "the road bends left too soon after the gate: the open gate would stand on it");
        _course.Add(Nodes.Instance(Catalogue.Get("Gate", _file).Template, Next("Gate"), Surface(e.at, -span / 2f), yaw, scale));
        Prop("GatePost", Next("GatePost"), _road.At(e.at, -span / 2f - 0.2f), yaw);
        Prop("GatePost", Next("GatePost"), latch, yaw);
        _keepOut.Add((swept, span / 2f + 1f));
        _keepOut.Add((_road.At(e.at), span / 2f + 1f));
    }

    /// <summary>
    /// A river across the road: deep water on both sides ("Water": driving in fails the level), gap metres off
    /// the road's edges, and the ford on the road between them, a shallow stony bed that drags like mud.
    /// </summary>
    void Ford(EventDescription e)
    {
        var along = e.length > 0f ? e.length : 10f;
        var across = e.width > 0f ? e.width : 18f;
        var heading = _road.HeadingAt(e.at);
        RequireGentle(e, along);
        foreach (var sign in new[] { -1f, 1f })
        {
            var centre = _road.At(e.at, sign * (HalfWidth + e.gap + across / 2f));
            ClearOfRoad(e, centre, heading, across, along, 0.5f);
            var uneven = _ground.Unevenness(centre, heading, across, along, out var lowest);
            if (uneven > 1.2f) throw new BuildException(Where(e), $"the river bank rises by {uneven:0.0} m; put the ford on flatter ground");
            _course.Add(Nodes.Instance(Catalogue.River, Next("River"), new Vector3(centre.X, lowest, centre.Y), new Vector3(0f, _road.YawAt(e.at), 0f),
                new Vector3(across / Catalogue.AreaBase, 1f, along / Catalogue.AreaBase)));
            _keepOut.Add((centre, MathF.Sqrt(across * across + along * along) / 2f + 1f));
        }
        var bed = _road.At(e.at);
        var rise = Surface(e.at + along / 2f).Y - Surface(e.at - along / 2f).Y;
        var pitch = MathF.Atan2(rise, along) * 180f / MathF.PI;
        var width = _d.road.width + 2f * e.gap;
        _course.Add(Nodes.Instance(Catalogue.Ford, Next("Ford"), OnGround(bed), new Vector3(pitch, _road.YawAt(e.at), 0f),
            new Vector3(width / Catalogue.AreaBase, 1f, along / Catalogue.AreaBase)));
        _keepOut.Add((bed, MathF.Sqrt(width * width + along * along) / 2f));
        _crawlSeconds += along * MudSecondsPerMetre;
    }

    /// <summary>
    /// The narrow track: from at to a little past the route's end, a zone the vehicle must not leave. It is one
    /// straight box, so the road must run straight enough from at to the end for the vehicle to stay inside.
    /// </summary>
    void Track(EventDescription e)
    {
        if (e.at >= _end - MinSpacing) throw new BuildException(Where(e), "a narrow track starts before the route's end and runs to it");
        var width = e.width > 0f ? e.width : _d.road.width + 2f;
        if (width < _d.road.width + 1f) throw new BuildException(Where(e), "a narrow track is at least a metre wider than the road");
        var to = Math.Min(_end + 6f, _road.Length);
        Vector2 a = _road.At(e.at), b = _road.At(to);
        var axis = Vector2.Normalize(b - a);
        var right = new Vector2(-axis.Y, axis.X);
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var s in _road.Stations(e.at, to, 2f))
        {
            var p = _road.At(s);
            var off = MathF.Abs(Vector2.Dot(p - a, right));
            if (off + HalfWidth > width / 2f + 0.01f)
                throw new BuildException(Where(e), $"the road bends {off:0.0} m off the straight at {s:0} m: the vehicle would leave the track on the road");
            var y = Surface(s).Y;
            low = Math.Min(low, y);
            high = Math.Max(high, y);
        }
        var length = Vector2.Distance(a, b) + 4f;
        var centre = (a + b) / 2f;
        var height = high - low + 6f;
        var yaw = Centerline.Yaw(axis);
        _course.Add(Nodes.Instance(Catalogue.Track, Next("Track"), new Vector3(centre.X, low - 1f, centre.Y), new Vector3(0f, yaw, 0f),
            new Vector3(width / Catalogue.AreaBase, height / 6f, length / Catalogue.AreaBase)));
    }
}
