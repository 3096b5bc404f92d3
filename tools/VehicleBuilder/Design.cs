using System.Numerics;

namespace Ridgehaul.Tools.VehicleBuilder;

enum Kind { Bus, Truck }

/// <summary>An axle: where it sits along the vehicle (z, forward is −z) and whether its wheels steer.</summary>
readonly record struct Axle(string Name, float Z, bool Steers);

/// <summary>A solid box of the body: centre and size in the vehicle's space.</summary>
readonly record struct BodyBox(Vector3 Center, Vector3 Size);

/// <summary>
/// One vehicle: what the menu shows, how it drives and how it is built. Lengths in metres, the vehicle's
/// origin on the ground under its middle at rest, forward along −z, right along +x.
/// </summary>
sealed record Design
{
    public required string Name { get; init; }
    public required string DisplayName { get; init; }
    public required Kind Kind { get; init; }
    public required int Price { get; init; }
    public required string About { get; init; }

    // Handling.
    public required float Mass { get; init; }
    public required float MotorPower { get; init; }
    public required float MaxSpeed { get; init; }
    public required float BrakingTorque { get; init; }
    public required float SteeringAngle { get; init; }

    // Running gear.
    public required Axle[] Axles { get; init; }
    public required float Track { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    public float WheelMass { get; init; } = 180f;
    public float Travel { get; init; } = 0.3f;
    public float SpringFrequency { get; init; } = 1.3f;
    public float DampingRatio { get; init; } = 0.45f;
    public float RollBarPerTonne { get; init; } = 8_000f;

    // Steering gear: the road wheels turn at SteerSpeed degrees a second at a standstill (half that at
    // SteerFadeSpeed m/s), come back to straight at CentreSpeed, and at speed the lock is narrowed to a turn
    // pulling CornerPullG, less above CornerPullFadeSpeed m/s.
    public float SteerSpeed { get; init; } = 50f;
    public float SteerFadeSpeed { get; init; } = 8f;
    public float CentreSpeed { get; init; } = 600f;
    public float CornerPullG { get; init; } = 0.32f;
    public float CornerPullFadeSpeed { get; init; } = 6f;

    // The visible body's sway on its springs: degrees of lean and pitch for each g of pull.
    public float RollPerG { get; init; } = 9f;
    public float PitchPerG { get; init; } = 5f;
    public required Vector3 CenterOfMass { get; init; }

    // Body.
    public required BodyBox[] Colliders { get; init; }
    public required Action<Design, Node> Model { get; init; }
    public required Vector3[] Seats { get; init; }
    public required Vector3[] BoardingPath { get; init; }
    public required Vector3[] InsectSpots { get; init; }
    public required float RoofHeight { get; init; }
    public required float Length { get; init; }

    public int WheelCount => Axles.Length * 2;

    /// <summary>Height of the suspension mounts: the wheel hangs half its travel below them at rest.</summary>
    public float MountHeight => WheelRadius + 0.5f * Travel;

    public float RearAxleZ => Axles.Max(a => a.Z);
}
