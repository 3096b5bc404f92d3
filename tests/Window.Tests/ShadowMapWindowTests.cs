using System.Drawing;
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// The sun's shadow map keeps the still scenery's depth from frame to frame: what moves must still cast its
/// shadow where it is now and leave none where it was, and a still caster put elsewhere must take its
/// shadow with it.
/// </summary>
public class ShadowMapWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    const int Frames = 150;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_still_depth_follows_what_moves_and_what_was_moved(int quality)
    {
        // Where the sun's ray through a point meets the ground, on the screen.
        Vector2 ShadowOf(Vector3 point, Vector3 sun)
        {
            var ground = point + sun * (point.Y / -sun.Y);
            var p = Camera.main!.WorldToScreenPoint(ground);
            Assert.True(p.Z > 0f && p.X is >= 0f and < 1280f && p.Y is >= 0f and < 720f, $"{ground} is off the screen ({p})");
            return new Vector2(p.X, p.Y);
        }
        Vector2 pillarNow, pillarBefore, cartNow, cartEarlier, open;
        using (var h = new Headless())
        {
            h.Load("ShadowCache");
            var sun = h.Find<Light>("Sun").direction;
            var cart = h.Find<MeshRenderer>("Cart").Transform.Position;
            // High on the pillar (4 m tall, its middle at 2 m): the pillar itself hides the shadow of its lower part.
            pillarNow = ShadowOf(new Vector3(-7f, 3.4f, 5f), sun);
            pillarBefore = ShadowOf(h.Find<MeshRenderer>("Pillar").Transform.Position + new Vector3(0f, 1.4f, 0f), sun);
            cartNow = ShadowOf(cart + new Vector3(0.04f * Frames, 0f, 0f), sun);
            cartEarlier = ShadowOf(cart + new Vector3(0.04f * Frames / 2, 0f, 0f), sun);
            open = ShadowOf(new Vector3(6f, 0f, 9f), sun);
        }

        using var game = GameProcess.Run(display.Name, "ShadowCache", $"shadow-cache-q{quality}", "--frames", Frames.ToString(), "--quality", quality.ToString());
        Assert.True(game.ExitCode == 0, game.Stderr + game.Log + display.Said);
        var shot = game.Picture();
        int At(Vector2 p) => Pixels.Brightness(shot.Mean(new Rectangle((int)p.X - 3, (int)p.Y - 3, 6, 6)));
        var lit = At(open);
        Assert.True(At(cartNow) < lit * 0.7, $"the moving cart casts no shadow where it is ({At(cartNow)} against {lit} in the open)");
        Assert.True(At(cartEarlier) > lit * 0.92, $"the cart left its shadow behind ({At(cartEarlier)} against {lit})");
        Assert.True(At(pillarNow) < lit * 0.7, $"the pillar casts no shadow where it was put ({At(pillarNow)} against {lit})");
        Assert.True(At(pillarBefore) > lit * 0.92, $"the pillar's shadow stayed where it stood ({At(pillarBefore)} against {lit})");
    }
}
