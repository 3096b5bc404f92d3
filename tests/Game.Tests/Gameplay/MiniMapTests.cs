using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Tests.Gameplay;

public class MiniMapTests
{
    /// <summary>
    /// The first level of each mode in its own gameplay scene: while driving, the minimap looks down from 20 m
    /// over the vehicle into the HUD's map frame, and the pin of the next target (only the minimap shows it) is
    /// over the target or at the map's rim in its direction; off the driving screen the map is gone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_gameplay_scene_has_a_minimap_with_the_way_to_the_next_target(int mode)
    {
        using var game = new LevelRun();
        game.Start(mode: mode, level: 0, scene: LevelCatalog.GameplayScene(mode));
        game.ToDriving();
        game.Step(2);
        var vehicle = game.Manager.vehicleObj!.Transform;
        var map = LevelRun.Object("MiniMap").GetComponent<Camera>()!;
        var marker = LevelRun.Object("MiniMapTarget").GetComponent<MiniMapMarker>()!;
        Assert.True(map.IsActiveAndEnabled);
        Assert.Equal(vehicle.Position + new Vector3(0, MiniMapCam.Height, 0), map.Transform.Position);
        Assert.True(map.Transform.Forward.Y < -0.99f, "the minimap does not look straight down");

        var frame = LevelRun.Object("Hud/Driving/MiniMap").GetComponent<RectTransform>()!.PixelRect;
        var rect = map.pixelRect;
        Assert.True(MathF.Abs(frame.X - rect.X) < 1f && MathF.Abs(frame.Y - rect.Y) < 1f && MathF.Abs(frame.Width - rect.Width) < 1f,
            $"the map draws at {rect}, its frame is at {frame}");

        var target = NavMeshPathDraw.instance!.target!;
        Assert.Same(target, marker.Marked);
        var pin = marker.pin!;
        Assert.True(pin.ActiveInHierarchy);
        static bool Shows(Camera c, SceneObject o) => (c.cullingMask & (1 << o.Layer)) != 0;
        Assert.Equal(MiniMapMarker.Layer, pin.Layer);
        // Everything else in the level (the furniture that gives way is on a layer of its own) is in the main view.
        Assert.All(Find.All<MeshRenderer>(), r => Assert.True(r.SceneObject.Layer == MiniMapMarker.Layer || Shows(Camera.main!, r.SceneObject),
            $"{r.SceneObject.Path} is not in the main camera's view"));
        Assert.False(Shows(Camera.main!, pin), "the main camera shows the minimap's pin");
        Assert.True(Shows(map, pin));
        var toTarget = Vector2.Normalize(new Vector2(target.Position.X - vehicle.Position.X, target.Position.Z - vehicle.Position.Z));
        var toPin = Vector2.Normalize(new Vector2(pin.Transform.Position.X - vehicle.Position.X, pin.Transform.Position.Z - vehicle.Position.Z));
        Assert.True(Vector2.Dot(toTarget, toPin) > 0.999f, "the pin does not point the way to the target");
        var onMap = map.WorldToScreenPoint(pin.Transform.Position);
        Assert.True(rect.Contains(onMap.X, onMap.Y), $"the pin at {onMap} is off the map {rect}");

        game.Click("Hud/Driving/Pause");
        game.Step();
        Assert.False(map.IsActiveAndEnabled);
        Assert.Empty(game.Errors);
    }
}
