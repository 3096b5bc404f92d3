/*
 * Holds the finished design of each vehicle and the recipe for its body. The All array calls one
 * factory method per vehicle as the class is initialised, and Program walks it to write the
 * templates, the menu data and the README. A factory fills in the figures straight away but only
 * stores Model, a delegate that adds the parts under the body node it is handed when it is called.
 * The same measurements stand by hand in the shell or cab, the colliders, the seats, the boarding
 * path and the model, so changing one of them means changing the others with it.
 */
using System.Numerics;
using static Ridgehaul.Tools.VehicleBuilder.Shapes;

namespace Ridgehaul.Tools.VehicleBuilder;

/// <summary>
/// The six vehicles, in vehicle index order. Motor power is chosen for a standing-start pull of a few
/// m/s², so every vehicle settles at about nine tenths of its top speed on flat ground; brakes hold on a 15°
/// slope with room to spare and stop short of locking on dry ground.
/// </summary>
static class Fleet
{
    /// <summary>
    /// The position in this array is the vehicle index, which the README says the saved current
    /// vehicle uses too, so a reorder or an insertion in the middle would make an existing save
    /// point at another vehicle. The order of the factory methods below has no effect.
    /// </summary>
    public static readonly Design[] All = [CityBus(), CargoTruck(), SchoolBus(), LogTruck(), CoachBus(), DumpTruck()];

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Motor and brake figures are torques per wheel, so the pull is 4 × 3550 / 0.52 / 12000 ≈ 2.28
    /// m/s² and the braking 4 × 4750 / 0.52 / 12000 ≈ 3.04 m/s². Holding on a 15° slope takes 9.81
    /// × sin 15° ≈ 2.54 m/s², which leaves about a fifth in hand. A change of Mass or WheelRadius
    /// shifts both results.
    /// </summary>
    static Design CityBus()
    {
        // The two colliders below repeat these numbers: the lower box runs from 0.48 m up to Belt
        // (1.015 + 1.07 / 2 = 1.55), the upper one from there to RoofTop (2.2 + 1.3 / 2 = 2.85),
        // and both span Front to Rear. The boarding path enters at z = −4.75, the middle of the
        // first door.
        var shell = new BusShell
        {
            Paint = "VehiclePaintTeal", Accent = "VehiclePaintAmber", Pillars = "VehiclePaintTeal", Width = 2.5f, Front = -5.5f, Rear = 5.5f,
            Belt = 1.55f, WindowTop = 2.55f, RoofTop = 2.85f, Doors = [(-5.3f, -4.2f), (-0.6f, 0.6f)],
        };
        // Rows makes two seats for each z, so the four rows here give eight. The seat height of
        // 1.25 is also the height the boarding path climbs to, so the two have to move together.
        return new Design
        {
            Name = "CityBus", DisplayName = "City Bus", Kind = Kind.Bus, Price = 0,
            About = "City bus: 12 t, two axles, low and steady, two doors on the kerb side.",
            Mass = 12_000f, MotorPower = 3_550f, MaxSpeed = 20f, BrakingTorque = 4_750f, SteeringAngle = 34f,
            // The longest of the two-axle vehicles swings the most: its lock narrows from a lower speed.
            CornerPullFadeSpeed = 5.6f,
            Axles = [new("Front", -3.4f, true), new("Rear", 2.9f, false)],
            Track = 2.1f, WheelRadius = 0.52f, WheelWidth = 0.36f, WheelMass = 200f,
            CenterOfMass = V(0f, 0.6f, -0.2f),
            Colliders = [new(V(0f, 1.015f, 0f), V(2.5f, 1.07f, 11f)), new(V(0f, 2.2f, 0f), V(2.5f, 1.3f, 11f))],
            Model = (d, body) =>
            {
                shell.Build(d, body);
                // The unit stands on the roof: its underside is at 2.98 − 0.26 / 2 = 2.85, which
                // is RoofTop. Its top at 3.11 sets the RoofHeight of 3.1.
                Rounded(body, "AirCon", "VehiclePaintWhite", V(0f, 2.98f, 0.8f), V(1.5f, 0.26f, 2.4f), 0.1f);
                // The unit's front face is at z = 0.8 − 1.2 = −0.4, so a grille centred at −0.42
                // stands out of it instead of being buried.
                Box(body, "AirConGrille", "VehicleTrim", V(0f, 3.0f, -0.42f), V(1.3f, 0.16f, 0.05f));
            },
            Seats = Rows(1.25f, -2.6f, -1.6f, 1.4f, 2.4f),
            BoardingPath = [V(2.1f, 0f, -4.75f), V(1.1f, 1.25f, -4.75f), V(0f, 1.25f, -4.1f)],
            InsectSpots = [V(-1.6f, 2.5f, -4.5f), V(1.6f, 2.5f, 0f), V(0f, 3.3f, 4f)],
            RoofHeight = 3.1f, Length = 11f,
        };
    }

