using System.Numerics;
using System.Text.RegularExpressions;

namespace Ridgehaul.Tools.LevelBuilder;

/// <summary>
/// One level being built: the description, its road's centre line and the ground as the game will have it,
/// and the scene objects made from them. <see cref="Build"/> gives the scene file's text.
/// </summary>
sealed partial class Level
{
    /// <summary>Slowest sensible pace for a heavy vehicle on these roads: seconds per metre of route, for the first levels.</summary>
    const float SecondsPerMetre = 0.3f;

    /// <summary>From the fourth level on, each level allows this much less a metre (0.215 s at level 20).</summary>
    const float SecondsPerMetreStep = 0.005f;

    /// <summary>The most a level pays: 400 coins for the first three, 25 more for each level after.</summary>
    public static int MaxReward(int index) => 400 + 25 * Math.Max(0, index - 2);

    /// <summary>Seconds allowed a metre of route at a level.</summary>
    public static float Pace(int index) => SecondsPerMetre - SecondsPerMetreStep * Math.Max(0, index - 2);

    /// <summary>The steepest route a loaded bus climbs, degrees.</summary>
    public const float MaxSlope = 15f;

    /// <summary>Route points are this far apart, give or take.</summary>
    public const float MinSpacing = 8f, MaxSpacing = 15f;

    /// <summary>The tightest turn through three route points a 12 m bus follows.</summary>
    public const float MinTurnRadius = 15f;

    /// <summary>Seconds for the opening view and the objective, which the level clock already counts.</summary>
    const float OpeningSeconds = 20f;

    /// <summary>Where a spawned vehicle is put above the road surface (templates have their pivot at ground level).</summary>
    const float SpawnLift = 0.25f;

    readonly LevelDescription _d;
    readonly string _file;
    readonly Centerline _road;
    readonly Ground _ground;
    readonly List<Vector3> _roadPoints;
    readonly List<(Vector2 Centre, float Radius)> _keepOut = [];
    readonly List<JObj> _course = [];
    readonly List<JObj> _passengers = [];
    readonly List<JObj> _marks = [];
    readonly JObj _info = Nodes.Component("LevelInfo");
    readonly List<(float At, string What, float Seconds)> _stops = [];
    readonly Dictionary<string, int> _counts = [];
    float _end = -1f;

    /// <summary>The way back from the route's end into a reverse bay, when the level has one.</summary>
    List<Vector3>? _reverse;

    /// <summary>Seconds allowed on top of the pace for the mud and fords on the route.</summary>
    float _crawlSeconds;
    string? _firstCheckpoint;

    /// <param name="path">The description file.</param>
    /// <param name="file">How messages name it (relative to the repository).</param>
    public Level(string path, string file)
    {
        _file = file;
        var m = NamePattern().Match(Path.GetFileNameWithoutExtension(path));
        if (!m.Success) throw new BuildException(file, "a level description is named <mode>_Level<index>.json");
        Mode = int.Parse(m.Groups[1].Value);
        Index = int.Parse(m.Groups[2].Value);
        if (Mode is < 0 or > 2) throw new BuildException(file, "modes are 0 (passengers), 1 (parking) and 2 (offroad)");
        Name = $"{Mode}_Level{Index}";
        _d = Descriptions.Read(path, file);

        if (_d.road.points.Any(p => p.Length != 2)) throw new BuildException(file, "road points are [x, z]");
        if (_d.road.width is < 4f or > 30f) throw new BuildException(file, "road width must lie between 4 and 30 m");
        _road = new Centerline(_d.road.points.Select(p => new Vector2(p[0], p[1])).ToList(), _d.road.turnRadius, file);
        _roadPoints = _road.Stations(0f, _road.Length, 2f).Select(s => { var p = _road.PointAt(s); return new Vector3(p.X, 0f, p.Y); }).ToList();
        _ground = new Ground(_d.terrain, _roadPoints, _d.road.width);
        foreach (var p in _roadPoints)
            if (!_ground.Inside(new Vector2(p.X, p.Z), 10f))
                throw new BuildException(file, $"the road leaves the ground near ({p.X:0}, {p.Z:0}): keep it 10 m inside the {_d.terrain.size} m square");
    }

    [GeneratedRegex(@"^(\d+)_Level(\d+)$")]
    private static partial Regex NamePattern();

