using System.Numerics;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>The events along the route: pickups, hazards, stops and the finish, each placed on the ground.</summary>
sealed partial class Level
{
    /// <summary>Seconds of level time allowed for each kind of stop, on top of the driving.</summary>
    const float PickupSeconds = 45f, DestinationSeconds = 25f, BaySeconds = 25f, CheckpointSeconds = 3f;

    /// <summary>Seconds allowed for each metre of mud or ford, where a loaded vehicle crawls.</summary>
    const float MudSecondsPerMetre = 0.6f;

    void Place(EventDescription e)
    {
        if (e.at < 0f || e.at > _road.Length) throw new BuildException(Where(e), $"lies off the road (0–{_road.Length:0} m)");
        switch (e.kind)
        {
            case "coins": Row(e, "Coin", "Coin", 0f); break;
            case "checkpoint": Checkpoint(e); break;
            case "mud": Mud(e); break;
            case "water": Beside(e, Catalogue.Water, "Water", 16f, 12f); break;
            case "marsh": Beside(e, Catalogue.Marsh, "Marsh", 16f, 14f); break;
            case "cones": Cones(e); break;
            case "barriers": Row(e, "Barrier", "Barrier", 0f, e.across ? 0f : 90f); break;
            case "props": Row(e, e.prop, e.prop, 0f); break;
            case "insects": Single(e, "Insects", "Insects"); break;
            case "hurdleCar": HurdleCar(e); break;
            case "pedestrian": Pedestrian(e); break;
            case "lamp": Single(e, "StreetLamp", "StreetLamp"); break;
            case "pyramid": Pyramid(e); break;
            case "area": Area(e); break;
            case "pickup": Pickup(e); break;
            case "destination": Destination(e); break;
            case "finish": Finish(e); break;
            case "finishBay": FinishBay(e); break;
            case "reverseBay": ReverseBay(e); break;
            case "gate": Gate(e); break;
            case "ford": Ford(e); break;
            case "track": break; // placed once the route's end is known (Track)
            default: throw new BuildException(Where(e), "unknown kind of event");
        }
    }

    JObj Prop(string prop, string name, Vector2 at, float yaw, float scale = 1f, float lift = 0f)
    {
        var p = Catalogue.Get(prop, _file);
        if (!_ground.Inside(at, 5f)) throw new BuildException(_file, $"{name} at ({at.X:0}, {at.Y:0}) lies off the ground");
        var node = Nodes.Instance(p.Template, name, OnGround(at, lift - p.Sink * scale), yaw, scale);
        _course.Add(node);
        _keepOut.Add((at, p.Radius * scale + 0.5f));
        return node;
    }

    /// <summary>count props along the road from at, spacing apart, offset to the right, turned from the heading.</summary>
    void Row(EventDescription e, string prop, string stem, float lift, float turn = 0f)
    {
        if (prop.Length == 0) throw new BuildException(Where(e), "props need a \"prop\"");
        for (var k = 0; k < Math.Max(1, e.count); k++)
        {
            var s = e.at + k * e.spacing;
            Prop(prop, Next(stem), _road.At(s, e.offset), _road.YawAt(s) + turn + e.turn, 1f, lift);
        }
    }

    void Single(EventDescription e, string prop, string stem) =>
        Prop(prop, Next(stem), _road.At(e.at, e.offset), _road.YawAt(e.at) + e.turn);

    void Checkpoint(EventDescription e)
    {
        var name = Next("CheckPoint");
        _firstCheckpoint ??= name;
        Prop("CheckPoint", name, _road.At(e.at, e.offset), _road.YawAt(e.at) + e.turn);
        _stops.Add((e.at, "checkpoint", CheckpointSeconds));
    }

    /// <summary>Lines of cones along the lane edges, e.offset from the centre, on both sides unless a side is given.</summary>
    void Cones(EventDescription e)
    {
        if (e.length <= 0f) throw new BuildException(Where(e), "a run of cones needs a length");
        var half = e.offset == 0f ? HalfWidth - 0.6f : MathF.Abs(e.offset);
        var sides = e.side switch { "left" => new[] { -1f }, "right" => [1f], "both" => [-1f, 1f], _ => throw new BuildException(Where(e), "side is left, right or both") };
        foreach (var s in _road.Stations(e.at, e.at + e.length, e.spacing))
        foreach (var side in sides)
            Prop("TrafficCone", Next("Cone"), _road.At(s, side * half), _road.YawAt(s));
    }