    /// <summary>
    /// The shell is not centred on the origin, because the bonnet takes up the front: shell and
    /// colliders cover z from −3.6 to 5, centred at 0.7, and a third box covers the bonnet from
    /// −5.1 to −3.6. Length runs from the bumper at −5.32 to the rear at 5, about 10.3.
    /// </summary>
    static Design SchoolBus()
    {
        var shell = new BusShell
        {
            Paint = "VehiclePaintAmber", Accent = "VehicleTrim", Pillars = "VehicleTrim", Width = 2.45f, Front = -3.6f, Rear = 5f,
            Belt = 1.6f, WindowTop = 2.45f, RoofTop = 2.75f, PillarPitch = 1.1f, FlatFront = false, Doors = [(-2.55f, -1.65f)],
        };
        // The pull is 4 × 3400 / 0.5 / 10000 = 2.72 m/s², more than the city bus has in spite of
        // the lower motor figure, because the bus is lighter and its wheels smaller.
        return new Design
        {
            Name = "SchoolBus", DisplayName = "School Bus", Kind = Kind.Bus, Price = 5_000,
            About = "School bus: 10 t, two axles, a bonnet in front, quick off the line and tight in turns.",
            Mass = 10_000f, MotorPower = 3_400f, MaxSpeed = 18f, BrakingTorque = 3_900f, SteeringAngle = 36f,
            Axles = [new("Front", -3.3f, true), new("Rear", 3f, false)],
            Track = 2.05f, WheelRadius = 0.5f, WheelWidth = 0.34f,
            CenterOfMass = V(0f, 0.58f, -0.3f),
            Colliders =
            [
                new(V(0f, 1.04f, 0.7f), V(2.45f, 1.12f, 8.6f)), new(V(0f, 2.175f, 0.7f), V(2.45f, 1.15f, 8.6f)),
                new(V(0f, 1.3f, -4.35f), V(2.1f, 0.8f, 1.5f)),
            ],
            Model = (d, body) =>
            {
                shell.Build(d, body);
                // The bonnet ends at z = −3.5, 10 cm inside the shell that starts at −3.6, so no
                // gap shows between the two.
                RoundedSpan(body, "Bonnet", "VehiclePaintAmber", V(-1.05f, 0.9f, -5.1f), V(1.05f, 1.72f, -3.5f), 0.24f);
                // The ridge starts at 1.6, inside the bonnet whose top is at 1.72, so only its
                // upper 8 cm show.
                RoundedSpan(body, "BonnetRidge", "VehiclePaintAmber", V(-0.8f, 1.6f, -5f), V(0.8f, 1.8f, -3.5f), 0.09f);
                BusShell.Grille(body, V(0f, 1.26f, -5.12f), 1.2f, 0.56f);
                RoundedSpan(body, "BumperFront", "VehicleTrim", V(-1.25f, 0.5f, -5.32f), V(1.25f, 0.8f, -5.08f), 0.1f);
                Box(body, "Plate", "VehiclePaintWhite", V(0f, 0.65f, -5.33f), V(0.5f, 0.14f, 0.02f));
                foreach (var (side, s) in BusShell.Sides)
                {
                    // The quarter turn about x points the cylinder along the vehicle. The lens
                    // front is at −5.15 and that of the wider bezel at −5.125, so the bezel shows
                    // as a ring behind the lens.
                    Cylinder(body, "Headlight" + side, "VehicleHeadlight", V(s * 0.9f, 1.3f, -5.12f), 0.12f, 0.06f, 20, V(90f, 0f, 0f));
                    Cylinder(body, "HeadlightBezel" + side, "VehicleChrome", V(s * 0.9f, 1.3f, -5.1f), 0.15f, 0.05f, 20, V(90f, 0f, 0f));
                    // Where s is negative the first corner has the larger x, so this relies on
                    // RoundedSpan taking its corners in either order.
                    RoundedSpan(body, "Fender" + side, "VehiclePaintAmber", V(s * 0.82f, 0.98f, -4.1f), V(s * 1.24f, 1.14f, -2.55f), 0.07f);
                    BusShell.Mirror(body, side, s * 1.225f, 2.1f, -3.3f);
                }
                Box(body, "Sign", "VehicleSign", V(0f, 2.6f, -3.63f), V(1.5f, 0.2f, 0.05f));
                // The stripe is one box through the whole body, 1 cm wider than the shell on each
                // side (1.235 against 2.45 / 2 = 1.225), so only its edges come out of the paint.
                Span(body, "StripeLow", "VehicleTrim", V(-1.235f, 1.42f, -3.55f), V(1.235f, 1.5f, 4.95f));
                // The turn about z makes the disc face sideways. It hangs on the left, across from
                // the door at +x, and the arm behind it reaches forward to z = −2.77, inside the
                // disc's edge at −2.66.
                Cylinder(body, "StopSign", "VehiclePaintRed", V(-1.3f, 1.95f, -2.9f), 0.24f, 0.03f, 8, V(0f, 0f, 90f));
                Box(body, "StopArm", "VehicleTrim", V(-1.26f, 1.95f, -2.62f), V(0.04f, 0.05f, 0.3f));
            },
            Seats = Rows(1.22f, -1f, 0.2f, 1.4f, 2.6f),
            BoardingPath = [V(2.1f, 0f, -2.1f), V(1f, 1.22f, -2.1f), V(0f, 1.22f, -1.5f)],
            InsectSpots = [V(-1.6f, 2.4f, -3f), V(1.6f, 2.4f, 1f), V(0f, 3.1f, 4.2f)],
            RoofHeight = 2.75f, Length = 10.3f,
        };
    }

