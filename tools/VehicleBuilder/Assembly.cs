/*
 * Turns a Design into a tree of nodes and components that the game can load as a vehicle template.
 * Build drives it all: it lets the design draw its body, then makes wheels, effects, seats and
 * path, and last adds the root's components, which point at those nodes by Ref and so need them to
 * exist first. Wheels and Effects hand back small records of the nodes they made, so that Build
 * needn't search the tree. Shapes makes the mesh renderers, and its material paths are also how
 * Lamps finds the lights. Forward is -z, right is +x, and y is up.
 */
using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Tools.VehicleBuilder;

/// <summary>
/// Puts a design together as a template: rigid body, gameplay and driving components, anti-roll bars,
/// wheels with their visuals and struts, effects, seats and the boarding path, and the body model.
/// </summary>
static class Assembly
{
    /// <summary>
    /// Must equal Shapes.Material("MudTyre"), the path on the dirt panels and on the mud layer of
    /// tyres that aren't a truck's. The controller is given this path, so changing one without the
    /// other would leave it naming a material those meshes don't use.
    /// </summary>
    public const string MudTyre = "materials/MudTyre.json";
    /// <summary>
    /// The trucks' counterpart for the wheels: their mud layer uses this material while their body
    /// dirt stays on MudTyre, so tread and panels can differ in how muddy they look.
    /// </summary>
    public const string MudTread = "materials/MudTread.json";

    /// <summary>The soft grounds a tyre prints its tread into, and the print's colour on each (alpha: how plain).</summary>
    static List<Rec> TrackGrounds =>
    [
        new(("surface", "physics/mud.json"), ("color", "#3A2B1EBF")),
        new(("surface", "physics/dirt.json"), ("color", "#5E4A3373")),
        new(("surface", "physics/sand.json"), ("color", "#6E5A4066")),
        new(("surface", "physics/gravel.json"), ("color", "#4A443C52")),
        new(("surface", "physics/grass.json"), ("color", "#3F5A2A47")),
    ];

