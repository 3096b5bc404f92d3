using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

public enum VehicleKind { Bus, Truck }

/// <summary>One player vehicle as the menu shows it; <see cref="name"/> is its template under "TruckPlayer/".</summary>
public sealed class VehicleInfo
{
    public string name = "";
    public string displayName = "";
    public VehicleKind kind;
    public int price;

    /// <summary>Performance for the menu's bars, each 0..1.</summary>
    public float speed, acceleration, handling, braking;
}

/// <summary>The player's vehicles in vehicle index order (the data asset "TruckPlayer/Vehicles").</summary>
public sealed class VehicleCatalog
{
    public const string ResourcePath = "TruckPlayer/Vehicles";

    public VehicleInfo[] vehicles = [];

    /// <summary>The catalogue of the running game, or null (with the error logged) when it cannot be read.</summary>
    public static VehicleCatalog? Load() => Resources.Load<VehicleCatalog>(ResourcePath);
}