    /// <summary>
    /// Six wheels share the work, so a small torque per wheel is enough: 6 × 2550 / 0.55 / 15000 ≈
    /// 1.85 m/s² of pull and 6 × 4000 / 0.55 / 15000 ≈ 2.91 m/s² of braking.
    /// </summary>
    static Design CoachBus()
    {
        // Belt and RoofTop are again the seams of the colliders, at 1.75 and 3.3. The second door
        // also decides which luggage bay is left out in the model below.
        var shell = new BusShell
        {
            Paint = "VehiclePaintWhite", Accent = "VehiclePaintRed", Pillars = "VehicleTrim", Width = 2.55f, Front = -6.2f, Rear = 6.2f,
            Belt = 1.75f, WindowTop = 2.95f, RoofTop = 3.3f, PillarPitch = 2.4f, ArchHalf = 0.7f,
            Doors = [(-6f, -5.3f), (0.4f, 1.4f)],
        };
        return new Design
        {
            Name = "CoachBus", DisplayName = "Coach", Kind = Kind.Bus, Price = 12_000,
            About = "Coach: 15 t on three axles, the fastest of the fleet, luggage bays under a long band of tinted glass.",
            Mass = 15_000f, MotorPower = 2_550f, MaxSpeed = 25f, BrakingTorque = 4_000f, SteeringAngle = 30f,
            Axles = [new("Front", -4.5f, true), new("Rear", 2.6f, false), new("Tag", 3.95f, false)],
            Track = 2.15f, WheelRadius = 0.55f, WheelWidth = 0.36f, WheelMass = 210f,
            CenterOfMass = V(0f, 0.62f, 0.3f),
            Colliders = [new(V(0f, 1.115f, 0f), V(2.55f, 1.27f, 12.4f)), new(V(0f, 2.525f, 0f), V(2.55f, 1.55f, 12.4f))],
            Model = (d, body) =>
            {
                shell.Build(d, body);
                // The cap is sunk 5 cm into the roof at 3.3, and its top is the RoofHeight of
                // 3.45.
                RoundedSpan(body, "RoofCap", "VehiclePaintWhite", V(-1.1f, 3.25f, -5f), V(1.1f, 3.45f, 5.5f), 0.09f);
                // The coach line's colours: a broad red band under the windows over a thin teal line.
                Box(body, "LiveryBand", "VehiclePaintRed", V(0f, 1.5f, 0f), V(2.57f, 0.26f, 12.0f));
                // At 2.57 wide both bands stand 1 cm out of each side of the 2.55 shell; at the
                // same width their faces would coincide with the paint.
                Box(body, "LiveryLine", "VehiclePaintTeal", V(0f, 1.3f, 0f), V(2.57f, 0.07f, 12.0f));
                // Bay centres along z, 1.85 apart for lids 1.7 long, which leaves 15 cm between
                // them. Together they cover −3.6 to 1.8, between the front wheels, ending at
                // −3.95, and the rear ones, starting at 2.05.
                var bays = new[] { -2.75f, -0.9f, 0.95f };
                foreach (var (side, s) in BusShell.Sides)
                    for (var i = 0; i < bays.Length; i++)
                    {
                        // On the right the last bay would cover z from 0.1 to 1.8, right over the
                        // door from 0.4 to 1.4.
                        if (s > 0f && i == 2) continue; // the middle door
                        Box(body, $"Bay{i}{side}", "VehicleChrome", V(s * 1.29f, 0.88f, bays[i]), V(0.03f, 0.62f, 1.7f));
                    }
            },
            Seats = Rows(1.35f, -3.4f, -2.2f, -1f, 2.6f),
            BoardingPath = [V(2.2f, 0f, -5.65f), V(1.1f, 1.35f, -5.65f), V(0f, 1.35f, -4.9f)],
            InsectSpots = [V(-1.7f, 2.9f, -5f), V(1.7f, 2.9f, 0.5f), V(0f, 3.8f, 5f)],
            RoofHeight = 3.45f, Length = 12.4f,
        };
    }