    /// <summary>
    /// Returns the root of a new tree. The order inside matters: child nodes come first because the
    /// components added to the root store their Refs, and Lamps must follow the design's Model call
    /// because it looks through the renderers that call has made.
    /// </summary>
    public static Node Build(Design d)
    {
        var root = new Node(d.Name) { Tag = "Player" };

        var com = root.Child("CenterOfMass", d.CenterOfMass);
        var colliders = root.Child("Colliders");
        // The tag is set here as well as on the root, so the node that holds the box colliders is
        // itself marked as the player.
        colliders.Tag = "Player";
        foreach (var box in d.Colliders) colliders.With(new Comp("BoxCollider", ("center", box.Center), ("size", box.Size)));

        var body = root.Child("Body");
        d.Model(d, body);
        // Adds the glow after the model is complete; a light added to the body later than this
        // would get no halo.
        Lamps(body);

        var wheels = Wheels(d, root.Child("Wheels"));
        var effects = Effects(d, root.Child("Effects"));

        var seats = root.Child("Seats");
        for (var i = 0; i < d.Seats.Length; i++) seats.Child("Seat" + i, d.Seats[i]);

        var path = root.Child("BoardingPath").With(new Comp("WaypointPath"));
        for (var i = 0; i < d.BoardingPath.Length; i++) path.Child("Point" + i, d.BoardingPath[i]);

        root.With(new Comp("Rigidbody",
            ("mass", d.Mass), ("drag", 0.01f), ("angularDrag", 0.5f), ("sleepDisabled", true)));
        // Seats are handed over in the order of d.Seats, so an index into animalPositions is also
        // the number in the seat node's name.
        root.With(new Comp("M_CarController",
            ("animalPositions", seats.Children.Select(s => s.Ref).ToList()),
            ("particle", effects.Coin.Ref),
            ("Insects", effects.Insects.Select(s => s.Ref).ToList()),
            ("CheckPoint_Particles", effects.CheckPoint.Ref)));
        root.With(new Comp("OffroadCarController",
            ("Wheels", wheels.Select(w => new Rec(("wheelCollider", w.Node.Ref), ("Steering", w.Axle.Steers))).ToList()),
            ("MotorPower", d.MotorPower),
            ("SteeringAngle", d.SteeringAngle),
            ("BrakingTorque", d.BrakingTorque),
            ("MaxSpeed", d.MaxSpeed),
            ("CenterOfMass", com.Ref),
            ("col", "#5B463200"),
            ("MudMatTyreMaterial", MudTyre),
            ("RoadParticles", effects.Dust.Select(s => s.Ref).ToList()),
            ("mudParticles", effects.Mud.Select(s => s.Ref).ToList())));
        // The offroad trucks' treads take mud of their own, and a mud patch holds them back harder.
        if (d.Kind == Kind.Truck)
            root.With(new Comp("MudMatTyre", ("col", "#4A382600"), ("MudMatTyreMaterial", MudTread)));
        // One bar for each axle, joining its two wheels.
        foreach (var axle in d.Axles)
        {
            // Wheels adds the left wheel of an axle before the right one, so pair[0] is left and
            // pair[1] is right. An axle with fewer than two wheels in the list would make the
            // indexing below throw.
            var pair = wheels.Where(w => w.Axle == axle).ToArray();
            // Stiffness grows with the mass, so a heavier design keeps a similar roll: 400 per
            // tonne at 8000 kg gives 400 * 8000 / 1000 = 3200.
            root.With(new Comp("AntiRollBar",
                ("wheelLeft", pair[0].Node.Ref), ("wheelRight", pair[1].Node.Ref), ("stiffness", MathF.Round(d.RollBarPerTonne * d.Mass / 1000f))));
        }
        var squeal = effects.Squeal;
        // One audio source serves all the wheels; it loops from volume 0, so nothing is heard
        // until the volume is raised.
        root.With(new Comp("TyreSqueal", ("wheels", wheels.Select(w => w.Node.Ref).ToList()), ("source", squeal.Ref)));
        root.With(new Comp("SkidMarks", ("wheels", wheels.Select(w => w.Node.Ref).ToList()), ("width", d.WheelWidth)));
        root.With(new Comp("WheelSplash", ("wheels", wheels.Select(w => w.Node.Ref).ToList()), ("splash", effects.Splash.Ref)));
        root.With(new Comp("TyreTracks", ("wheels", wheels.Select(w => w.Node.Ref).ToList()), ("width", d.WheelWidth),
            ("material", "materials/tyreTrack.json"), ("grounds", TrackGrounds)));
        // The three wheel lists run in parallel, all taken from the same list in the same order,
        // so index i means one wheel in each. strutMeshLength has to match the height of 1 that
        // Wheels gives the strut cylinder, since the strut's length is set by scaling that mesh.
        root.With(new Comp("VehicleSuspensionAnimator",
            ("wheels", wheels.Select(w => w.Node.Ref).ToList()),
            ("wheelVisuals", wheels.Select(w => w.Visual.Ref).ToList()),
            ("struts", wheels.Select(w => w.Strut.Ref).ToList()),
            ("strutMeshLength", 1f),
            ("body", body.Ref),
            ("rollPerG", d.RollPerG),
            ("pitchPerG", d.PitchPerG),
            ("swayPivotHeight", d.MountHeight)));
        return root;
    }

    /// <summary>
    /// Ties a wheel's collider node to its axle, to the visual that moves with the suspension and
    /// to its strut. Visual and Strut are both children of Node, so their positions are relative to
    /// the mount.
    /// </summary>
    sealed record Wheel(Axle Axle, Node Node, Node Visual, Node Strut);

    /// <summary>The suspension of one wheel carries the vehicle's weight shared evenly over its wheels.</summary>
    public static JointSpring Spring(Design d) => JointSpring.ForSprungMass(d.Mass / d.WheelCount, d.SpringFrequency, d.DampingRatio);

