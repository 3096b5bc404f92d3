using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Vehicle;
using Ridgehaul.Platform.Waypoints;

namespace Ridgehaul.Game.Tests.Vehicle;

/// <summary>The vehicle templates as content: the list the menu reads, and what every template must hold for the level to use it.</summary>
public class TemplateTests
{
    [Fact]
    public void The_vehicle_list_names_every_template_in_index_order_with_menu_figures()
    {
        using var game = VehicleRig.Open();
        var catalog = VehicleCatalog.Load();
        Assert.NotNull(catalog);
        Assert.Equal(VehicleRig.Templates, catalog.vehicles.Select(v => v.name));
        Assert.Equal(3, catalog.vehicles.Count(v => v.kind == VehicleKind.Bus));
        Assert.Equal(3, catalog.vehicles.Count(v => v.kind == VehicleKind.Truck));
        Assert.Equal(0, catalog.vehicles[0].price);
        Assert.Equal(catalog.vehicles.Select(v => v.price).Order(), catalog.vehicles.Select(v => v.price));
        foreach (var v in catalog.vehicles)
        {
            Assert.NotNull(Resources.Load<Template>("TruckPlayer/" + v.name));
            Assert.False(string.IsNullOrWhiteSpace(v.displayName));
            Assert.All(new[] { v.speed, v.acceleration, v.handling, v.braking }, f => Assert.InRange(f, 0.05f, 1f));
        }
        // The fastest and the slowest rank as their top speeds say.
        Assert.Equal("CoachBus", catalog.vehicles.MaxBy(v => v.speed)!.name);
        Assert.Equal("DumpTruck", catalog.vehicles.MinBy(v => v.speed)!.name);
    }

