/*
 * Builds every generated file in memory, then hands the whole list to GeneratedFiles.WriteOrCheck,
 * whose result is the exit code. A bad command line ends with the usage text before anything is
 * built. Each design goes through Assembly.Build to a tree of nodes and through Json.Template to
 * text, while Catalog turns the same designs into the menu data and the README. The performance
 * figures are worked out from the handling numbers, so retuning a vehicle also moves its bars.
 */
using System.Globalization;
using System.Text;
using Ridgehaul.Tools;
using Ridgehaul.Tools.VehicleBuilder;

// Writes the player vehicle templates, their menu data and their README into a TruckPlayer folder.
//   VehicleBuilder [folder]           write the files that differ (default: the repository's content/resources/TruckPlayer)
//   VehicleBuilder --check [folder]   write nothing; exit 1 naming every file that is missing, differs or is not made here

var argumentProblem = ToolCommandLine.ReadCheckAndFolder(args, ["content", "resources", "TruckPlayer"], out var check, out var folder);
// A null problem means the arguments were understood and check and folder can be used.
if (argumentProblem is not null) return Usage(argumentProblem);

// Encodes without a byte order mark, so a file begins with its first visible character.
var utf8 = new UTF8Encoding(false);
// Nothing reaches the disk while this list is being filled, so an exception from a design, such as
// two children of one name, leaves the folder as it was.
var files = new List<GeneratedFile>();
foreach (var d in Fleet.All)
    files.Add(new(d.Name + ".json", utf8.GetBytes(Json.Template(Assembly.Build(d), d.About + "\nWritten by tools/VehicleBuilder: change the design there and run it again."))));
files.Add(new("Vehicles.json", utf8.GetBytes(Catalog.Text(Fleet.All))));
// The README and the menu data take the same array in the same order as the templates, which keeps
// the indices in step.
files.Add(new("README.md", utf8.GetBytes(Catalog.Readme(Fleet.All))));

// The list must be complete by now: the check also reports files in the folder that are not made
// here, so a file forgotten above would be named as foreign.
return GeneratedFiles.WriteOrCheck("VehicleBuilder", folder, files, check, [new OwnedFiles("", "*")],
    "a fresh build", "dotnet run --project tools/VehicleBuilder");

// Code 2 tells a wrong command line apart from the 1 of a failed check. The text goes to the error
// stream, so normal output stays free of it.
static int Usage(string problem)
{
    Console.Error.WriteLine($"VehicleBuilder: {problem}");
    Console.Error.WriteLine("usage: VehicleBuilder [--check] [folder]");
    return 2;
}

/// <summary>The menu's data asset and the folder's README, both from the designs.</summary>
static class Catalog
{
    /// <summary>
    /// Gives floats the same rounding and decimal point as in the templates.
    /// </summary>
    static string N(float f) => Json.Number(f);

    /// <summary>Top speed against 28 m/s.</summary>
    public static float Speed(Design d) => Clamp01(d.MaxSpeed / 28f);

    /// <summary>Standing-start pull of all driven wheels against 5 m/s².</summary>
    public static float Acceleration(Design d) => Clamp01(d.WheelCount * d.MotorPower / d.WheelRadius / d.Mass / 5f);

    /// <summary>Tightest turning circle: 6 m radius or less is 1, 18 m or more is 0.</summary>
    public static float Handling(Design d)
    {
        // Average throws on an empty sequence, so a design needs at least one steering axle and
        // one that does not steer. Several fixed axles count as one at their mean: the dump
        // truck's 1.5 and 2.9 become 2.2.
        var front = d.Axles.Where(a => a.Steers).Average(a => a.Z);
        var rear = d.Axles.Where(a => !a.Steers).Average(a => a.Z);
        // Wheelbase over the tangent of the lock gives the turning radius, with the angle
        // converted from degrees. For the city bus it is 6.3 / tan 34° ≈ 9.34 m.
        var radius = (rear - front) / MathF.Tan(d.SteeringAngle * MathF.PI / 180f);
        // The 12 m between the two limits spread over the whole scale: 9.34 m gives 1 − 3.34 / 12
        // ≈ 0.72, and the coach with about 13.47 m gets 0.38.
        return Clamp01(1f - (radius - 6f) / 12f);
    }

    /// <summary>Deceleration the brakes can give (at most what grip allows) against 10 m/s².</summary>
    public static float Braking(Design d) => Clamp01(MathF.Min(d.WheelCount * d.BrakingTorque / d.WheelRadius / d.Mass, 9.81f) / 10f);

