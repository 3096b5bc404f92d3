using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The gameplay half of the player vehicle: reports what it touches (coins, checkpoints, water, parking
/// stops, the finish) to the level manager, runs the parking countdown and flashes barriers it hits.
/// (Reactions are being written.)
/// </summary>
public sealed partial class M_CarController : Behaviour
{
    static readonly RuntimeLocal<M_CarController> Instance = new();

    public static M_CarController? instance => Instance.Value;

    public bool isParked;
    public bool isloading = true;
    public Transform[] animalPositions = [];
    public ParticleSystem? particle;
    public ParticleSystem[] Insects = [];
    public ParticleSystem? CheckPoint_Particles;
    public bool isWaterEnter;
    public bool isMoatEnter;

    internal static void Register(M_CarController c)
    {
        if (Instance.Value is null || Instance.Value.IsDestroyed) Instance.Value = c;
    }
}