    /// <summary>
    /// The three colliders follow the cab, the cargo box and the chassis. The cargo one, for
    /// instance, reaches from 2.425 − 2.55 / 2 = 1.15 to 3.7, the same heights as the CargoBox
    /// span. Passengers board from behind, so the path starts at z = 5.4 and climbs to the box
    /// floor.
    /// </summary>
    static Design CargoTruck()
    {
        var cab = new Cab { Paint = "VehiclePaintRed", Stripe = "VehiclePaintWhite", Width = 2.4f, Front = -4.3f, Back = -2.3f, Bottom = 1.2f, Top = 3f };
        return new Design
        {
            Name = "CargoTruck", DisplayName = "Cargo Truck", Kind = Kind.Truck, Price = 2_500,
            About = "Cargo truck: 9 t, two axles, a cab-over with a tall white box; light, lively and nimble.",
            Mass = 9_000f, MotorPower = 3_150f, MaxSpeed = 22f, BrakingTorque = 3_500f, SteeringAngle = 36f,
            Axles = [new("Front", -3.3f, true), new("Rear", 2.7f, false)],
            Track = 2f, WheelRadius = 0.5f, WheelWidth = 0.36f, WheelMass = 160f,
            CenterOfMass = V(0f, 0.62f, -0.3f),
            Colliders =
            [
                new(V(0f, 2.1f, -3.3f), V(2.4f, 1.8f, 2f)), new(V(0f, 2.425f, 1.1f), V(2.5f, 2.55f, 6.4f)),
                new(V(0f, 0.935f, 0.05f), V(1.1f, 0.43f, 8.3f)),
            ],
            Model = (d, body) =>
            {
                cab.Build(d, body);
                RoundedSpan(body, "Deflector", "VehiclePaintRed", V(-1.15f, 3.1f, -2.95f), V(1.15f, 3.6f, -2.35f), 0.12f);
                // The heights and ends given here match the third collider, 0.72 to 1.15 and −4.1
                // to 4.2, and the chassis ends where the box begins.
                TruckParts.Chassis(d, body, 0.72f, 1.15f, -4.1f, 4.2f);
                RoundedSpan(body, "CargoBox", "VehiclePaintWhite", V(-1.25f, 1.15f, -2.1f), V(1.25f, 3.7f, 4.3f), 0.06f);
                Box(body, "Stripe", "VehiclePaintAmber", V(0f, 1.6f, 1.1f), V(2.52f, 0.18f, 6.2f));
                Box(body, "StripeThin", "VehiclePaintTeal", V(0f, 1.8f, 1.1f), V(2.52f, 0.06f, 6.2f));
                // Two rear doors over a dark doorway, each hung at its outer edge and swinging out to open.
                Box(body, "Doorway", "VehicleTrim", V(0f, 2.42f, 4.305f), V(2.3f, 2.4f, 0.01f));
                foreach (var (side, s) in BusShell.Sides)
                {
                    // The sign of the angle makes both leaves swing backwards. The right leaf
                    // reaches from its hinge towards −x, which a positive turn carries to +z; the
                    // left one reaches towards +x and needs a negative turn. With the signs
                    // swapped they would swing into the cargo box.
                    var door = DoorLeaf.Hinge(body, "RearDoor" + side, V(s * 1.24f, 2.42f, 4.33f), s < 0 ? -100f : 100f);
                    // Placed from the hinge, not from the body: the centre lies 0.62 towards the
                    // middle, so the right panel covers x from 0.01 to 1.23 and the closed leaves
                    // leave a 2 cm slit.
                    Box(door, "Panel", "VehiclePaintWhite", V(-s * 0.62f, 0f, 0f), V(1.22f, 2.45f, 0.04f));
                    Box(door, "Handle", "VehicleTrim", V(-s * 1.0f, -0.22f, 0.03f), V(0.05f, 0.6f, 0.04f));
                    Box(body, "CornerRear" + side, "VehicleChrome", V(s * 1.24f, 2.42f, 4.28f), V(0.08f, 2.55f, 0.08f));
                    Box(body, "CornerFront" + side, "VehicleChrome", V(s * 1.24f, 2.42f, -2.08f), V(0.08f, 2.55f, 0.08f));
                }
            },
            Seats = Rows(1.2f, 0f, 1.4f, 2.8f),
            BoardingPath = [V(0f, 0f, 5.4f), V(0f, 1.2f, 4.3f), V(0f, 1.2f, 3.4f)],
            InsectSpots = [V(-1.5f, 3.4f, -2f), V(1.5f, 3.4f, 1.5f), V(0f, 4f, 3.8f)],
            RoofHeight = 3.7f, Length = 8.6f,
        };
    }