    /// <summary>
    /// Makes two wheels for each axle, in the order of d.Axles with left before right. Build relies
    /// on that order for the anti-roll bars.
    /// </summary>
    static List<Wheel> Wheels(Design d, Node parent)
    {
        // Computed once, as all the wheels share the load equally: 8000 kg on four wheels is 2000
        // kg of sprung mass on each spring.
        var spring = Spring(d);
        var list = new List<Wheel>();
        var r = d.WheelRadius;
        var w = d.WheelWidth;
        foreach (var axle in d.Axles)
        {
            foreach (var (side, x) in new[] { ("Left", -0.5f * d.Track), ("Right", 0.5f * d.Track) })
            {
                // The node sits at the suspension mount, not at the wheel's centre. With a mount
                // height of 0.65 and a travel of 0.3 the wheel's centre rests at 0.65 - 0.15 =
                // 0.5.
                var node = parent.Child(axle.Name + side, new Vector3(x, d.MountHeight, axle.Z));
                // The cornering limit is given in g and stored as an acceleration: 0.6 g becomes
                // 0.6 * 9.81 = 5.89 after rounding to two places.
                node.With(new Comp("WheelCollider",
                    ("radius", r), ("mass", d.WheelMass), ("suspensionDistance", d.Travel),
                    ("suspensionSpring", new Rec(("spring", MathF.Round(spring.spring)), ("damper", MathF.Round(spring.damper)), ("targetPosition", spring.targetPosition))),
                    ("steerSpeed", d.SteerSpeed), ("steerFadeSpeed", d.SteerFadeSpeed), ("centreSpeed", d.CentreSpeed),
                    ("maxCornerPull", MathF.Round(d.CornerPullG * 9.81f, 2)), ("cornerPullFadeSpeed", d.CornerPullFadeSpeed)));

                // At rest the wheel hangs half its travel below the mount; the animator moves it from there.
                var visual = node.Child("Visual", new Vector3(0f, -0.5f * d.Travel, 0f));
                // Tyre, rim and hub are generated with their axle along y; a quarter turn about z
                // lays it along x, across the vehicle.
                var across = new Vector3(0f, 0f, 90f);
                // The tyre's hole (0.56 r) is slightly smaller than the rim (0.58 r), so the two
                // overlap and no gap shows. With r = 0.5 that is 0.28 against 0.29.
                Shapes.Tyre(visual, "Tyre", "tyre", r, w, 0.56f * r, 36, across);
                Shapes.Rim(visual, "Rim", "VehicleRim", 0.58f * r, w - 0.03f, 24, across);
                Shapes.Box(visual, "Spoke", "VehicleTrim", Vector3.Zero, new Vector3(w - 0.02f, 0.07f, 0.84f * r));
                // Wider than the tyre by 0.01 on each side, so the hub shows in front of the rim,
                // which is set in by 0.015.
                Shapes.Cylinder(visual, "Hub", "VehicleChrome", Vector3.Zero, 0.18f * r, w + 0.02f, 12, across);
                // Mud clings to the tread: a see-through copy of the tyre a little larger.
                Shapes.NoShadow(Shapes.Tyre(visual, "Mud", d.Kind == Kind.Truck ? "MudTread" : "MudTyre", r + 0.015f, w + 0.02f, 0.55f * r, 36, across));

                // The wheel isn't in the list yet, so Count is its zero-based index and gives each
                // wheel a seed of its own.
                WheelEffects(node, d, seed: list.Count);

                // Points from the wheel towards the middle of the vehicle: +1 for a left wheel, -1
                // for a right one, so the strut stands on the inner side of the tyre.
                var inward = x < 0f ? 1f : -1f;
                var rest = 0.5f * d.Travel;
                var strut = Shapes.Cylinder(node, "Strut", "VehicleChrome", new Vector3(inward * (0.5f * w + 0.12f), -0.5f * rest, 0f), 0.06f, 1f, 6);
                // The mesh is 1 long and centred on its node, so scaling by rest and placing it at
                // half of rest makes it reach from the mount to the wheel's centre. With a travel
                // of 0.3, rest is 0.15 and the strut runs from 0 to -0.15.
                strut.Scale = new Vector3(1f, rest, 1f);
                list.Add(new Wheel(axle, node, visual, strut));
            }
        }
        return list;
    }