    /// <summary>A patch of mud across the road, tilted to the road's slope.</summary>
    void Mud(EventDescription e)
    {
        var length = e.length > 0f ? e.length : 12f;
        var width = e.width > 0f ? e.width : _d.road.width + 1f;
        var centre = _road.At(e.at, e.offset);
        RequireGentle(e, length);
        var rise = Surface(e.at + length / 2f).Y - Surface(e.at - length / 2f).Y;
        var pitch = MathF.Atan2(rise, length) * 180f / MathF.PI;
        var node = Nodes.Instance(Catalogue.Mud, Next("Mud"), OnGround(centre), new Vector3(pitch, _road.YawAt(e.at) + e.turn, 0f),
            new Vector3(width / Catalogue.AreaBase, 1f, length / Catalogue.AreaBase));
        _course.Add(node);
        _keepOut.Add((centre, MathF.Sqrt(width * width + length * length) / 2f));
        _crawlSeconds += length * MudSecondsPerMetre;
    }

    /// <summary>The steepest grade a loaded vehicle pulls out of mud or a ford, degrees.</summary>
    public const float MaxMudGrade = 7f;

    /// <summary>Firm road a vehicle needs after mud or a ford before it climbs or meets more of it, metres.</summary>
    const float ClimbOut = 14f;

    /// <summary>Where the mud and fords lie along the road, so no two run into each other.</summary>
    readonly List<(float From, float To, EventDescription E)> _soft = [];

    /// <summary>Refuses mud (or a ford) on a grade the vehicle could not climb out of.</summary>
    void RequireGentle(EventDescription e, float length)
    {
        // From just before it to the climb out of it, where the vehicle has not yet got its speed back.
        var stations = _road.Stations(Math.Max(0f, e.at - length / 2f - 4f), Math.Min(_road.Length, e.at + length / 2f + ClimbOut), 2f);
        for (var i = 1; i < stations.Count; i++)
        {
            var rise = MathF.Abs(Surface(stations[i]).Y - Surface(stations[i - 1]).Y);
            var grade = MathF.Atan2(rise, stations[i] - stations[i - 1]) * 180f / MathF.PI;
            if (grade > MaxMudGrade)
                throw new BuildException(Where(e), $"the road climbs {grade:0.0}° at {stations[i]:0} m: no vehicle pulls out of {e.kind} steeper than {MaxMudGrade}°");
        }
        float from = e.at - length / 2f, to = e.at + length / 2f;
        foreach (var (f, t, other) in _soft)
            if (from < t + ClimbOut && f < to + ClimbOut)
                throw new BuildException(Where(e), $"runs into the {other.kind} at {other.at} m: leave {ClimbOut} m of firm road between them");
        _soft.Add((from, to, e));
    }

    /// <summary>Water or marshland beside the road: gap metres off its edge, on the side given, kept clear of the road everywhere.</summary>
    void Beside(EventDescription e, string template, string stem, float defaultAcross, float defaultAlong)
    {
        var across = e.width > 0f ? e.width : defaultAcross;
        var along = e.length > 0f ? e.length : defaultAlong;
        var sign = Side(e);
        var centre = _road.At(e.at, sign * (HalfWidth + e.gap + across / 2f) + e.offset);
        var heading = _road.HeadingAt(e.at);
        ClearOfRoad(e, centre, heading, across, along, 1f);
        var uneven = _ground.Unevenness(centre, heading, across, along, out var lowest);
        if (uneven > 0.8f) throw new BuildException(Where(e), $"the ground under it rises by {uneven:0.0} m; find flatter ground for {stem.ToLowerInvariant()}");
        var node = Nodes.Instance(template, Next(stem), new Vector3(centre.X, lowest, centre.Y), new Vector3(0f, _road.YawAt(e.at) + e.turn, 0f),
            new Vector3(across / Catalogue.AreaBase, 1f, along / Catalogue.AreaBase));
        _course.Add(node);
        _keepOut.Add((centre, MathF.Sqrt(across * across + along * along) / 2f + 1f));
    }