    /// <summary>
    /// The large motor figure makes up for the mass and the big wheels: 6 × 6950 / 0.62 / 18000 ≈
    /// 3.74 m/s². The bed's collider is one solid block from 1.4 to 3.25, although the model is an
    /// open tray with the seats inside it.
    /// </summary>
    static Design DumpTruck()
    {
        var cab = new Cab { Paint = "VehiclePaintWhite", Stripe = "VehiclePaintAmber", Width = 2.4f, Front = -4.3f, Back = -2f, Bottom = 1.45f, Top = 3.3f };
        return new Design
        {
            Name = "DumpTruck", DisplayName = "Dump Truck", Kind = Kind.Truck, Price = 16_000,
            About = "Dump truck: 18 t on three axles and big tyres; slow, heavy and sure-footed, with an amber tipper.",
            Mass = 18_000f, MotorPower = 6_950f, MaxSpeed = 16f, BrakingTorque = 5_400f, SteeringAngle = 30f,
            Axles = [new("Front", -3f, true), new("Rear", 1.5f, false), new("Tag", 2.9f, false)],
            Track = 2.05f, WheelRadius = 0.62f, WheelWidth = 0.44f, WheelMass = 260f, Travel = 0.32f,
            CenterOfMass = V(0f, 0.72f, 0.2f),
            Colliders =
            [
                new(V(0f, 2.375f, -3.15f), V(2.4f, 1.85f, 2.3f)), new(V(0f, 2.325f, 1.15f), V(2.5f, 1.85f, 5.9f)),
                new(V(0f, 1.125f, 0f), V(1.1f, 0.55f, 8.2f)),
            ],
            Model = (d, body) =>
            {
                cab.Build(d, body);
                TruckParts.Chassis(d, body, 0.85f, 1.4f, -4.1f, 4.1f);
                Span(body, "BedFloor", "VehiclePaintAmber", V(-1.25f, 1.4f, -1.8f), V(1.25f, 1.6f, 4.1f));
                Span(body, "BedFront", "VehiclePaintAmber", V(-1.25f, 1.6f, -1.8f), V(1.25f, 3.25f, -1.62f));
                // The canopy bridges the space between cab and bed: it starts above the cab, whose
                // back is at −2, and ends flush with the rear face of BedFront at −1.62, dipping 3
                // cm into its top.
                RoundedSpan(body, "Canopy", "VehiclePaintAmber", V(-1.2f, 3.22f, -2.6f), V(1.2f, 3.38f, -1.62f), 0.06f);
                // The tailgate is hung at its left edge and swings out to let the passengers climb in.
                var tailgate = DoorLeaf.Hinge(body, "Tailgate", V(-1.25f, 2.2f, 4.05f), -100f);
                // The panel is offset by half its width, so it runs from the hinge at x = −1.25
                // across to 1.25, and its lower edge, 2.2 − 0.6 = 1.6, meets the top of the bed
                // floor.
                Box(tailgate, "Panel", "VehiclePaintAmber", V(1.25f, 0f, 0f), V(2.5f, 1.2f, 0.14f));
                foreach (var (side, s) in BusShell.Sides)
                {
                    Span(body, "BedSide" + side, "VehiclePaintAmber", V(s * 1.13f, 1.6f, -1.8f), V(s * 1.25f, 2.9f, 4.1f));
                    Span(body, "BedRim" + side, "VehicleTrim", V(s * 1.11f, 2.9f, -1.8f), V(s * 1.27f, 2.98f, 4.1f));
                    // Positions along z of the ribs on each side. Each rib's inner face is at x =
                    // 1.28 − 0.03 = 1.25, the outside of the bed wall, and its height fits between
                    // the floor and the rim.
                    var ribs = new[] { 0f, 1.5f, 3f };
                    for (var i = 0; i < ribs.Length; i++)
                        Box(body, $"Rib{side}{i}", "VehicleTrim", V(s * 1.28f, 2.25f, ribs[i]), V(0.06f, 1.25f, 0.1f));
                }
                Cylinder(body, "Ram", "VehicleChrome", V(0f, 1.75f, -1.45f), 0.1f, 0.5f, 6);
            },
            Seats = Rows(1.6f, 0.2f, 1.6f, 3f),
            BoardingPath = [V(0f, 0f, 5.3f), V(0f, 1.6f, 4f), V(0f, 1.6f, 3.2f)],
            InsectSpots = [V(-1.6f, 3.6f, -3f), V(1.6f, 3.2f, 1f), V(0f, 3.6f, 3.6f)],
            RoofHeight = 3.4f, Length = 8.6f,
        };
    }

