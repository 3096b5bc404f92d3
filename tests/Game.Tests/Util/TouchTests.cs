/*
 * Clicks one screen point on a scripted backend and checks what Utility reports about the 2D box
 * in front of a MainCamera-tagged camera. The scene needs one step before the click, and the click
 * shows up only in the step after it.
 */
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Tests.Util;

public class TouchTests
{
    [Theory]
    [InlineData(640, 360, true)]
    [InlineData(40, 40, false)]
    public void A_tap_finds_the_2D_collider_under_it_through_the_main_camera(float x, float y, bool hit)
    {
        using var game = new Harness();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        var target = new SceneObject("Target").AddComponent<BoxCollider2D>();
        target.size = new Vector2(2, 2);
        game.Step();

        game.Backend.Script.Click(new Vector2(x, y));
        game.Step();
        Assert.Equal(hit, Utility.isClicked_2D(target));
        Assert.Equal(hit, Utility.isClicked_2D() == target);
        Assert.Equal(hit, Utility.status);
        // The phase is Began in both cases, because a touch that misses the collider is still a
        // touch.
        Assert.Equal(TouchPhase.Began, Utility.getTouched_Phase2D(0));
        game.Step();
        Assert.False(Utility.isClicked_2D(target));         // only on the frame the touch began
        Assert.Equal(Vector3.Zero, Utility.getPositionVector3(0));
    }
}