    /// <summary>The pyramid's blocks start at its origin and run 4 m along its +x and +z: centre it beside the road.</summary>
    void Pyramid(EventDescription e)
    {
        var p = Catalogue.Get("Pyramid", _file);
        var sign = Side(e);
        var centre = _road.At(e.at, sign * (HalfWidth + e.gap + p.Radius) + e.offset);
        ClearOfRoad(e, centre, _road.HeadingAt(e.at), p.Radius * 2f, p.Radius * 2f, 0.5f);
        var yaw = _road.YawAt(e.at) + e.turn;
        var corner = centre - Turn(new Vector2(2f, 2f), yaw);
        var node = Nodes.Instance(p.Template, Next("Pyramid"), OnGround(centre, -0.05f) with { X = corner.X, Z = corner.Y }, yaw);
        _course.Add(node);
        _keepOut.Add((centre, p.Radius + 1f));
    }

    /// <summary>A vector of an object's own x-z plane, in the world, for the object turned by yaw degrees.</summary>
    static Vector2 Turn(Vector2 local, float yaw)
    {
        var a = yaw * MathF.PI / 180f;
        return new Vector2(local.X * MathF.Cos(a) + local.Y * MathF.Sin(a), -local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
    }

    /// <summary>An obstacle car: its pivot on the road, the car waiting 8 m to the right, swinging across ahead of the player.</summary>
    void HurdleCar(EventDescription e)
    {
        var centre = _road.At(e.at);
        var yaw = _road.YawAt(e.at);
        var car = centre + Turn(new Vector2(8f, 0f), yaw);
        if (_road.Distance(car) < HalfWidth + 2f) throw new BuildException(Where(e), "the waiting car would stand on the road (a bend too close)");
        _course.Add(Nodes.Instance(Catalogue.Get("HurdleCar", _file).Template, Next("HurdleCar"), OnGround(centre), yaw));
        _keepOut.Add((centre, 11f));
    }

    /// <summary>A police officer walking a loop across the road and back, 5 m further on.</summary>
    void Pedestrian(EventDescription e)
    {
        var name = Next("PoliceMan");
        var across = HalfWidth + 3f;
        var corners = new[] { _road.At(e.at, across), _road.At(e.at, -across), _road.At(e.at + 5f, -across), _road.At(e.at + 5f, across) };
        var patrol = Nodes.Object(name + "Patrol").WithComponents(new JObj { { "type", "WaypointPath" }, { "loop", true } })
            .WithChildren(corners.Select((c, i) => Nodes.Object($"W{i + 1}", OnGround(c))));
        _course.Add(patrol);
        var officer = Nodes.Instance(Catalogue.Get("PoliceMan", _file).Template, name, OnGround(corners[0]), Centerline.Yaw(Vector2.Normalize(corners[1] - corners[0])));
        officer.Add("overrides", new JObj { { "", new JObj { { "PathFollower", new JObj { { "path", Nodes.Ref("Course/" + name + "Patrol") } } } } } });
        _course.Add(officer);
        foreach (var c in corners) _keepOut.Add((c, 2f));
    }

    float Side(EventDescription e) => e.side switch
    {
        "right" => 1f,
        "left" => -1f,
        _ => throw new BuildException(Where(e), "side is left or right"),
    };

    void ClearOfRoad(EventDescription e, Vector2 centre, Vector2 heading, float across, float along, float margin)
    {
        var right = new Vector2(-heading.Y, heading.X);
        for (var i = 0; i <= 8; i++)
        for (var k = 0; k <= 8; k++)
        {
            var p = centre + right * across * (i / 8f - 0.5f) + heading * along * (k / 8f - 0.5f);
            if (!_ground.Inside(p, 3f)) throw new BuildException(Where(e), "runs off the ground");
            var d = _road.Distance(p, out var s);
            if (d < HalfWidth + margin)
                throw new BuildException(Where(e), $"reaches onto the road near {s:0} m; move it out or give it a larger gap");
        }
    }

    /// <summary>A trigger across the road whose first child (a sign) shows while the vehicle is inside.</summary>
    void Area(EventDescription e)
    {
        var length = e.length > 0f ? e.length : 8f;
        var width = e.width > 0f ? e.width : _d.road.width + 2f;
        var centre = _road.At(e.at, e.offset);
        _course.Add(Nodes.Instance(Catalogue.AreaTrigger, Next("AreaTrigger"), OnGround(centre), new Vector3(0f, _road.YawAt(e.at) + e.turn, 0f),
            new Vector3(width / Catalogue.AreaBase, 1f, length / Catalogue.AreaBase)));
    }

    void Finish(EventDescription e)
    {
        var scale = (_d.road.width + 3f) / Catalogue.FinishBase;
        var centre = _road.At(e.at);
        _course.Add(Nodes.Instance(Catalogue.Finish, "Finish", OnGround(centre), new Vector3(0f, _road.YawAt(e.at), 0f), new Vector3(scale, 1f, 1f)));
        _keepOut.Add((centre, _d.road.width));
        _end = e.at;
    }

    /// <summary>The parking bay at the end of a course: painted lines with the finish inside.</summary>
    void FinishBay(EventDescription e)
    {
        var centre = _road.At(e.at);
        _course.Add(Nodes.Instance(Catalogue.FinishBay, "FinishBay", OnGround(centre), _road.YawAt(e.at)));
        _keepOut.Add((centre, 9f));
        // The route ends 3 m into the bay, so a vehicle following it reaches the trigger at the bay's head.
        _end = e.at + 3f;
        _stops.Add((_end, "bay", BaySeconds));
    }

    /// <summary>Metres past a reverse bay's way in where the vehicle pulls up: the coach's length and some.</summary>
    const float PullPast = 16f;

    /// <summary>Half the length of a bay, metres.</summary>
    const float BayHalf = 7f;

    /// <summary>Seconds allowed for pulling up and changing gear at a reverse bay, and for each metre backed into it.</summary>
    const float ReverseStopSeconds = 12f, ReverseSecondsPerMetre = 0.8f;

    /// <summary>Most the road may turn, degrees, between a reverse bay's head and where the vehicle pulls up past it.</summary>
    const float MaxReverseTurn = 3f;

    /// <summary>
    /// Mode 1's bay to back into, centred at e.at with its head towards the start: the route runs through it and
    /// ends <see cref="PullPast"/> m past its way in; from there the reverse route runs back into it.
    /// </summary>
    void ReverseBay(EventDescription e)
    {
        if (Mode != 1) throw new BuildException(Where(e), "a reverse bay belongs to a parking level");
        var pull = e.at + BayHalf + PullPast;
        if (pull + 4f > _road.Length)
            throw new BuildException(Where(e), $"needs {BayHalf + PullPast + 4f:0} m of road past its middle to pull up on");
        var head = e.at - BayHalf;
        var yaw = _road.YawAt(head);
        foreach (var s in _road.Stations(head - 2f, pull, 2f))
        {
            var turn = MathF.Abs(((_road.YawAt(s) - yaw) % 360f + 540f) % 360f - 180f);
            if (turn > MaxReverseTurn)
                throw new BuildException(Where(e), $"the road bends {turn:0.0}° at {s:0} m: it must run straight from the bay's head to where the vehicle pulls up past it");
        }
        var stations = _road.Stations(head - 2f, pull, 2f);
        for (var i = 1; i < stations.Count; i++)
        {
            var grade = MathF.Atan2(MathF.Abs(Surface(stations[i]).Y - Surface(stations[i - 1]).Y), stations[i] - stations[i - 1]) * 180f / MathF.PI;
            if (grade > MaxMudGrade)
                throw new BuildException(Where(e), $"the road climbs {grade:0.0}° at {stations[i]:0} m: a bay is backed into on at most {MaxMudGrade}°");
        }
        var centre = _road.At(e.at);
        _course.Add(Nodes.Instance(Catalogue.ReverseBay, "ReverseBay", OnGround(centre), _road.YawAt(e.at) + 180f));
        _keepOut.Add((centre, 9f));
        _keepOut.Add((_road.At(pull - 8f), 10f));
        _end = pull;
        _stops.Add((_end, "bay", BaySeconds));
        // Backed until the vehicle's middle is 5 m from the head: every vehicle's tail is over the finish by then.
        var last = head + 5f;
        _reverse = _road.Stations(last, pull, 3f).OrderDescending().Select(s => Surface(s)).ToList();
        _crawlSeconds += ReverseStopSeconds + (pull - last) * ReverseSecondsPerMetre;
    }

    // ----- the passenger stops ------------------------------------------------------------------

    /// <summary>Kerb-side spot at a stop: along metres ahead of the stop's centre, out metres from the road centre.</summary>
    Vector2 Kerb(float at, float along, float out_) => _road.At(at + along, out_);

    float FacingRoad(float at) => Centerline.Yaw(-_road.RightAt(at));

    void Pickup(EventDescription e)
    {
        if (Mode != 0) throw new BuildException(Where(e), "passenger stops belong to mode 0");
        var n = e.count;
        if (n is < 2 or > 4) throw new BuildException(Where(e), "2 to 4 passengers wait at a pick-up stop");
        var yaw = _road.YawAt(e.at);
        var centre = _road.At(e.at);
        _course.Add(Nodes.Instance(Catalogue.PickPoint, "PickPoint", OnGround(centre), yaw));
        _keepOut.Add((centre, 10f));
        Prop("BusStop", "PickUpStop", Kerb(e.at, 1f, HalfWidth + 3.6f), FacingRoad(e.at));
        Prop("StreetLamp", Next("StreetLamp"), Kerb(e.at, -7f, HalfWidth + 1.3f), FacingRoad(e.at));

        var loading = new List<JObj>();
        for (var k = 0; k < n; k++)
        {
            var spot = Kerb(e.at, (k - (n - 1) / 2f) * 1.3f + 1f, HalfWidth + 1.4f + (k % 2) * 0.5f);
            var pos = OnGround(spot);
            var facing = FacingRoad(e.at) + (k - (n - 1) / 2f) * 12f;
            _passengers.Add(Nodes.Instance(Catalogue.Get("Passenger", _file).Template, $"Passenger{k + 1}", pos, facing));
            loading.Add(Nodes.Object($"L{k + 1}", pos, new Vector3(0f, facing, 0f)));
        }
        var bus = Surface(e.at);
        _marks.Add(Nodes.Object("TruckCutscenePos", bus + Vector3.UnitY * SpawnLift, new Vector3(0f, yaw, 0f)));
        var cam = OnGround(Kerb(e.at, -5f, HalfWidth + 10f), 3.5f);
        _marks.Add(Nodes.Object("CamStartPos", cam, Nodes.LookAngles(cam, bus + new Vector3(0f, 1.6f, 0f))));
        _marks.Add(Nodes.Object("LoadingPoints").WithChildren(loading));
        _stops.Add((e.at, "pickup", PickupSeconds));
    }

    void Destination(EventDescription e)
    {
        if (Mode != 0) throw new BuildException(Where(e), "passenger stops belong to mode 0");
        var pickup = _d.events.FirstOrDefault(x => x.kind == "pickup") ?? throw new BuildException(Where(e), "there is no pick-up stop");
        var n = pickup.count;
        var yaw = _road.YawAt(e.at);
        var centre = _road.At(e.at);
        _course.Add(Nodes.Instance(Catalogue.Destination, "Destination", OnGround(centre), yaw));
        _keepOut.Add((centre, 10f));
        Prop("BusStop", "DropOffStop", Kerb(e.at, 1f, HalfWidth + 3.6f), FacingRoad(e.at));
        Prop("StreetLamp", Next("StreetLamp"), Kerb(e.at, -7f, HalfWidth + 1.3f), FacingRoad(e.at));

        var bus = Surface(e.at);
        _marks.Add(Nodes.Object("TruckEndPos", bus + Vector3.UnitY * SpawnLift, new Vector3(0f, yaw, 0f)));
        // Ahead of the shelter on the kerb side: the bus's door and the passengers walking off towards the view.
        var cam = OnGround(Kerb(e.at, 14f, HalfWidth + 7f), 4f);
        var camNode = Nodes.Object("CamEndPos", cam, Nodes.LookAngles(cam, Surface(e.at + 3f, 3f) + new Vector3(0f, 1.2f, 0f)));
        camNode.Add("active", false);
        _marks.Add(camNode);

        // Passengers step out beside the front door (the kerb side) and walk on past the front of the shelter, under 10 m.
        var unloading = new List<JObj>();
        var ends = new List<JObj>();
        var away = FacingRoad(e.at) + 180f;
        for (var k = 0; k < n; k++)
        {
            var from = OnGround(Kerb(e.at, 3.5f - k * 0.9f, 2f));
            var to = OnGround(Kerb(e.at, 4.5f + k * 0.8f, HalfWidth + 3.8f + (k % 2) * 0.5f));
            if (Vector3.Distance(from, to) > 9.5f) throw new BuildException(Where(e), "an unloading walk is longer than the 10 m a passenger covers");
            unloading.Add(Nodes.Object($"U{k + 1}", from, new Vector3(0f, away, 0f)));
            ends.Add(Nodes.Object($"E{k + 1}", to, new Vector3(0f, away, 0f)));
        }
        _marks.Add(Nodes.Object("UnloadingPoints").WithChildren(unloading));
        _marks.Add(Nodes.Object("EndPoints").WithChildren(ends));
        _stops.Add((e.at, "destination", DestinationSeconds));
        _end = e.at;
    }
}
