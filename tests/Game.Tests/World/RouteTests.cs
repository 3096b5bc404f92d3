/*
 * Checks route finding over walls, a closed pen, a ridge and hand-placed waypoints, and then the
 * line drawn along a route. Tests put up static colliders, add a NavGraph and ask for a route
 * either through the static CalculatePath or from one graph with FindPath; both fill a NavPath
 * passed in by the caller. AssertDrivable and OffCorners judge the result from its corners. In the
 * last test a PathAgent holds the route, and NavMeshPathDraw turns it into line points about once
 * a second.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.World;
using Ridgehaul.Platform.Navigation;

namespace Ridgehaul.Game.Tests.World;

public class RouteTests
{
    /// <summary>A static box standing on the yard's ground.</summary>
    static void Wall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        // The given centre lies on the ground, so the box is raised by half its height to stand
        // there.
        wall.Transform.Position = center + new Vector3(0, size.Y / 2f, 0);
        wall.AddComponent<BoxCollider>().size = size;
    }

    static NavGraph Grid(Vector3 center, float cell = 2f)
    {
        // The graph reaches 30 m to each side of its centre along x and z; a smaller cell gives
        // more nodes over the same area.
        var graph = new SceneObject("Ground graph");
        graph.Transform.Position = center;
        var nav = graph.AddComponent<NavGraph>();
        nav.size = new Vector3(60, 20, 60);
        nav.cellSize = cell;
        return nav;
    }

    /// <summary>Every stretch of the route is free of static colliders at a metre above the ground.</summary>
    static void AssertDrivable(NavPath path)
    {
        for (var i = 1; i < path.cornerCount; i++)
        {
            // Both ends are raised 1 m so the ray clears flat ground yet still hits the 2 m and 3
            // m obstacles. A path with fewer than two corners has no stretch and passes unchecked.
            var a = path.corners[i - 1] + Vector3.UnitY;
            var b = path.corners[i] + Vector3.UnitY;
            Assert.False(Physics.Raycast(a, b - a, out var hit, Vector3.Distance(a, b), queryTriggerInteraction: QueryTriggerInteraction.Ignore),
                $"stretch {i} runs into {hit.collider?.SceneObject.Name}");
        }
    }

    /// <summary>
    /// Bounds are in metres. For the block in the last row, hugging its corners takes 2 × √(6² +
    /// 4²) + 12 ≈ 26.4 m; a route over the top would be about 20 m across the ground and fall short
    /// of the lower bound.
    /// </summary>
    [Theory]
    [InlineData(20f, 3f, 1f, 2f, 28f, 34f)]      // a wall: round one end, 2 × √(10² + 10²) ≈ 28.3 at the least
    [InlineData(20f, 3f, 1f, 4f, 28f, 36f)]
    [InlineData(12f, 2f, 12f, 4f, 27f, 36f)]     // a 2 m high block, low enough for one slope from cell to cell: round it, not onto it
    public void A_route_to_the_far_side_of_an_obstacle_goes_round_it_on_the_ground(float width, float height, float depth, float cell, float shortest, float longest)
    {
        using var game = Yard.Open();
        Wall(Vector3.Zero, new Vector3(width, height, depth));
        var graph = Grid(Vector3.Zero, cell);
        var path = new NavPath();
        // Start and target hang above the ground at y = 1.2 and 0.5; the route has to drop both
        // ends to y = 0.
        Assert.True(NavGraph.CalculatePath(new Vector3(0, 1.2f, 10), new Vector3(0, 0.5f, -10), path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.True(Yard.Near(new Vector3(0, 0, 10), path.corners[0]), "it starts on the ground under the start");
        Assert.True(Yard.Near(new Vector3(0, 0, -10), path.corners[^1]), "and ends on the ground under the target");
        // A detour needs at least one corner between the ends, and the upper limit fails a route
        // that keeps a corner for each cell it crosses.
        Assert.InRange(path.cornerCount, 3, 6);
        Assert.All(path.corners, c => Assert.True(MathF.Abs(c.Y) < 0.01f, $"corner {c} is up on the obstacle"));
        Assert.Contains(path.corners, c => MathF.Abs(c.X) > width / 2f);
        Assert.InRange(path.length, shortest, longest);
        AssertDrivable(path);

        // Open ground: one straight stretch.
        Assert.True(graph.FindPath(new Vector3(14, 0, 12), new Vector3(-16, 0, 14), path));
        // The same NavPath is used again, so the corners of the detour must be gone.
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void A_walled_in_target_gets_a_partial_route_to_the_nearest_point_outside()
    {
        using var game = Yard.Open();
        var target = new Vector3(10, 0, -10);
        // The four walls are 9 m long and centred 4 m from the target, so they meet at the corners
        // and their outer faces lie 4.5 m out.
        Wall(target + new Vector3(0, 0, -4), new Vector3(9, 3, 1));
        Wall(target + new Vector3(0, 0, 4), new Vector3(9, 3, 1));
        Wall(target + new Vector3(-4, 0, 0), new Vector3(1, 3, 9));
        Wall(target + new Vector3(4, 0, 0), new Vector3(1, 3, 9));
        Grid(Vector3.Zero);
        var path = new NavPath();
        var start = new Vector3(-10, 0, 10);
        // A partial route also returns true, so a caller must read the status to know whether the
        // target is reached.
        Assert.True(NavGraph.CalculatePath(start, target, path));

        Assert.Equal(NavPathStatus.Partial, path.status);
        var end = path.corners[^1];
        // The larger of the two axis distances measures a square, matching the pen. Its outer
        // corner is √(4.5² + 4.5²) ≈ 6.4 m from the target, hence the limit of 7 m below.
        Assert.True(MathF.Max(MathF.Abs(end.X - target.X), MathF.Abs(end.Z - target.Z)) > 4.5f, "it stops outside the pen");
        Assert.True(Vector3.Distance(end, target) < 7f, $"it stops beside the pen, not at {end}");
        AssertDrivable(path);

        // Without any graph there is no route at all.
        foreach (var g in Find.All<NavGraph>()) g.Enabled = false;
        // A failed search also empties the path it was given, so no old corners remain to be
        // followed.
        Assert.False(NavGraph.CalculatePath(start, target, path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }

    [Fact]
    public void Over_a_ridge_the_route_keeps_to_the_ground()
    {
        using var game = Yard.Open();
        var hills = new SceneObject("Hills");
        hills.Transform.Position = new Vector3(-30, 0.01f, -30);
        var terrain = hills.AddComponent<TerrainCollider>();
        const int n = 31;
        // 31 samples over 60 m lie 2 m apart, so sample 15 falls on world z = 0. Heights are
        // shares of the 6 m size, stored row by row along x: 1 at the crest gives 6 m, and five
        // samples (10 m) away e⁻¹ gives about 2.2 m.
        terrain.resolution = n;
        terrain.size = new Vector3(60, 6, 60);
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                heights[z * n + x] = MathF.Exp(-MathF.Pow((z - 15) / 5f, 2));      // a 6 m ridge along x at z = 0, 27° at its steepest
        terrain.heights = heights;
        var graph = Grid(Vector3.Zero);
        var path = new NavPath();
        Assert.True(graph.FindPath(new Vector3(0, 0, 20), new Vector3(4, 0, -20), path));

        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.True(path.cornerCount >= 4, "the crest needs corners");
        Assert.Contains(path.corners, c => c.Y > 4f);
        foreach (var c in path.corners) Assert.True(MathF.Abs(c.Y - terrain.SampleHeight(c)) < 0.05f, $"corner {c} is off the ground");
        // Corners on the ground do not prove that the straight lines between them are, since one
        // could cut through the crest. Points at tenths of each stretch are therefore compared
        // with the terrain, within the graph's own tolerance.
        for (var i = 1; i < path.cornerCount; i++)
            for (var t = 0.1f; t < 1f; t += 0.1f)
            {
                var p = Vector3.Lerp(path.corners[i - 1], path.corners[i], t);
                Assert.True(MathF.Abs(p.Y - terrain.SampleHeight(p)) <= graph.groundTolerance + 0.05f, $"stretch {i} leaves the ground at {p}");
            }
    }

    [Fact]
    public void Hand_placed_waypoints_are_linked_only_where_the_way_is_clear()
    {
        using var game = Yard.Open();
        Wall(Vector3.Zero, new Vector3(20, 3, 1));
        var graph = new SceneObject("Waypoints").AddComponent<NavGraph>();
        graph.source = NavNodeSource.Children;
        // All the points lie within 25 m of one another, so distance rules out no link. The direct
        // one from z = 8 to z = −8 is only 16 m, and the diagonals are about 22 m; the wall alone
        // blocks them and forces the way round by x = 14.
        graph.linkDistance = 25f;
        foreach (var p in new[] { new Vector3(-3, 0, 8), new Vector3(14, 0, 6), new Vector3(14, 0, -6), new Vector3(-3, 0, -8) })
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(graph.Transform);
            point.Transform.Position = p;
        }
        var path = new NavPath();
        Assert.True(graph.FindPath(new Vector3(-3, 0, 10), new Vector3(-3, 0, -10), path));
        Assert.Equal(NavPathStatus.Complete, path.status);
        Assert.Contains(path.corners, c => Yard.Near(c, new Vector3(14, 0, 6)));
        Assert.Contains(path.corners, c => Yard.Near(c, new Vector3(14, 0, -6)));
        AssertDrivable(path);
    }

    /// <summary>How far a point is from the route's corner line, across the ground.</summary>
    static float OffCorners(NavPath path, Vector3 p)
    {
        var best = float.MaxValue;
        for (var i = 1; i < path.cornerCount; i++)
        {
            var a = path.corners[i - 1] with { Y = 0 };
            var ab = (path.corners[i] with { Y = 0 }) - a;
            // Projects the point onto the stretch and clamps it to the ends: for a stretch from x
            // = 0 to 10 and a point at x = 12, t is 1 and the distance 2. The small minimum avoids
            // dividing by zero when two corners coincide.
            var t = Math.Clamp(Vector3.Dot((p with { Y = 0 }) - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p with { Y = 0 }, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void The_route_line_rides_on_the_vehicle_and_redraws_each_second_towards_its_target()
    {
        using var game = Yard.Open();
        Wall(Vector3.Zero, new Vector3(20, 3, 1));
        Grid(Vector3.Zero);
        var truck = Yard.Truck(new Vector3(0, 1.2f, 10), Vector3.Zero);
        Yard.LevelManager(truck.SceneObject);
        var first = new SceneObject("Target").Transform;
        first.Position = new Vector3(0, 0, -10);
        var second = new SceneObject("Other target").Transform;
        second.Position = new Vector3(20, 0, -20);

        var lineObject = new SceneObject("Route line");
        // Placed far from the truck, so a local position of zero later proves that the line was
        // attached and moved.
        lineObject.Transform.Position = new Vector3(50, 0, 50);
        var agent = lineObject.AddComponent<PathAgent>();
        // Switched off here to show that the drawing component turns the agent on itself.
        agent.Enabled = false;
        var line = lineObject.AddComponent<LineRenderer>();
        var draw = lineObject.AddComponent<NavMeshPathDraw>();
        draw.target = first;
        // A second drawer made later must not take over the static instance from the first.
        var spare = new SceneObject("Second line").AddComponent<NavMeshPathDraw>();
        game.Step();

        Assert.Same(draw, NavMeshPathDraw.instance);
        Assert.Same(truck.Transform, lineObject.Transform.Parent);
        Assert.Equal(Vector3.Zero, lineObject.Transform.LocalPosition);
        Assert.True(agent.Enabled);
        Assert.Equal(first.Position, agent.destination);
        Assert.Equal(NavMeshPathDraw.LineWidth, line.width);

        // With the frame above this makes 59 frames without a drawing; the four below must bring
        // the first one.
        game.Step(58);
        Assert.Equal(0, line.positionCount);          // the first drawing comes just over a second in
        game.Step(4);
        // Along the route's corners, a point about every 1.5 m, each lying on the ground.
        Assert.True(line.positionCount >= agent.path.length / draw.pointSpacing, $"{line.positionCount} points for {agent.path.length} m: {string.Join(" ", agent.path.corners)}");
        for (var k = 0; k < line.positionCount; k++)
        {
            Assert.Equal(draw.lift, line.Positions[k].Y, 3);
            // The spacing may stretch by 30%, which leaves room for fitting points to the length
            // of the route.
            if (k > 0) Assert.True(Vector3.Distance(line.Positions[k - 1], line.Positions[k]) <= draw.pointSpacing * 1.3f);
            Assert.True(OffCorners(agent.path, line.Positions[k]) < 1.5f, $"point {k} {line.Positions[k]} is off the route");
        }
        Assert.Equal(LineAlignment.Ground, line.alignment);
        Assert.Contains(line.Positions.ToArray(), p => MathF.Abs(p.X) > 10f);
        Assert.True(Yard.Near(new Vector3(0, draw.lift, -10), line.Positions[^1]));

        draw.ChangeTarget(second);
        game.Step();
        Assert.Equal(second.Position, agent.destination);
        // The agent has its new destination after one frame, but the drawn points still end at the
        // old target until the next redraw.
        Assert.True(Yard.Near(new Vector3(0, draw.lift, -10), line.Positions[^1]), "the line waits for its next drawing");
        game.Step(62);
        Assert.True(Yard.Near(new Vector3(20, draw.lift, -20), line.Positions[^1]), $"{line.Positions[^1]}");

        // Wherever the vehicle goes, the line starts under it.
        truck.velocity = new Vector3(-6, 0, 0);
        game.Step(90);
        Assert.Equal(Vector3.Zero, lineObject.Transform.LocalPosition);
        // The points are redrawn only about once a second, and at 6 m/s the truck can be some 6 m
        // past the last start, hence 7 m.
        Assert.True(Vector3.Distance(new Vector3(truck.Transform.Position.X, 0, truck.Transform.Position.Z), line.Positions[0]) < 7f);
        Assert.NotSame(spare, NavMeshPathDraw.instance);
    }
}