    /// <summary>Road materials besides the paved road: the probe sprays mud only off them.</summary>
    static readonly string[] OtherRoads = ["physics/dirt.json", "physics/gravel.json", "physics/grass.json", "physics/sand.json", "physics/rock.json"];

    /// <summary>
    /// A wheel's own kick-up behind its tread, switched by the ground under it: a little dust off the road,
    /// clods of mud off anything else (the mud beds, the fords).
    /// </summary>
    static void WheelEffects(Node wheel, Design d, int seed)
    {
        // Height of the ground below the mount with the suspension at rest: a travel of 0.3 and a
        // radius of 0.5 give -(0.15 + 0.5) = -0.65.
        var ground = -(0.5f * d.Travel + d.WheelRadius);
        var behind = new Vector3(0f, ground + 0.12f, 0.7f * d.WheelRadius);
        // Hung on the wheel node and not on Visual, so the emitter doesn't turn or bob with the
        // tyre. Seeds from 100 for dust and from 200 for spray keep the wheels' particles from
        // repeating each other.
        var dust = wheel.Child("WheelDust", behind, new Vector3(35f, 0f, 0f)).With(new Comp("ParticleSystem",
            ("rate", 5f), ("lifetime", 1f), ("speed", 1.1f), ("spread", 35f), ("gravity", -0.02f), ("drag", 0.9f),
            ("startSize", 0.22f), ("endSize", 0.8f), ("startColor", "#C9B48A66"), ("endColor", "#DCEBF500"), ("maxParticles", 12), ("seed", 100 + seed)));
        var spray = wheel.Child("WheelSpray", behind, new Vector3(60f, 0f, 0f)).With(new Comp("ParticleSystem",
            ("rate", 18f), ("lifetime", 0.7f), ("speed", 3f), ("spread", 30f), ("gravity", 1f), ("drag", 0.3f),
            ("startSize", 0.12f), ("endSize", 0.07f), ("startColor", "#4A3826FF"), ("endColor", "#4A382600"), ("shape", "Cube"), ("maxParticles", 20), ("seed", 200 + seed),
            ("playOnAwake", false)));
        wheel.With(new Comp("WheelRayCaster",
            ("physicMaterial", "physics/road.json"), ("roadMaterials", OtherRoads.ToList()),
            ("roadParticle", dust.Ref), ("mudsParticle", spray.Ref)));
    }

    /// <summary>
    /// The effect nodes Build wires up: coin, checkpoint and insects for M_CarController, dust and
    /// mud for OffroadCarController, and one squeal and one splash shared by all the wheels.
    /// </summary>
    sealed record EffectSet(Node[] Dust, Node[] Mud, Node Coin, Node CheckPoint, Node[] Insects, Node Squeal, Node Splash);

    /// <summary>The lamps' glow at dusk and in rain: a halo over every headlight (forward) and tail light (back).</summary>
    static void Lamps(Node node)
    {
        // Visits the children first, over a copy of the list, down to the leaves, so lights nested
        // in groups are found too.
        foreach (var child in node.Children.ToList()) Lamps(child);
        // A node without a renderer or a material field yields null here, which matches neither
        // lamp. The comparison is on the full path, as that is what Shapes stores in the field.
        var material = node.Components.FirstOrDefault(c => c.Type == "MeshRenderer")?.Fields.FirstOrDefault(f => f.Key == "material").Value as string;
        if (material == Shapes.Material("VehicleHeadlight"))
            node.With(new Comp("Lamp", ("color", "#FFF4C8"), ("size", 1.1f), ("facing", new Vector3(0f, 0f, -1f)), ("reach", 11f)));
        else if (material == Shapes.Material("VehicleTailLight"))
            node.With(new Comp("Lamp", ("color", "#E0413C"), ("size", 0.6f), ("facing", new Vector3(0f, 0f, 1f))));
    }