    public string Name { get; }
    public int Mode { get; }
    public int Index { get; }
    public string File => _file;
    public Centerline Road => _road;
    public Ground Ground => _ground;
    float HalfWidth => _d.road.width / 2f;

    /// <summary>The road surface at s metres along, offset to the right.</summary>
    Vector3 Surface(float s, float offset = 0f) => _ground.On(_road.At(s, offset), Ground.RoadLift);

    Vector3 OnGround(Vector2 p, float lift = 0f) => _ground.On(p, lift);

    string Where(EventDescription e) => $"{_file}: {e.kind} at {e.at} m";

    string Next(string stem)
    {
        _counts[stem] = _counts.GetValueOrDefault(stem) + 1;
        return $"{stem}{_counts[stem]:00}";
    }

    public string Build()
    {
        foreach (var e in _d.events) Place(e);
        RequireEnding();
        foreach (var e in _d.events.Where(e => e.kind == "track")) Track(e);
        var route = Route();
        _keepOut.Add((IntroSpot() + _road.HeadingAt(_d.start) * 5f, 7f)); // nothing right in front of the opening view
        var scenery = Scenery();
        var objects = new List<object?> { LevelObject(route) };
        objects.AddRange(Environment());
        objects.Add(Nodes.Object("Scenery").WithChildren(scenery));
        objects.Add(Nodes.Object("Course").WithChildren(_course));
        if (_passengers.Count > 0) objects.Add(Nodes.Object("Passengers").WithChildren(_passengers));
        var scene = new JObj { { "objects", objects } };
        var header = $"{Name}: made by tools/LevelBuilder from content/levels/{Name}.json. Edit that file and run\n"
                     + "`dotnet run --project tools/LevelBuilder`, rather than changing this one.";
        return JsonText.Write(scene, header);
    }

    void RequireEnding()
    {
        var kinds = _d.events.Select(e => e.kind).ToHashSet();
        switch (Mode)
        {
            case 0 when !kinds.Contains("pickup") || !kinds.Contains("destination"):
                throw new BuildException(_file, "a passenger level needs a pickup and a destination");
            case 1 when !kinds.Contains("finishBay") && !kinds.Contains("reverseBay") && !kinds.Contains("finish"):
                throw new BuildException(_file, "a parking level ends at a finishBay, a reverseBay (or a finish)");
            case 2 when !kinds.Contains("finish"):
                throw new BuildException(_file, "an offroad level ends at a finish");
        }
        if (Mode == 0)
        {
            var pick = _d.events.First(e => e.kind == "pickup").at;
            var drop = _d.events.First(e => e.kind == "destination").at;
            if (drop <= pick) throw new BuildException(_file, "the destination must lie further along the road than the pick-up stop");
        }
        if (_end < _d.start + 40f) throw new BuildException(_file, "the route from the start to the end is shorter than 40 m");
    }

    // ----- the route ------------------------------------------------------------------------------

    sealed record RoutePoint(float At, Vector3 Position);

    /// <summary>Points along the road centre from the start through every stop to the end, 8–15 m apart.</summary>
    List<RoutePoint> Route()
    {
        var marks = new List<float> { _d.start };
        marks.AddRange(_stops.Select(s => s.At).Where(a => a > _d.start && a < _end).Order());
        marks.Add(_end);
        var stations = new List<float> { _d.start };
        for (var i = 1; i < marks.Count; i++)
        {
            var length = marks[i] - marks[i - 1];
            if (length < MinSpacing) throw new BuildException(_file, $"stops at {marks[i - 1]} and {marks[i]} m are closer than {MinSpacing} m");
            var n = Math.Max(1, (int)MathF.Ceiling(length / 12f));
            if (length / n < MinSpacing && n > 1 && length / (n - 1) <= MaxSpacing) n--;
            for (var k = 1; k <= n; k++) stations.Add(marks[i - 1] + length * k / n);
        }
        var route = stations.Select(s => new RoutePoint(s, Surface(s))).ToList();
        CheckRoute(route);
        return route;
    }

