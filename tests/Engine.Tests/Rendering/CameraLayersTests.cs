/*
 * Asks RenderWorld.ShowsAnything about one overlay camera while particles, a line, a lamp and a
 * mesh appear on its layer in turn. Each of the first three is switched off before the next is
 * added, so a true answer can only come from the newest object; keep that order when adding a
 * case.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Engine.Tests.Rendering;

/// <summary>An overlay camera for one layer (rain, confetti) has something to draw only while that layer does.</summary>
public class CameraLayersTests
{
    const int OverlayLayer = 17;

    [Fact]
    public void An_overlay_shows_something_only_while_its_layer_has_a_renderer_a_line_particles_out_or_a_lit_lamp()
    {
        using var h = new EngineHarness();
        var world = h.Runtime.Service<RenderWorld>();
        var camera = h.Object("Overlay").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Depth;
        // A mask with the single bit 17 set, so the road below, left on the default layer, must
        // not count.
        camera.cullingMask = 1 << OverlayLayer;

        // The scene's own things on the default layer are not the overlay's.
        h.Object("Road").AddComponent<MeshRenderer>().mesh = Mesh.Box(Vector3.One);
        var rain = h.Object("Rain");
        rain.Layer = OverlayLayer;
        var drops = rain.AddComponent<ParticleSystem>();
        drops.maxParticles = 20;
        Assert.False(world.ShowsAnything(camera), "a particle system with nothing out");
        drops.Emit(5);
        Assert.True(world.ShowsAnything(camera), "drops falling");
        // The five drops are still out; it is the inactive object that takes them from view.
        rain.SetActive(false);
        Assert.False(world.ShowsAnything(camera), "the shower switched off");

        var ribbon = h.Object("Ribbon");
        ribbon.Layer = OverlayLayer;
        var line = ribbon.AddComponent<LineRenderer>();
        Assert.False(world.ShowsAnything(camera), "a line with no points");
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        Assert.True(world.ShowsAnything(camera), "a line");
        ribbon.SetActive(false);

        var glow = h.Object("Lamp");
        glow.Layer = OverlayLayer;
        glow.AddComponent<Lamp>();
        var settings = h.Object("Settings").AddComponent<RenderSettings>();
        Assert.False(world.ShowsAnything(camera), "a lamp by day");
        // The lamp itself is untouched: only the scene-wide setting rises from its default, and
        // that alone makes it count.
        settings.lamps = 0.5f;
        Assert.True(world.ShowsAnything(camera), "a lamp at dusk");
        glow.SetActive(false);

        var pin = h.Object("Pin");
        pin.Layer = OverlayLayer;
        pin.AddComponent<MeshRenderer>().mesh = Mesh.Box(Vector3.One);
        Assert.True(world.ShowsAnything(camera), "a mesh");
    }
}