    /// <summary>
    /// Limits the value before rounding to two decimals, so a design beyond a reference value gets
    /// a full bar rather than more than 1. The city bus's speed is 20 / 28 ≈ 0.71.
    /// </summary>
    static float Clamp01(float v) => MathF.Round(Math.Clamp(v, 0f, 1f), 2);

    /// <summary>
    /// Writes the JSON by hand, one vehicle per line. The file opens with comment lines, so
    /// whatever reads it has to accept comments in JSON.
    /// </summary>
    public static string Text(Design[] fleet)
    {
        var sb = new StringBuilder();
        sb.Append("// The player's vehicles in vehicle index order: the template under TruckPlayer/, the display name, the price\n");
        sb.Append("// in coins, the kind, and performance from 0 to 1 worked out from the designs. Written by tools/VehicleBuilder\n");
        sb.Append("// from the same designs as the templates; read by the feel walk (--autoplay feel) for the fleet and its kinds.\n");
        sb.Append("// The menu's showroom shows the same names, prices and bars from scenes/MainMenu.json (a test keeps them equal).\n");
        sb.Append("{\n  \"vehicles\": [\n");
        for (var i = 0; i < fleet.Length; i++)
        {
            // Names pass through Json.Text for quoting and escaping. The kind is an enum name and
            // needs only lower case, which the invariant form keeps independent of the machine's
            // language.
            var d = fleet[i];
            sb.Append($"    {{ \"name\": {Json.Text(d.Name)}, \"displayName\": {Json.Text(d.DisplayName)}, \"kind\": \"{d.Kind.ToString().ToLowerInvariant()}\", ")
              .Append($"\"price\": {d.Price.ToString(CultureInfo.InvariantCulture)}, \"speed\": {N(Speed(d))}, \"acceleration\": {N(Acceleration(d))}, ")
              .Append($"\"handling\": {N(Handling(d))}, \"braking\": {N(Braking(d))} }}")
              .Append(i + 1 < fleet.Length ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Mixes figures read from the designs with fixed prose. The index list and the tuning table
    /// follow the fleet by themselves; the description of the template's parts does not.
    /// </summary>
    public static string Readme(Design[] fleet)
    {
        var sb = new StringBuilder();
        sb.Append("# Player vehicles\n\n");
        sb.Append("Vehicle index order (the menu's vehicle list and the saved current vehicle use these indices):\n\n");
        // Counts from 0, as the array does, so the number shown is the index itself.
        for (var i = 0; i < fleet.Length; i++) sb.Append($"{i}. {fleet[i].Name}\n");
        sb.Append("\nEvery file in this folder is written by `tools/VehicleBuilder` (`dotnet run --project tools/VehicleBuilder`);\n");
        sb.Append("change a design in `tools/VehicleBuilder/Fleet.cs` and run it again rather than editing the files. `Vehicles.json`\n");
        sb.Append("lists the same vehicles (display name, price, kind, performance 0..1 from the designs) for the feel walk;\n");
        sb.Append("the menu's showroom shows the same names, prices and bars from `scenes/MainMenu.json` (a test keeps them equal).\n\n");
        sb.Append("## Tuning\n\n");
        // The fourteen headings, the separators below and the cells in the loop have to keep the
        // same count and order; a new column means editing all three.
        sb.Append("| # | Template | Kind | Mass (kg) | Axles | Wheel radius (m) | MotorPower (N·m a wheel) | MaxSpeed (m/s) | BrakingTorque (N·m) | SteeringAngle (°) | Spring (N/m) | Damper (N·s/m) | Anti-roll (N/m) | Price |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        for (var i = 0; i < fleet.Length; i++)
        {
            var d = fleet[i];
            // Takes spring and damper from Assembly instead of repeating the formula, so the table
            // cannot drift from the method's result. The anti-roll figure is worked out in the
            // row: 8000 per tonne × 12000 kg / 1000 = 96000 for the city bus.
            var spring = Assembly.Spring(d);
            sb.Append($"| {i} | {d.Name} | {d.Kind.ToString().ToLowerInvariant()} | {d.Mass:0} | {d.Axles.Length} | {N(d.WheelRadius)} | {d.MotorPower:0} | {N(d.MaxSpeed)} | ")
              .Append($"{d.BrakingTorque:0} | {N(d.SteeringAngle)} | {MathF.Round(spring.spring):0} | {MathF.Round(spring.damper):0} | {MathF.Round(d.RollBarPerTonne * d.Mass / 1000f):0} | {d.Price} |\n");
        }
        sb.Append("\nEvery wheel is driven. Motor torque falls linearly from MotorPower at rest to none at MaxSpeed; springs are\n");
        // Reads the first design, so the fleet must not be empty; an empty array would still pass
        // the loops above but throw here.
        sb.Append($"`JointSpring.ForSprungMass(mass / wheels, {N(fleet[0].SpringFrequency)} Hz, damping ratio {N(fleet[0].DampingRatio)})` with half the travel taken at rest.\n");
        var f = fleet[0];
        sb.Append($"The steering gear turns the road wheels at {N(f.SteerSpeed)}°/s at a standstill (half that at {N(f.SteerFadeSpeed)} m/s), brings them back\n");
        sb.Append($"to straight at {N(f.CentreSpeed)}°/s, and narrows the lock at speed to a turn pulling {N(f.CornerPullG)} g (less above {N(f.CornerPullFadeSpeed)} m/s).\n");
        sb.Append($"The visible body leans {N(f.RollPerG)}° a g of sideways pull and pitches {N(f.PitchPerG)}° a g of braking or pull.\n");
        sb.Append("`./scripts/run.sh --headless --autoplay feel` measures each vehicle on the test track (0–50 km/h, the stop from 50 km/h,\n");
        sb.Append("the lean in a steady turn, the yaw settling after the steering is let go).\n\n");
        // From here on the text is fixed and reads nothing from the designs or the built trees.
        // Renaming an object or changing a component in a template needs a matching edit by hand.
        sb.Append("## What a template holds\n\n");
        sb.Append("- Root (tag \"Player\"): `Rigidbody` (drag 0.01, angular drag 0.5, never sleeps), `M_CarController`, `OffroadCarController`,\n");
        sb.Append("  an `AntiRollBar` per axle, `VehicleSuspensionAnimator` (wheels, struts and the body's sway), `TyreSqueal`, `SkidMarks`,\n");
        sb.Append("  `WheelSplash` (spray from the wheels in water, which washes the mud off) and `TyreTracks`; the trucks also `MudMatTyre`\n");
        sb.Append("  (after the driving component, so in a mud patch its drag of 1.5 holds, and 0.05 after it), fading the treads' own mud\n");
        sb.Append("  layer `materials/MudTread.json`. The buses' physics has none of it.\n");
        sb.Append("- `CenterOfMass`: where the driving component holds the body's centre of mass, about axle height.\n");
        // The 0.45 m is typed in, not computed. The lowest boxes in the fleet are those of the
        // buses, at 1.015 − 1.07 / 2 = 0.48 m for the city bus, so a lower collider would have to
        // be checked against this sentence.
        sb.Append("- `Colliders` (tag \"Player\"): the body as a compound of boxes, clear of the ground by at least 0.45 m.\n");
        sb.Append("- `Body`: the model, built of generated boxes and cylinders in the palette materials and the `Vehicle*` materials;\n");
        sb.Append("  every headlight and tail light carries a `Lamp`, its halo at dusk and in rain.\n");
        sb.Append("- `Wheels/<Axle><Side>`: a `WheelCollider` at the top of its travel and a `WheelRayCaster`, the ground probe that\n");
        sb.Append("  shows `WheelDust` behind the tread on a road surface (paved, gravel, dirt, grass, sand, rock) and `WheelSpray`, clods\n");
        sb.Append("  of mud, on anything else (the mud beds and fords); `Visual` (tyre, rim, spoke, hub and the mud layer in\n");
        sb.Append("  `materials/MudTyre.json`, the trucks' in `materials/MudTread.json`) posed from the wheel each physics step; `Strut`,\n");
        sb.Append("  stretched from the mount to the hub.\n");
        sb.Append("- `Effects`: road dust (`RoadParticles`), mud spray (`mudParticles`, off until driving in mud), coin and checkpoint\n");
        sb.Append("  bursts and insect swarms (`M_CarController`), and `TyreSqueal`, the looping squeal that `TyreSqueal` on the root\n");
        sb.Append("  plays as loud as the tyres slide; `SkidMarks` on the root lays marks behind sliding tyres; `WaterSplash`, the spray\n");
        sb.Append("  `WheelSplash` throws from each wheel in water; `TyreTracks` prints the tread into mud, dirt, sand, gravel and grass\n");
        sb.Append("  (`materials/tyreTrack.json`).\n");
        sb.Append("- `Seats`: the passengers' seat points (`animalPositions`); `BoardingPath`: a `WaypointPath` from outside the door to\n");
        sb.Append("  the seats.\n");
        return sb.ToString();
    }
}