    static EffectSet Effects(Design d, Node parent)
    {
        // Just behind the rear tyres' tread: a rear axle at z = 2.5 with a radius of 0.5 puts the
        // emitters at 3.2.
        var behind = d.RearAxleZ + d.WheelRadius + 0.2f;
        var dust = new List<Node>();
        var mud = new List<Node>();
        // Counts up through the effects in the order they are made: 1 to 4 for dust and mud, 5
        // coin, 6 checkpoint, then the swarms, and the splash last. Inserting an effect shifts the
        // seeds after it.
        var seed = 1;
        foreach (var (side, x) in new[] { ("Left", -0.5f * d.Track), ("Right", 0.5f * d.Track) })
        {
            dust.Add(parent.Child("RoadDust" + side, new Vector3(x, 0.25f, behind), new Vector3(40f, 0f, 0f)).With(new Comp("ParticleSystem",
                ("rate", 12f), ("lifetime", 1.4f), ("speed", 1.6f), ("spread", 30f), ("gravity", -0.03f), ("drag", 0.8f),
                ("startSize", 0.35f), ("endSize", 1.4f), ("startColor", "#C9B48A99"), ("endColor", "#DCEBF500"), ("maxParticles", 40), ("seed", seed++))));
            mud.Add(parent.Child("MudSpray" + side, new Vector3(x, 0.3f, behind), new Vector3(55f, 0f, 0f)).With(new Comp("ParticleSystem",
                ("rate", 36f), ("lifetime", 0.8f), ("speed", 3.5f), ("spread", 25f), ("gravity", 1f), ("drag", 0.3f),
                ("startSize", 0.14f), ("endSize", 0.08f), ("startColor", "#5B4632FF"), ("endColor", "#5B463200"), ("shape", "Cube"), ("maxParticles", 60), ("seed", seed++))));
        }
        // Half a unit above the roof, so the bursts aren't hidden inside the body.
        var top = new Vector3(0f, d.RoofHeight + 0.5f, 0f);
        var coin = parent.Child("CoinBurst", top).With(Burst("#FFD447FF", "#FFD44700", seed++));
        var check = parent.Child("CheckPointBurst", top).With(Burst("#2BB3A3FF", "#6DBE4500", seed++));
        var insects = parent.Child("Insects");
        var swarms = new List<Node>();
        for (var i = 0; i < d.InsectSpots.Length; i++)
            swarms.Add(insects.Child("Swarm" + i, d.InsectSpots[i]).With(new Comp("ParticleSystem",
                ("playOnAwake", false), ("rate", 16f), ("lifetime", 2.5f), ("speed", 0.6f), ("speedVariation", 0.8f), ("spread", 180f),
                ("gravity", -0.01f), ("drag", 0.5f), ("startSize", 0.06f), ("endSize", 0.05f), ("startColor", "#1C232CFF"), ("endColor", "#1C232C00"),
                ("shape", "Cube"), ("maxParticles", 50), ("seed", seed++))));
        // The tyres' squeal, from under the middle of the vehicle.
        var squeal = parent.Child("TyreSqueal", new Vector3(0f, 0.4f, 0f)).With(new Comp("AudioSource",
            ("clip", "sounds/tyreSkid.wav"), ("loop", true), ("volume", 0f)));
        // Spray thrown up where the wheels meet water, emitted at each wheel by WheelSplash.
        var splash = parent.Child("WaterSplash").With(new Comp("ParticleSystem",
            ("playOnAwake", false), ("loop", false), ("rate", 0f), ("lifetime", 0.9f), ("speed", 3.6f), ("speedVariation", 0.5f), ("spread", 40f),
            ("gravity", 1f), ("drag", 0.4f), ("startSize", 0.3f), ("endSize", 0.75f), ("startColor", "#EEF5F9E6"), ("endColor", "#B9D6E600"),
            ("maxParticles", 240), ("seed", seed++)));
        return new EffectSet([.. dust], [.. mud], coin, check, [.. swarms], squeal, splash);
    }

    /// <summary>
    /// A single puff of 28 particles with no steady rate, not started on load. The end colours
    /// passed in have zero alpha, so the pieces fade out as they shrink.
    /// </summary>
    static Comp Burst(string start, string end, int seed) => new("ParticleSystem",
        ("playOnAwake", false), ("loop", false), ("duration", 0.6f), ("rate", 0f), ("burst", 28), ("lifetime", 0.9f), ("speed", 4.5f),
        ("spread", 70f), ("gravity", 0.8f), ("drag", 0.6f), ("startSize", 0.2f), ("endSize", 0.05f), ("startColor", start), ("endColor", end),
        ("shape", "Cube"), ("maxParticles", 40), ("seed", seed));
}