    void CheckRoute(List<RoutePoint> route)
    {
        for (var i = 1; i < route.Count; i++)
        {
            Vector3 a = route[i - 1].Position, b = route[i].Position;
            var flat = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
            if (flat < MinSpacing - 0.01f || flat > MaxSpacing + 0.01f)
                throw new BuildException(_file, $"route points at {route[i - 1].At:0} and {route[i].At:0} m lie {flat:0.0} m apart (keep {MinSpacing}–{MaxSpacing} m)");
            var slope = MathF.Atan2(MathF.Abs(b.Y - a.Y), flat) * 180f / MathF.PI;
            if (slope > MaxSlope)
                throw new BuildException(_file, $"the route climbs {slope:0.0}° between {route[i - 1].At:0} and {route[i].At:0} m (at most {MaxSlope}°): move the road off the hill");
        }
        for (var i = 2; i < route.Count; i++)
        {
            var r = TurnRadius(route[i - 2].Position, route[i - 1].Position, route[i].Position);
            if (r < MinTurnRadius)
                throw new BuildException(_file, $"the route turns on a {r:0.0} m radius at {route[i - 1].At:0} m (a bus needs {MinTurnRadius} m)");
        }
    }

    /// <summary>Radius of the circle through three points in the ground plane (infinite when they are in line).</summary>
    public static float TurnRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = new(a.X, a.Z), q = new(b.X, b.Z), r = new(c.X, c.Z);
        var cross = (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        if (MathF.Abs(cross) < 1e-6f) return float.PositiveInfinity;
        return Vector2.Distance(p, q) * Vector2.Distance(q, r) * Vector2.Distance(r, p) / (2f * MathF.Abs(cross));
    }

    // ----- the level object -----------------------------------------------------------------------

    /// <summary>Degrees a second the finish camera circles the vehicle.</summary>
    const float FinishOrbitSpeed = 9f;

    /// <summary>
    /// The finish line's own camera, off until the level is won: the level manager shows it (camEndPos) and its
    /// SlowMoCamera circles the vehicle slowly, from beside and above the end of the route.
    /// </summary>
    JObj FinishView(RoutePoint end)
    {
        var at = _road.At(end.At, 9f) - _road.HeadingAt(end.At) * 6f;
        var from = OnGround(at, 4.5f);
        var view = Nodes.Object("FinishView", from, Nodes.LookAngles(from, end.Position + Vector3.UnitY * 1.5f)).WithComponents(
            new JObj { { "type", "Camera" }, { "fieldOfView", 55 }, { "nearClip", 0.3f }, { "farClip", 600 }, { "cullingMask", -65537 } },
            new JObj { { "type", "SlowMoCamera" }, { "speed", FinishOrbitSpeed } });
        view.Add("active", false);
        return view;
    }

    /// <summary>
    /// Where the opening view stands: over the vehicle's shoulder, no further back than the road begins. The
    /// first three levels of a mode look over the right shoulder; later ones alternate sides and climb in
    /// height, so no two levels open on the same picture.
    /// </summary>
    Vector2 IntroSpot()
    {
        var back = Math.Clamp(_d.start - 2f, 6f, 16f);
        var side = Index < 3 || Index % 2 == 1 ? 7f : -7f;
        return _road.At(_d.start) - _road.HeadingAt(_d.start) * back + _road.RightAt(_d.start) * side;
    }

    /// <summary>How high the opening view stands above the ground, metres.</summary>
    float IntroHeight => Index < 3 ? 7f : 5f + Index % 4 * 1.6f;