    /// <summary>
    /// The seats have only two rows, at 3.7 and 4.2, because the logs fill the bed as far as z ≈
    /// 3.27 and the bed ends at 4.4. Longer logs or a shifted load would run into the passengers.
    /// </summary>
    static Design LogTruck()
    {
        var cab = new Cab { Paint = "VehiclePaintTeal", Stripe = "VehiclePaintWhite", Width = 2.4f, Front = -4.8f, Back = -2.5f, Bottom = 1.3f, Top = 3.1f };
        return new Design
        {
            Name = "LogTruck", DisplayName = "Log Truck", Kind = Kind.Truck, Price = 8_000,
            About = "Log truck: 14 t on three axles, a teal cab pulling a flatbed of logs; strong brakes, patient pull.",
            Mass = 14_000f, MotorPower = 3_650f, MaxSpeed = 19f, BrakingTorque = 3_750f, SteeringAngle = 32f,
            Axles = [new("Front", -3.7f, true), new("Rear", 1.6f, false), new("Tag", 2.95f, false)],
            Track = 2.05f, WheelRadius = 0.55f, WheelWidth = 0.4f, WheelMass = 220f,
            CenterOfMass = V(0f, 0.68f, -0.1f),
            Colliders =
            [
                new(V(0f, 2.2f, -3.65f), V(2.4f, 1.8f, 2.3f)), new(V(0f, 2.175f, 1.05f), V(2.5f, 1.75f, 6.7f)),
                new(V(0f, 1.05f, -0.1f), V(1.1f, 0.5f, 9f)),
            ],
            Model = (d, body) =>
            {
                cab.Build(d, body);
                TruckParts.Chassis(d, body, 0.8f, 1.3f, -4.6f, 4.4f);
                Span(body, "Bed", "VehicleTrim", V(-1.25f, 1.3f, -2.3f), V(1.25f, 1.48f, 4.4f));
                Span(body, "Headboard", "VehicleChrome", V(-1.2f, 1.48f, -2.3f), V(1.2f, 3f, -2.18f));
                // The stakes stand on the bed at 1.48, with their inner faces at x = 1.13, clear
                // of the outer logs, which reach 0.64 + 0.3 = 0.94.
                var stakes = new[] { -1.4f, 0.8f, 2.9f };
                foreach (var (side, s) in BusShell.Sides)
                    for (var i = 0; i < stakes.Length; i++)
                        Box(body, $"Stake{side}{i}", "VehicleTrim", V(s * 1.18f, 2.2f, stakes[i]), V(0.1f, 1.45f, 0.1f));
                // Three logs below and two in the hollows above. With a radius of 0.3, centres
                // must be at least 0.6 apart: neighbours are 0.64 apart, and the upper logs lie
                // √(0.32² + 0.52²) ≈ 0.61 from the lower ones.
                var logs = new[] { V(-0.64f, 1.79f, 0f), V(0f, 1.79f, 0f), V(0.64f, 1.79f, 0f), V(-0.32f, 2.31f, 0f), V(0.32f, 2.31f, 0f) };
                for (var i = 0; i < logs.Length; i++)
                {
                    // The list gives only x and y; the shared z is set here. Logs 5.4 long then
                    // cover −2.15 to 3.25, just behind the headboard, whose rear face is at −2.18.
                    var at = logs[i] with { Z = 0.55f };
                    Cylinder(body, "Log" + i, "bark", at, 0.3f, 5.4f, 8, V(90f, 0f, 0f));
                    // The end discs are 2 cm thick and centred 2.71 from the middle, so they lie
                    // against the log's end at 2.7, and their smaller radius leaves a rim of bark.
                    Cylinder(body, $"Log{i}Front", "dirtRoad", at with { Z = 0.55f - 2.71f }, 0.25f, 0.02f, 8, V(90f, 0f, 0f));
                    Cylinder(body, $"Log{i}Back", "dirtRoad", at with { Z = 0.55f + 2.71f }, 0.25f, 0.02f, 8, V(90f, 0f, 0f));
                }
            },
            Seats = Rows(1.48f, 3.7f, 4.2f),
            BoardingPath = [V(0f, 0f, 5.5f), V(0f, 1.48f, 4.3f), V(0f, 1.48f, 3.6f)],
            InsectSpots = [V(-1.6f, 3.4f, -3.5f), V(1.6f, 3.2f, 0.5f), V(0f, 3.5f, 2.5f)],
            RoofHeight = 3.3f, Length = 9.2f,
        };
    }

    /// <summary>Seats in pairs either side of the middle, one pair per row.</summary>
    static Vector3[] Rows(float height, params float[] rows) =>
        [.. rows.SelectMany(z => new[] { V(-0.6f, height, z), V(0.6f, height, z) })];
}