    [Theory]
    [MemberData(nameof(VehicleRig.AllTemplates), MemberType = typeof(VehicleRig))]
    public void Every_template_is_a_whole_vehicle_for_the_level_to_use(string name)
    {
        using var game = VehicleRig.Ground();
        var v = VehicleRig.Spawn(game, name, new Vector3(0f, 0.02f, 0f));
        v.Seconds(1f);
        var root = v.Root;
        Assert.Equal("Player", root.Tag);
        Assert.Empty(game.Errors);
        Assert.InRange(v.Body.mass, 8_000f, 18_000f);

        // Wheels: two or three axles, each with a left and right wheel tied by an anti-roll bar; the front ones steer.
        var wheels = v.Driver.Wheels;
        var axles = wheels.GroupBy(w => MathF.Round(w.wheelCollider!.Transform.LocalPosition.Z, 2)).OrderBy(a => a.Key).ToList();
        Assert.InRange(axles.Count, 2, 3);
        Assert.All(axles, a => Assert.Equal(2, a.Count()));
        Assert.All(wheels, w => Assert.Equal(w.wheelCollider!.Transform.LocalPosition.Z == axles[0].Key, w.Steering));
        var bars = root.GetComponents<AntiRollBar>();
        Assert.Equal(axles.Count, bars.Count);
        Assert.All(bars, b => Assert.Equal(b.wheelLeft!.Transform.LocalPosition.Z, b.wheelRight!.Transform.LocalPosition.Z));
        var animator = root.GetComponent<VehicleSuspensionAnimator>()!;
        Assert.Equal(wheels.Select(w => w.wheelCollider), animator.wheels);

        // The centre of mass sits low, between the axles.
        var com = v.Driver.CenterOfMass!.LocalPosition;
        Assert.InRange(com.Y, 0.3f, 1f);
        Assert.InRange(com.Z, axles[0].Key, axles[^1].Key);

        // The body stands clear of bumps, and the seats and the end of the boarding path are inside it.
        var body = root.Find("Colliders")!.GetComponents<BoxCollider>();
        Assert.True(body.Count >= 2, "the body is a compound of boxes");
        var lowest = body.Min(b => b.bounds.min.Y) - v.Position.Y;
        Assert.True(lowest >= 0.45f, $"{name} clears the ground by only {lowest:F2} m");
        var box = body.Select(b => b.bounds).Aggregate((a, b) => Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
        var seats = v.Gameplay.animalPositions;
        Assert.True(seats.Length >= 4, $"{name} has {seats.Length} seats");
        Assert.All(seats, s => Assert.True(box.Contains(s.Position), $"{s.SceneObject.Path} is outside the body"));
        var path = root.GetComponentInChildren<WaypointPath>()!;
        Assert.True(path.Count >= 3);
        Assert.True(path[0].Y - v.Position.Y < 0.1f && !box.Contains(path[0]), "the boarding path starts on the ground outside");
        Assert.True(box.Contains(path[path.Count - 1]), "the boarding path ends inside");

        // The shared mud layer, clean at the start, is the road dirt low on the body and the buses' tyres; the
        // trucks' treads have a layer of their own, which their tread handler fades. Dust runs, mud spray waits.
        var mud = v.Driver.MudMatTyreMaterial!;
        Assert.Same(game.Runtime.Assets.Load<Material>("materials/MudTyre.json"), mud);
        var treads = root.GetComponent<MudMatTyre>()?.MudMatTyreMaterial ?? mud;
        Assert.Equal(name.EndsWith("Truck"), treads != mud);
        Assert.All(new[] { mud, treads }, m => Assert.True(m.transparent && m.color.A == 0f));
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(wheels, w => Assert.Single(w.wheelCollider!.Transform.Find("Visual")!.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.material == treads));
        var dirt = root.Transform.Find("Body")!.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.material == mud).ToList();
        Assert.NotEmpty(dirt);
        Assert.All(dirt, d => Assert.True(d.Transform.LocalPosition.Y < 2f, $"{name}: dirt at {d.Transform.LocalPosition} is above the lower panels"));
        Assert.Equal((treads == mud ? wheels.Length : 0) + dirt.Count, renderers.Count(r => r.material == mud));
        Assert.True(renderers.Count >= 40, $"{name} is built of only {renderers.Count} shapes");
        Assert.Contains(renderers, r => r.material is { transparent: true } glass && glass != mud);
        Assert.NotEmpty(v.Driver.RoadParticles);
        Assert.All(v.Driver.RoadParticles, p => Assert.True(p.isPlaying));
        Assert.NotEmpty(v.Driver.mudParticles);
        Assert.All(v.Driver.mudParticles, m => Assert.False(m.ActiveSelf));

        // Every wheel throws spray in water; two headlights shine forward and two tail lights back, from their own ends.
        var splash = root.GetComponent<WheelSplash>()!;
        Assert.Equal(wheels.Select(w => w.wheelCollider), splash.wheels);
        Assert.NotNull(splash.splash);
        var lamps = root.GetComponentsInChildren<Lamp>();
        var forward = Vector3.Transform(-Vector3.UnitZ, v.Body.rotation);
        var ahead = lamps.Where(l => Vector3.Dot(l.WorldFacing, forward) > 0.99f).ToList();
        var behind = lamps.Where(l => Vector3.Dot(l.WorldFacing, forward) < -0.99f).ToList();
        Assert.Equal(2, ahead.Count);
        Assert.Equal(2, behind.Count);
        Assert.Equal(4, lamps.Count);
        var middle = box.center;
        Assert.All(ahead, l => Assert.True(Vector3.Dot(l.Transform.Position - middle, forward) > 0.4f * box.size.Z, $"{name}: a headlight is not at the front"));
        Assert.All(behind, l => Assert.True(Vector3.Dot(l.Transform.Position - middle, forward) < -0.4f * box.size.Z, $"{name}: a tail light is not at the back"));
        Assert.All(lamps, l => Assert.NotEqual(Color.Black, l.GetComponent<MeshRenderer>()!.material!.emission));
    }
}