    JObj LevelObject(List<RoutePoint> route)
    {
        var length = route[^1].At - route[0].At;
        var stops = _stops.Sum(s => s.Seconds) + _crawlSeconds;
        var time = (int)(MathF.Ceiling((OpeningSeconds + length * Pace(Index) + stops + _d.extraTime) / 10f) * 10f);
        time = Math.Max(60, time);
        if (_d.reward < 100 || _d.reward > MaxReward(Index)) throw new BuildException(_file, $"the reward lies between 100 and {MaxReward(Index)} coins");
        if (string.IsNullOrWhiteSpace(_d.objective)) throw new BuildException(_file, "the level needs an objective");

        var start = route[0].Position + Vector3.UnitY * SpawnLift;
        var startYaw = _road.YawAt(_d.start);
        var end = route[^1];
        var endYaw = _road.YawAt(end.At);
        var introFrom = OnGround(IntroSpot(), IntroHeight);
        var introAt = Surface(_d.start + 8f) + Vector3.UnitY;

        var children = new List<JObj>
        {
            Nodes.Object("Route").WithComponents(Nodes.Component("WaypointPath"))
                .WithChildren(route.Select((p, i) => Nodes.Object($"P{i:00}", p.Position))),
            // The route line's ground graph: the route points themselves, kept as they are, so the line follows the road.
            Nodes.Object("NavGraph").WithComponents(new JObj { { "type", "NavGraph" }, { "source", "Children" }, { "pullStraight", false } })
                .WithChildren(route.Select((p, i) => Nodes.Object($"N{i:00}", p.Position + Vector3.UnitY * 0.2f))),
            Nodes.Object("TruckStartPos", start, new Vector3(0f, startYaw, 0f)),
            Nodes.Object("ResetPos", start, new Vector3(0f, startYaw, 0f)),
            Nodes.Object("IntroView", introFrom, Nodes.LookAngles(introFrom, introAt)),
            Nodes.Object("TruckEndPos_latest", end.Position + Vector3.UnitY * SpawnLift, new Vector3(0f, endYaw, 0f)),
            Nodes.Object("DriverView", end.Position + Vector3.UnitY * 2f, new Vector3(0f, endYaw, 0f)).Also(o => o.Add("active", false)),
            Nodes.Object("Confetti", end.Position + Vector3.UnitY * 3f).WithComponents(new JObj
            {
                { "type", "ParticleSystem" }, { "playOnAwake", false }, { "loop", false }, { "burst", 90 }, { "rate", 0 },
                { "duration", 1 }, { "lifetime", 2.5f }, { "speed", 7 }, { "spread", 40 }, { "gravity", 0.6f }, { "drag", 0.6f },
                { "startSize", 0.25f }, { "endSize", 0.2f }, { "startColor", "#F2B233FF" }, { "endColor", "#2BB3A300" },
                { "shape", "Cube" }, { "seed", 3 + Index },
            }),
        };
        if (_reverse is not null)
            children.Add(Nodes.Object("ReverseRoute").WithComponents(Nodes.Component("WaypointPath"))
                .WithChildren(_reverse.Select((p, i) => Nodes.Object($"R{i:00}", p))));
        if (Mode != 0) children.Add(FinishView(end));
        children.AddRange(_marks);

        _info.Add("levelTime", time);
        _info.Add("levelReward", _d.reward);
        _info.Add("envNo", Index);
        _info.Add("objective", _d.objective);
        _info.Add("truckStartPos", Nodes.Ref("Level/TruckStartPos"));
        _info.Add("ResetPos", Nodes.Ref("Level/ResetPos"));
        if (Mode == 0)
        {
            _info.Add("truckCutsecenePos", Nodes.Ref("Level/TruckCutscenePos"));
            _info.Add("truckEndPos", Nodes.Ref("Level/TruckEndPos"));
            _info.Add("camStartPos", Nodes.Ref("Level/CamStartPos"));
            _info.Add("camEndPos", Nodes.Ref("Level/CamEndPos"));
            var n = _passengers.Count;
            _info.Add("animalLoadingPos", Nodes.List(Enumerable.Range(1, n).Select(k => (object?)Nodes.Ref($"Level/LoadingPoints/L{k}"))));
            _info.Add("animalUnloadingPos", Nodes.List(Enumerable.Range(1, n).Select(k => (object?)Nodes.Ref($"Level/UnloadingPoints/U{k}"))));
            _info.Add("animalEndPos", Nodes.List(Enumerable.Range(1, n).Select(k => (object?)Nodes.Ref($"Level/EndPoints/E{k}"))));
            _info.Add("animals", Nodes.List(Enumerable.Range(1, n).Select(k => (object?)Nodes.Ref($"Passengers/Passenger{k}"))));
        }
        _info.Add("LevelCompleteParticles", Nodes.Ref("Level/Confetti"));
        _info.Add("currentMode", Mode);
        _info.Add("StartingCsCam", Nodes.Ref("Level/IntroView"));
        _info.Add("DriverCs", Nodes.Ref("Level/DriverView"));
        _info.Add("TruckEndPos_latest", Nodes.Ref("Level/TruckEndPos_latest"));
        _info.Add("isRainy", _d.sky == "rain");
        if (_firstCheckpoint is not null) _info.Add("CheckPoint", Nodes.Ref("Course/" + _firstCheckpoint));
        if (Mode == 0) _info.Add("parkingPoint", Nodes.Ref("Course/Destination"));
        if (Mode != 0) _info.Add("camEndPos", Nodes.Ref("Level/FinishView"));

        return Nodes.Object("Level").WithComponents(_info).WithChildren(children);
    }
}

static class JObjExtensions
{
    public static JObj Also(this JObj o, Action<JObj> change)
    {
        change(o);
        return o;
    }
}