/// <summary>Mesh renderers with generated shapes.</summary>
static class Shapes
{
    /// <summary>
    /// The one place a material's short name becomes a path: "VehicleRim" gives
    /// "materials/VehicleRim.json". Lamps compares against the same result, so the two can't drift
    /// apart.
    /// </summary>
    public static string Material(string name) => $"materials/{name}.json";

    public static Node Box(Node parent, string name, string material, Vector3 position, Vector3 size, Vector3? rotation = null) =>
        parent.Child(name, position, rotation).With(new Comp("MeshRenderer",
            ("material", Material(material)), ("shape", new Rec(("kind", "Box"), ("size", size)))));

    /// <summary>
    /// The cylinder's axis is y until the rotation is applied; callers wanting a wheel-like part
    /// turn it 90 degrees about z.
    /// </summary>
    public static Node Cylinder(Node parent, string name, string material, Vector3 position, float radius, float height, int segments, Vector3? rotation = null) =>
        parent.Child(name, position, rotation).With(new Comp("MeshRenderer",
            ("material", Material(material)), ("shape", new Rec(("kind", "Cylinder"), ("radius", radius), ("height", height), ("segments", segments)))));

    /// <summary>A box with rounded edges of the given radius, smooth shaded.</summary>
    public static Node Rounded(Node parent, string name, string material, Vector3 position, Vector3 size, float bevel, Vector3? rotation = null) =>
        parent.Child(name, position, rotation).With(new Comp("MeshRenderer",
            ("material", Material(material)), ("shape", new Rec(("kind", "RoundedBox"), ("size", size), ("bevel", bevel)))));

    /// <summary>A rounded box given by its two opposite corners.</summary>
    public static Node RoundedSpan(Node parent, string name, string material, Vector3 from, Vector3 to, float bevel) =>
        Rounded(parent, name, material, (from + to) * 0.5f, Vector3.Abs(to - from), bevel);

    /// <summary>A tyre with tread blocks, its axle along y before the rotation.</summary>
    public static Node Tyre(Node parent, string name, string material, float radius, float width, float inner, int segments, Vector3 rotation) =>
        parent.Child(name, Vector3.Zero, rotation).With(new Comp("MeshRenderer",
            ("material", Material(material)), ("shape", new Rec(("kind", "Tyre"), ("radius", radius), ("height", width), ("inner", inner), ("segments", segments)))));

    /// <summary>A dished wheel rim, its axle along y before the rotation.</summary>
    public static Node Rim(Node parent, string name, string material, float radius, float width, int segments, Vector3 rotation) =>
        parent.Child(name, Vector3.Zero, rotation).With(new Comp("MeshRenderer",
            ("material", Material(material)), ("shape", new Rec(("kind", "Rim"), ("radius", radius), ("height", width), ("segments", segments)))));

    /// <summary>A wheel arch: half a ring over a wheel whose centre is at position, running across the vehicle.</summary>
    public static Node Arch(Node parent, string name, string material, Vector3 position, float outer, float inner, float width) =>
        parent.Child(name, position).With(new Comp("MeshRenderer",
            ("material", Material(material)), ("shape", new Rec(("kind", "Arch"), ("radius", outer), ("inner", inner), ("height", width), ("segments", 20)))));

    /// <summary>A renderer that casts no shadow (the see-through mud layers).</summary>
    public static Node NoShadow(Node node)
    {
        // Works on the first component, so call it straight on a node that one of the shape
        // methods has just returned. The record is replaced by a copy with one more field; a node
        // without components would throw here.
        node.Components[0] = node.Components[0] with { Fields = [.. node.Components[0].Fields, ("castShadows", false)] };
        return node;
    }

    /// <summary>A box given by its two opposite corners.</summary>
    public static Node Span(Node parent, string name, string material, Vector3 from, Vector3 to) =>
        Box(parent, name, material, (from + to) * 0.5f, Vector3.Abs(to - from));
}
