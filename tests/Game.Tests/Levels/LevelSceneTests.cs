/*
 * Loads level scenes one at a time through LoadedLevel, without the gameplay scene, and checks
 * that their content can be played. The theories take their cases from the scene files on disk,
 * and each builds its own LoadedLevel and disposes it when done. Between them they check the
 * level's settings, its trigger volumes, the driving route and the ground under it. Mode 0 ends by
 * unloading passengers at a parking point, while the other modes end at one finish volume or
 * reverse bay, so several checks branch on the mode.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Levels;

public class LevelSceneTests
{
    public static TheoryData<string> Levels => LoadedLevel.All();

    /// <summary>
    /// The theories run only on the files they find, so a missing scene would drop its cases
    /// silently; this test is what fails instead. Extra files are not reported.
    /// </summary>
    [Fact]
    public void Every_mode_has_all_its_twenty_levels()
    {
        var names = Directory.EnumerateFiles(LoadedLevel.SceneFolder, "*_Level*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        foreach (var mode in new[] { 0, 1, 2 })
        for (var level = 0; level < LevelCatalog.LevelsPerMode; level++)
            Assert.Contains($"{mode}_Level{level}", names);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Scene_loads_with_one_level_info_holding_what_its_mode_needs(string name)
    {
        using var level = new LoadedLevel(name);
        Assert.Empty(level.Game.Errors);
        var info = level.Info;
        // 100–400 coins for the first three levels of a mode; the top grows by 25 a level after them.
        var index = int.Parse(name[(name.IndexOf("_Level", StringComparison.Ordinal) + 6)..]);
        // For "2_Level19" the index is 19 and the top is 400 + 25 × 17 = 825. Math.Max holds
        // levels 0 and 1 at 400, where the bare formula would give 350 and 375.
        Assert.InRange(info.levelReward, 100, 400 + 25 * Math.Max(0, index - 2));
        Assert.False(string.IsNullOrWhiteSpace(info.objective));
        Assert.NotNull(info.truckStartPos);
        // The gameplay scene brings the cameras; a level has only the finish line's own, off until it is won.
        Assert.All(level.All<Camera>(), c => Assert.Equal("Level/FinishView", c.SceneObject.Path));
        Assert.Empty(level.All<M_CarController>());  // and the vehicle

        var route = level.Scene.Find("Level/Route")!.GetComponent<WaypointPath>()!;
        Assert.InRange(info.levelTime, 60, 1200);
        // 0.3 s a metre means an average of about 3.3 m/s is enough: a 1000 m route needs at least
        // 300 s. With the 1200 s ceiling above, no route can be longer than 4000 m.
        Assert.True(info.levelTime >= route.Length * 0.3f, $"{info.levelTime} s for a {route.Length:0} m route");

        // A finish volume, or a bay to back into, which judges its own finish.
        var finishes = level.Objects().Where(o => o.CompareTag("Finish_Point") || o.GetComponent<ReverseBayFinish>() is not null).ToList();
        if (level.Mode == 0)
        {
            foreach (var t in new[] { info.truckCutsecenePos, info.truckEndPos, info.camStartPos, info.camEndPos }) Assert.NotNull(t);
            Assert.False(info.camEndPos!.SceneObject.ActiveSelf, "camEndPos starts hidden");
            Assert.NotNull(info.parkingPoint);
            Assert.False(info.parkingPoint!.ActiveSelf, "the destination stop starts hidden");
            Assert.Equal("ParkingPoint", info.parkingPoint.Tag);
            Assert.InRange(info.animals.Length, 2, 4);
            Assert.All(info.animals, a => Assert.NotNull(a.GetComponent<PathFollower>()));
            // Passenger k uses entry k of both position arrays, so each must be at least as long
            // as the animals; spare positions are allowed. The loop below indexes both arrays and
            // relies on this.
            Assert.True(info.animalUnloadingPos.Length >= info.animals.Length && info.animalEndPos.Length >= info.animals.Length);
            for (var k = 0; k < info.animals.Length; k++)
            {
                var walk = Vector3.Distance(info.animalUnloadingPos[k].Position, info.animalEndPos[k].Position);
                Assert.True(walk <= 10f, $"passenger {k} has a {walk:0.0} m walk; the unloading covers 10 m");
            }
            Assert.Empty(finishes); // passenger levels end with the unloading
        }
        else
        {
            // The finish line's own camera, off until the level is won, circles the vehicle slowly.
            var view = info.camEndPos?.SceneObject;
            // The pattern also fails when camEndPos is null, so a missing view is reported here
            // and the lines below can use it without a null check.
            Assert.True(view is { ActiveSelf: false }, "the finish view starts hidden");
            Assert.NotNull(view!.GetComponent<Camera>());
            Assert.True(view.GetComponent<SlowMoCamera>() is { inGameplay: true, speed: > 0f }, "the finish view does not circle the vehicle");
            Assert.Empty(info.animals);
            // One object that has both the tag and the bay component was counted once, but a
            // tagged volume beside a separate bay counts as two and fails.
            Assert.Single(finishes);
        }
    }

    /// <summary>Volumes by the names the builder gives them, and the tag the vehicle's components test for each.</summary>
    static readonly (string Pattern, string Tag)[] VolumeTags =
    [
        (@"^Mud\d+$", "mud"),
        (@"^Water\d+$", "Water"),
        (@"^River\d+$", "Water"),
        (@"^Ford\d+$", "mud"),
        (@"^Marsh\d+$", "Fail"),
        (@"^CheckPoint\d+$", "CheckPoint"),
        (@"^AreaTrigger\d+$", "AreaTrigger"),
        (@"^PickPoint$", "PickPoint"),
        (@"^Bay$", "ParkingPoint"),
        (@"^Destination$", "ParkingPoint"),
        (@"^Finish(Bay)?$", "Finish_Point"),
        (@"^Insects\d+$", "Insects"),
        (@"^HurdleCar\d+$", "HurdleCar"),
    ];

    /// <summary>
    /// Ties three things together for each named volume: its name, the tag, and a trigger collider
    /// on the object carrying that tag. A new kind of volume goes unchecked until its name pattern
    /// is added to VolumeTags.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Volumes_are_triggers_with_the_tags_the_vehicle_reacts_to(string name)
    {
        using var level = new LoadedLevel(name);
        var checkedAny = false;
        foreach (var o in level.Objects())
        {
            foreach (var (pattern, tag) in VolumeTags)
            {
                if (!Regex.IsMatch(o.Name, pattern)) continue;
                checkedAny = true;
                // The tag may sit on the named object or on a descendant, but a descendant counts
                // only if it has a collider. The trigger is then looked for on the tagged object,
                // not on the named parent.
                var tagged = o.CompareTag(tag) ? o : o.GetComponentsInChildren<Collider>(true).Select(c => c.SceneObject).FirstOrDefault(c => c.CompareTag(tag));
                Assert.True(tagged is not null, $"{o.Path} carries no \"{tag}\" tag");
                Assert.True(tagged!.GetComponents<Collider>().Any(c => c.isTrigger), $"{tagged.Path} has no trigger collider");
            }
            if (o.GetComponent<Ridgehaul.Game.World.ItemScript>() is not null)
                Assert.True(o.GetComponents<Collider>().Any(c => c.isTrigger), $"{o.Path}'s narrow track has no trigger to leave");
            if (o.GetComponent<DoorAnim>() is not null)
                Assert.True(o.GetComponents<Collider>().Any(c => c.isTrigger) && o.GetComponent<Animator>() is not null, $"{o.Path}'s gate has no trigger or animator");
            if (o.CompareTag("AreaTrigger"))
                Assert.False(o.Transform.GetChild(0).SceneObject.ActiveSelf, $"{o.Path}'s first child shows only while the vehicle is inside");
        }
        // Without this, a change in the volumes' names would let the loop match nothing and pass.
        Assert.True(checkedAny);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Route_runs_on_the_road_through_every_stop_and_a_bus_can_follow_it(string name)
    {
        using var level = new LoadedLevel(name);
        var route = level.Scene.Find("Level/Route")!.GetComponent<WaypointPath>()!;
        // Five points also make the later indexing of the first, last and last-but-one points
        // valid.
        Assert.True(route.Count >= 5, $"the route has {route.Count} points");
        var points = Enumerable.Range(0, route.Count).Select(i => route[i]).ToList();
        var start = level.Info.truckStartPos!.Position;
        // Only X and Z are compared, so the start position may stand higher or lower than the
        // route's first point.
        Assert.True(Vector2.Distance(new(start.X, start.Z), new(points[0].X, points[0].Z)) < 1f, "the route starts where the vehicle does");

        var roads = level.Roads();
        Assert.NotEmpty(roads);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // The ray starts 3 m above the point and is 10 m long, so it also finds ground well
            // below; the 0.5 m limit is what ties the point to the surface.
            Assert.True(LoadedLevel.GroundBelow(p, out var hit) && MathF.Abs(hit.point.Y - p.Y) <= 0.5f,
                $"route point {i} at {p} is not on the ground (found {(hit.collider is null ? "nothing" : hit.point.Y.ToString("0.00"))})");
            // Distance to the centre line less half the width: 3 m from the middle of an 8 m road
            // gives -1, which is on it. The minimum over the roads lets the route change from one
            // road to another.
            var off = roads.Min(r => LoadedLevel.DistanceToLine(p, r.Points) - r.Width / 2f);
            Assert.True(off <= 0f, $"route point {i} is {off:0.0} m off the road");
            if (i == 0) continue;
            var step = Vector3.Distance(points[i - 1], p);
            Assert.InRange(step, 8f, 15f);
            var flat = Vector2.Distance(new(points[i - 1].X, points[i - 1].Z), new(p.X, p.Z));
            // Rise over flat distance, with descents counted like climbs: 2 m over 10 m is 11.3°
            // and passes, 3 m over 10 m is 16.7° and fails.
            var slope = MathF.Atan2(MathF.Abs(p.Y - points[i - 1].Y), flat) * 180f / MathF.PI;
            Assert.True(slope <= 15f, $"the route climbs {slope:0.0}° into point {i}");
            if (i < 2) continue;
            // The circle through three points describes the bend at the middle one, so the message
            // names point i - 1.
            var radius = TurnRadius(points[i - 2], points[i - 1], p);
            Assert.True(radius >= 15f, $"the route turns on a {radius:0.0} m radius at point {i - 1}");
        }

        // Through every stop, in order, and on to the end.
        var bay = level.Scene.Find("Course/ReverseBay");
        // Mode 0 must pass the pick-up before the parking point. The other modes have one stop,
        // the bay if there is one, otherwise the only object with the finish tag.
        var stops = level.Mode == 0
            ? new[] { level.Scene.Find("Course/PickPoint")!, level.Info.parkingPoint! }
            : [bay ?? level.Objects().Single(o => o.CompareTag("Finish_Point"))];
        var last = -1;
        foreach (var stop in stops)
        {
            // Searching from last + 1 enforces the order and keeps one point from serving two
            // stops. FindIndex gives -1 when nothing is within 8 m, and as last is never below -1
            // the next assertion then fails.
            var at = points.FindIndex(last + 1, p => Vector2.Distance(new(p.X, p.Z), new(stop.Transform.Position.X, stop.Transform.Position.Z)) < 8f);
            Assert.True(at > last, $"the route doesn't pass {stop.Path} after point {last}");
            last = at;
        }
        if (bay is null)
        {
            Assert.True(last >= points.Count - 2, "the route ends at its last stop");
            return;
        }
        // Past a bay to back into the route runs on to where the vehicle pulls up, clear of the bay, and the
        // reverse route runs from there back along the road into the bay, ending between its lines.
        var end = points[^1];
        Assert.InRange(Vector3.Distance(end, bay.Transform.Position), 20f, 26f);
        var reverse = level.Scene.Find("Level/ReverseRoute")!.GetComponent<WaypointPath>()!;
        Assert.True(Vector3.Distance(reverse[0], end) < 0.5f, "the reverse route does not start where the route ends");
        var inside = bay.Transform.InverseTransformPoint(reverse[reverse.Count - 1]);
        // In the bay's own space X is the sideways offset and Z the depth, so the path must end
        // within half a metre of the middle and less than 7 m along negative Z.
        Assert.True(MathF.Abs(inside.X) < 0.5f && inside.Z is > -7f and < 0f, $"the reverse route ends at {inside} in the bay's space");
        for (var i = 0; i < reverse.Count; i++)
            Assert.True(roads.Min(r => LoadedLevel.DistanceToLine(reverse[i], r.Points) - r.Width / 2f) <= 0f, $"reverse route point {i} is off the road");
    }

    /// <summary>
    /// Radius of the circle through three points seen from above: the product of the sides over
    /// four times the triangle's area. The cross product is already twice the area, hence the
    /// factor 2. For (0,0), (10,0), (10,10) it is 100, giving 10 × 10 × 14.14 / 200 = 7.07 m, too
    /// tight for the 15 m limit.
    /// </summary>
    static float TurnRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = new(a.X, a.Z), q = new(b.X, b.Z), r = new(c.X, c.Z);
        var cross = (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        // Points in a line have no such circle; infinity passes any minimum radius and avoids
        // dividing by zero.
        return MathF.Abs(cross) < 1e-6f ? float.PositiveInfinity
            : Vector2.Distance(p, q) * Vector2.Distance(q, r) * Vector2.Distance(r, p) / (2f * MathF.Abs(cross));
    }

    [Theory, MemberData(nameof(Levels))]
    public void Ground_is_solid_where_it_is_drawn_with_grass_off_the_road_and_the_road_surface_on_it(string name)
    {
        using var level = new LoadedLevel(name);
        var grounds = level.All<LevelGround>();
        // The terrain is told from the road by its heightmap. Both Single calls throw on any other
        // number of matches, so a level must have exactly two LevelGround components.
        var terrain = grounds.Single(g => g.SceneObject.GetComponent<MeshRenderer>()!.heightmap is not null);
        var road = grounds.Single(g => g != terrain);
        var world = level.Game.Runtime.Service<RenderWorld>();
        var size = level.All<MeshRenderer>().Single(r => r.shape is { kind: ShapeKind.Terrain }).shape!.size;

        // A grid across the ground, off the edges: wherever the ray meets the terrain's collider, it is at the drawn height.
        var onTerrain = 0;
        for (var i = 1; i < 30; i++)
        for (var k = 1; k < 30; k++)
        {
            // Indices 1 to 29 give 29 × 29 = 841 rays centred on the origin. On 200 m of ground
            // they run from about -88.7 to 88.7 m, inside the edges.
            var p = new Vector3((i / 30f - 0.5f) * size.X * 0.95f, 40f, (k / 30f - 0.5f) * size.Z * 0.95f);
            if (!Physics.Raycast(p, -Vector3.UnitY, out var hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore)) continue;
            Assert.True(world.TryGroundHeight(hit.point, out var drawn));
            // Rays that land on the road or another solid object say nothing about the terrain, so
            // they are left out of the count.
            if (hit.collider != terrain.ground) continue;
            onTerrain++;
            Assert.True(MathF.Abs(hit.point.Y - drawn) < 0.02f, $"at ({p.X:0.0}, {p.Z:0.0}) the ground is solid at {hit.point.Y:0.000} but drawn at {drawn:0.000}");
            Assert.Same(terrain.material, hit.sharedMaterial);
        }
        // Misses and other colliders are skipped above, so this minimum keeps the comparison from
        // passing on a handful of hits.
        Assert.True(onTerrain > 600, $"only {onTerrain} of 841 rays met the terrain");

        // On the road the wheels meet its own surface, a little above the ground it was cut into.
        var route = level.Scene.Find("Level/Route")!.GetComponent<WaypointPath>()!;
        var onRoad = 0;
        for (var i = 0; i < route.Count; i++)
        {
            if (!LoadedLevel.GroundBelow(route[i], out var hit) || hit.collider != road.ground) continue;
            onRoad++;
            Assert.Same(road.material, hit.sharedMaterial);
            // The drawn height is the terrain's, so the road surface must lie between 5 and 15 cm
            // above it.
            Assert.True(world.TryGroundHeight(hit.point, out var drawn) && MathF.Abs(hit.point.Y - drawn - 0.1f) < 0.05f);
        }
        Assert.True(onRoad >= route.Count * 3 / 4, $"only {onRoad} of {route.Count} route points are on the road's surface");
        Assert.NotNull(road.material);
        Assert.NotSame(terrain.material, road.material);
    }
}
