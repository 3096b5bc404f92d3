/*
 * Exercises cameras, renderers, materials, scene shapes and particles through the Headless
 * fixture, reading results from its World and Runtime instead of from a picture. Each test creates
 * its own Headless before any scene object and disposes it at the end, so nothing carries over
 * between tests. Changes to enabling, activity and depth are checked at once, while destruction
 * and particle ageing are checked only after Runtime.Step has run.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>The rendering components without a window: camera maths, registration, materials, shapes from content, particles.</summary>
public class RenderingTests
{
    /// <summary>
    /// The object has no parent, so the local angles are also its world rotation. A null tag leaves
    /// the object's default tag in place.
    /// </summary>
    static Camera MakeCamera(Headless h, string name, Vector3 position, Vector3 euler, float depth = 0f, string? tag = null)
    {
        var obj = new SceneObject(name);
        if (tag is not null) obj.Tag = tag;
        obj.Transform.Position = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    /// <summary>
    /// These are offsets from the camera along the world axes, not turned with it; each must still
    /// lie in front of the turned camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(3f, 2f, -7f)]
    [InlineData(-4f, -1f, -25f)]
    [InlineData(10f, 5f, -40f)]
    public void Screen_points_and_world_points_convert_both_ways_and_rays_pass_through_them(float x, float y, float z)
    {
        using var h = new Headless();
        var camera = MakeCamera(h, "Cam", new Vector3(1f, 2f, 3f), new Vector3(-10f, 20f, 0f));
        var world = new Vector3(x, y, z) + new Vector3(1f, 2f, 3f);
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f);
        // The tolerance widens with depth, as float error does: 0.011 at a depth of 10, 0.041 at
        // 40.
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f * (1f + screen.Z));
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product is the distance along the ray only if the direction has unit length; the
        // next check measures how far the ray passes from the point.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * (1f + along));
    }

    [Fact]
    public void Screen_pixels_count_from_the_top_left_of_the_render_target_and_of_the_viewport()
    {
        using var h = new Headless();
        var camera = MakeCamera(h, "Cam", Vector3.Zero, Vector3.Zero);
        // An unturned camera looks down negative Z, so this point falls in the middle of the
        // 1280×720 target.
        Assert.Equal(new Vector2(640, 360), Flat(camera.WorldToScreenPoint(new Vector3(0, 0, -10))));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, -10));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, -10));
        Assert.True(up.Y < 360f && MathF.Abs(up.X - 640f) < 0.01f, $"up went to {up}");
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 0.01f, $"right went to {right}");
        // 60° vertically: a point at 30° up is on the top edge.
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6f) * 10f, -10)).Y, 2);

        // Right half, upper half: the viewport's Y counts from the top as well, and its middle is
        // 640 + 320 across and 180 down.
        camera.rect = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new System.Drawing.RectangleF(640, 0, 640, 360), camera.pixelRect);
        Assert.Equal(new Vector2(960, 180), Flat(camera.WorldToScreenPoint(new Vector3(0, 0, -10))));

        // An 800-pixel-high window around a 720-pixel picture leaves bars of 40 above and below,
        // so window Y 400 is screen Y 360, and screen Y 100 is window Y 140.
        h.Runtime.Display.Report(1280, 800, 1920, 1080, null);
        Assert.Equal(new Vector2(640, 360), h.World.WindowToScreen(new Vector2(640, 400)));
        Assert.Equal(new Vector2(0, 0), h.World.WindowToScreen(new Vector2(0, 40)));
        Assert.Equal(new Vector2(100, 140), h.World.ScreenToWindow(new Vector2(100, 100)));
    }

    /// <summary>
    /// Drops the depth and rounds to three decimals, so that exact equality can be used on computed
    /// points.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void The_main_camera_is_the_enabled_tagged_one_else_the_first_enabled_and_cameras_draw_by_depth()
    {
        using var h = new Headless();
        Assert.Null(Camera.main);
        var a = MakeCamera(h, "A", Vector3.Zero, Vector3.Zero, depth: 2f);
        var b = MakeCamera(h, "B", Vector3.Zero, Vector3.Zero, depth: -1f, tag: "MainCamera");
        var c = MakeCamera(h, "C", Vector3.Zero, Vector3.Zero, depth: 0f);
        // The tag wins although b was made second; the drawing order runs upward in depth: -1, 0,
        // 2.
        Assert.Same(b, Camera.main);
        Assert.Equal([b, c, a], h.World.CamerasByDepth().ToArray());

        b.Enabled = false;
        // With no tagged camera enabled, creation order decides, not depth: a has depth 2 and c
        // has 0.
        Assert.Same(a, Camera.main);
        // The new depth must count at once, without a step: a at 2 now draws before c at 5.
        c.depth = 5f;
        Assert.Equal([a, c], h.World.CamerasByDepth().ToArray());
        a.SceneObject.SetActive(false);
        Assert.Same(c, Camera.main);
        // The step lets the destruction take effect; with a inactive and b disabled, no camera is
        // left.
        c.Destroy();
        h.Runtime.Step();
        Assert.Null(Camera.main);
        b.Enabled = true;
        Assert.Same(b, Camera.main);
    }

    [Fact]
    public void Renderers_are_listed_while_enabled_and_active_and_leave_when_destroyed()
    {
        using var h = new Headless();
        var parent = new SceneObject("Parent");
        var renderers = Enumerable.Range(0, 5).Select(i =>
        {
            var o = new SceneObject("R" + i);
            o.Transform.SetParent(parent.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.shape = new MeshShape { kind = ShapeKind.Box };
            return r;
        }).ToArray();
        Assert.Equal(5, h.World.Renderers.Count);
        renderers[1].Enabled = false;
        renderers[3].Destroy();
        h.Runtime.Step();
        // Compared as sets, because the order of the list is not part of what is promised here.
        Assert.Equal(new[] { renderers[0], renderers[2], renderers[4] }.ToHashSet(), h.World.Renderers.ToHashSet());
        renderers[1].Enabled = true;
        Assert.Equal(4, h.World.Renderers.Count);
        // Deactivating the parent takes its children out of the list without touching their own
        // Enabled, so the same four return.
        parent.SetActive(false);
        Assert.Empty(h.World.Renderers);
        parent.SetActive(true);
        Assert.Equal(4, h.World.Renderers.Count);
        // Equal primitive shapes share one mesh.
        Assert.Same(renderers[0].mesh, renderers[4].mesh);
    }

    [Fact]
    public void Materials_load_from_content_are_shared_by_their_renderers_and_a_misspelt_key_is_named()
    {
        using var h = new Headless();
        var water = h.Runtime.Assets.Load<Material>("materials/water.json");
        Assert.True(water.transparent);
        Assert.Equal(0.75f, water.color.A, 2);
        // The alpha byte 0xBF is 191, and 191 / 255 is 0.749, hence 0.75 to two decimals above.
        Assert.Equal(Color.FromBytes(0x3D, 0x8F, 0xB8, 0xBF), water.color);

        h.Load("Landscape");
        var wheels = new[] { "WheelFL", "WheelFR", "WheelBL", "WheelBR" }.Select(w => h.Find<MeshRenderer>("Truck/" + w)).ToArray();
        // Same, not Equal: the wheels must hold one instance, not matching copies.
        Assert.All(wheels, w => Assert.Same(wheels[0].material, w.material));
        Assert.All(wheels, w => Assert.Same(wheels[0].mesh, w.mesh));

        var e = Assert.Throws<ContentException>(() => h.Runtime.Assets.Load<Material>("materials/misspelt.json"));
        Assert.Contains("materials/misspelt.json", e.Message);
        Assert.Contains("'colour'", e.Message);
        Assert.Contains("did you mean 'color'", e.Message);
    }

    [Fact]
    public void Shapes_from_a_scene_build_their_meshes_and_the_terrain_becomes_the_ground_the_road_lies_on()
    {
        using var h = new Headless();
        h.Load("Landscape");
        // The pattern also fails on a null mesh.
        Assert.All(h.World.Renderers, r => Assert.True(r.mesh is { triangleCount: > 0 }, $"{r} has no mesh"));
        // The query point is 50 m up, yet the answer must be the height of the ground beneath it.
        Assert.True(h.World.TryGroundHeight(new Vector3(4.5f, 50f, 2f), out var yard) && MathF.Abs(yard) < 1e-4f, $"the yard is at {yard}, not flat");
        Assert.True(h.World.TryGroundHeight(new Vector3(80f, 0f, 80f), out var hills) && hills > 0.5f, "there are no hills away from the yard");

        var road = h.Find<MeshRenderer>("Road").mesh!;
        var worst = 0f;
        foreach (var v in road.vertices)
        {
            Assert.True(h.World.TryGroundHeight(v, out var ground));
            // Keeps the largest departure from a clearance of 0.1 m: a vertex at 2.1 over ground
            // at 2.0 adds nothing.
            worst = MathF.Max(worst, MathF.Abs(v.Y - ground - 0.1f));
        }
        Assert.True(worst < 1e-3f, $"the road is {worst} m off the ground");

        // A bad shape is reported in the error list instead of thrown, and the message must name
        // the file, the key and the allowed kinds.
        h.Runtime.Scenes.Load("BadShape");
        Assert.Contains(h.Errors, m => m.Contains("BadShape.json") && m.Contains("kind") && m.Contains("Box, Cylinder"));
    }

    [Fact]
    public void Particles_burst_loop_fall_stop_and_freeze_with_time()
    {
        using var h = new Headless(frameDelta: 0.02);
        var obj = new SceneObject("Fx");
        var fx = obj.AddComponent<ParticleSystem>();
        // Starts from an empty, stopped system, so the count after Play is the burst alone.
        fx.Clear();
        fx.Stop();
        fx.burst = 30;
        fx.rate = 50f;
        fx.loop = true;
        fx.lifetime = 1f;
        fx.speed = 2f;
        fx.speedVariation = 0f;
        fx.spread = 10f;
        fx.drag = 0f;
        fx.gravity = 1f;
        fx.Play();
        Assert.Equal(30, fx.particleCount);
        // Without speed variation the slowest climb is at the cone's edge: 2 × cos 10°, about
        // 1.97.
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Velocity.Y >= 2f * MathF.Cos(10f * MathF.PI / 180f) - 1e-4f, "emitted outside the upward cone"));

        h.Runtime.Step(65); // 1.3 s: the burst (lives of 0.8–1.2 s) has died, the stream is at its steady count
        // 50 particles a second living about 1 s settle near 50; the range leaves room for random
        // lifetimes.
        Assert.InRange(fx.particleCount, 40, 60);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
        var falling = fx.Particles.ToArray().Where(p => p.Age > 0.5f).ToArray();
        Assert.NotEmpty(falling);
        // At 0.5 s gravity has brought the speed to about -2.9; the limit of about -1.9 allows 0.1
        // s of slack.
        Assert.All(falling, p => Assert.True(p.Velocity.Y < 2f - 9.81f * 0.4f, $"a particle of age {p.Age} still rises at {p.Velocity.Y}"));

        h.Runtime.Clock.TimeScale = 0f;
        // ToArray takes a copy, so the later comparison is not of the live particles with
        // themselves.
        var frozen = fx.Particles.ToArray();
        h.Runtime.Step(20);
        Assert.Equal(frozen, fx.Particles.ToArray());

        h.Runtime.Clock.TimeScale = 1f;
        fx.Stop();
        // 80 steps are 1.6 s, beyond the longest life of 1.2 s, so the particles alive at Stop
        // have died. Time has to run again first, or none would age.
        h.Runtime.Step(80);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void A_steady_frame_of_a_scene_with_renderers_lines_and_particles_allocates_nothing()
    {
        using var h = new Headless();
        h.Load("Landscape");
        var fx = h.Find<ParticleSystem>("Truck/Dust");
        fx.loop = true;
        fx.rate = 30f;
        fx.Play();
        // Built once outside Frame, so that making it is not measured.
        var overlay = new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = new System.Drawing.RectangleF(0, 0, 10, 10), FillAmount = 1f };
        void Frame()
        {
            h.World.DrawUi(overlay);
            _ = Camera.main;
            _ = h.World.CamerasByDepth();
            _ = h.World.TryGroundHeight(Vector3.Zero, out _);
            h.Runtime.Frame();
        }
        // Warm-up: one-time costs such as compiling methods and growing buffers must be over
        // before the count starts.
        for (var i = 0; i < 200; i++) Frame();
        // The counter covers this thread alone and is not lowered by a collection.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Frame();
        // The difference is worked out before Assert.Equal runs, so the assert's own allocations
        // stay out of it. One small object in 300 frames is enough to fail.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
