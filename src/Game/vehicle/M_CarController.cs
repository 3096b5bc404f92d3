using System.Collections;
using System.Runtime.CompilerServices;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The gameplay half of the player vehicle: reports what it touches (coins, checkpoints, water, parking
/// stops, the finish) to the level manager, runs the parking countdown and flashes barriers it hits; a hard
/// knock against something that does not give way sounds, shakes the camera and rumbles the pad.
/// <para>
/// Listens to: trigger volumes entering and leaving (by tag: "AreaTrigger", "Water", "Fail",
/// "Finish_Point", "HurdleCar", "ParkingPoint", "PickPoint", "Coin", "CheckPoint", "Insects", "mud"), solid
/// contacts with objects tagged "Barrier" and with any fixed obstacle, the M and N keys. Raises on <see cref="GameManager.instance"/>:
/// WaterEnter, MoatEnter, MissionComplete, CoinPick, SetHighMud, SetLowMud, TruckParked. Each report is
/// made before any effect or sound, so a missing effect never costs a report.
/// </para>
/// A volume counts as entered when the first of the vehicle's colliders enters it and as left when the
/// last one leaves it (<see cref="VehicleTriggerOverlaps"/>).
/// </summary>
public sealed partial class M_CarController : Behaviour
{
    public const string FinishPointTag = "Finish_Point";
    public const string HurdleCarTag = "HurdleCar";
    public const string BarrierTag = "Barrier";

    /// <summary>The bar grows by this much a frame while parking.</summary>
    const float ParkingStep = 0.01f;

    /// <summary>The stop is made once the bar reaches this.</summary>
    const float ParkingFull = 0.99f;

    /// <summary>A barrier shows this many red phases after a hit.</summary>
    const int FlashCount = 4;

    static readonly WaitForSeconds FlashPhase = new(0.25f);
    static readonly Color FlashRed = new(1f, 0f, 0f, 1f);

    static readonly RuntimeLocal<M_CarController> Instance = new();

    public static M_CarController? instance => Instance.Value;

    Routine? _parking;
    public bool isParked;
    public bool isloading = true;
    public Transform[] animalPositions = [];
    public ParticleSystem? particle;
    public ParticleSystem[] Insects = [];
    public ParticleSystem? CheckPoint_Particles;
    public bool isWaterEnter;
    public bool isMoatEnter;

    readonly VehicleTriggerOverlaps _overlaps = new();
    OffroadCarController? _driver;
    SceneObject? _lastBarrier;
    long _lastBarrierStep = -1;

    /// <summary>Whether a parking countdown is running now.</summary>
    public bool IsParking => _parking is { IsDone: false };

    internal static void Register(M_CarController c)
    {
        if (Instance.Value is null || Instance.Value.IsDestroyed) Instance.Value = c;
    }

    protected override void Awake()
    {
        Register(this);
        _driver = GetComponent<OffroadCarController>();
        SetWheelLayer();
    }

    protected override void Start()
    {
        particle?.Stop();
        CheckPoint_Particles?.Stop();
        for (var i = 0; i < Insects.Length; i++) Insects[i]?.Stop();
    }

    protected override void OnEnable() => _overlaps.Resume();

    /// <summary>
    /// Switched off (the pause hides the vehicle): the volumes it is in are put aside, and a parking countdown
    /// stops with its routine; the bar keeps its fill and the countdown goes on from there when it is back.
    /// </summary>
    protected override void OnDisable()
    {
        _overlaps.Suspend(SceneObject);
        _parking = null;
    }

    protected override void Update()
    {
        foreach (var volume in _overlaps.TakeLeft()) Left(volume);
        if (Input.GetKeyDown(Key.M)) MoveTo(GameManager.instance?.levelInfo?.truckEndPos);
        if (Input.GetKeyDown(Key.N)) MoveTo(GameManager.instance?.levelInfo?.truckCutsecenePos);
    }

    void MoveTo(Transform? target)
    {
        if (target is not null) Transform.SetPositionAndRotation(target.Position, target.Rotation);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The engine only messages enabled behaviours; a driver that has been switched off keeps its trigger rules.
        if (_driver is { IsActiveAndEnabled: false, IsDestroyed: false }) _driver.TriggerEntered(other);
        var back = _overlaps.IsHeld(other);
        if (!_overlaps.Enter(other))
        {
            // Back in a bay after the pause: the countdown it was running goes on.
            if (back && other.CompareTag(StaticObjects.ParkingPointTag) && !isParked && !IsParking) _parking = StartRoutine(Park());
            return;
        }

        var manager = GameManager.instance;
        var volume = other.SceneObject;
        if (other.CompareTag(StaticObjects.AreaTriggerTag))
        {
            if (volume.Transform.ChildCount > 0) volume.Transform.GetChild(0).SceneObject.SetActive(true);
        }
        else if (other.CompareTag(StaticObjects.WaterTag))
        {
            if (!isWaterEnter) manager?.WaterEnter();
        }
        else if (other.CompareTag(StaticObjects.FailTag))
        {
            if (!isMoatEnter) manager?.MoatEnter();
        }
        else if (other.CompareTag(FinishPointTag))
        {
            manager?.MissionComplete();
        }
        else if (other.CompareTag(HurdleCarTag))
        {
            if (volume.GetComponent<Animator>() is { } animator) animator.Enabled = true;
        }
        else if (other.CompareTag(StaticObjects.ParkingPointTag))
        {
            if (!isParked && !IsParking) _parking = StartRoutine(Park());
        }
        else if (other.CompareTag(StaticObjects.CoinTag))
        {
            manager?.CoinPick();
            volume.SetActive(false);
            particle?.Play();
            PlayClip(SoundManager.instance?.Coin_Collecting);
        }
        else if (other.CompareTag(StaticObjects.CheckPointTag))
        {
            volume.SetActive(false);
            CheckPoint_Particles?.Play();
            PlayClip(SoundManager.instance?.Check_Point);
        }
        else if (other.CompareTag(StaticObjects.InsectsTag))
        {
            // One of all but the last swarm (the only one when there is just one).
            if (Insects.Length > 0)
            {
                var pick = Insects.Length == 1 ? 0 : Random.Shared.Next(0, Insects.Length - 1);
                Insects[pick]?.Play();
            }
        }
        else if (other.CompareTag(StaticObjects.MudTag))
        {
            manager?.SetHighMud();
            PlayClip(SoundManager.instance?.Mud_Sound);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_driver is { IsActiveAndEnabled: false, IsDestroyed: false }) _driver.TriggerLeft(other);
        if (_overlaps.Exit(other)) Left(other);
    }

    void Left(Collider other)
    {
        if (other.CompareTag(StaticObjects.AreaTriggerTag))
        {
            var volume = other.Transform;
            if (volume.ChildCount > 0) volume.GetChild(0).SceneObject.SetActive(false);
        }
        else if (other.CompareTag(StaticObjects.ParkingPointTag) || other.CompareTag(StaticObjects.PickPointTag))
        {
            if (GameManager.instance?.parkingFillBar is { } bar)
            {
                bar.fillAmount = 0f;
                bar.SceneObject.SetActive(false);
            }
            if (IsParking) StopRoutine(_parking);
            _parking = null;
        }
        else if (other.CompareTag(StaticObjects.MudTag))
        {
            GameManager.instance?.SetLowMud();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ReactToImpact(collision);
        var hit = collision.sceneObject;
        if (!hit.CompareTag(BarrierTag)) return;
        // Two boxes of the body striking the barrier in one step are one hit.
        var step = Runtime.Clock.PhysicsStepCount;
        if (hit == _lastBarrier && step == _lastBarrierStep) return;
        _lastBarrier = hit;
        _lastBarrierStep = step;
        StartRoutine(Flash(hit));
    }

    /// <summary>The parking countdown: the bar fills by 0.01 a frame; once full the stop is reported.</summary>
    IEnumerator Park()
    {
        var bar = GameManager.instance?.parkingFillBar;
        bar?.SceneObject.SetActive(true);
        var fill = 0f; // stands in for the bar when the screen has none
        while (true)
        {
            if (bar is not null) fill = bar.fillAmount;
            if (fill < ParkingFull)
            {
                fill += ParkingStep;
                if (bar is not null) bar.fillAmount = fill;
                yield return null;
                continue;
            }
            _parking = null;
            isParked = true;
            GameManager.instance?.TruckParked(isloading);
            yield break;
        }
    }

    /// <summary>Beeps, then shows the barrier red for a quarter of a second four times over two seconds.</summary>
    IEnumerator Flash(SceneObject barrier)
    {
        PlayClip(SoundManager.instance?.beepClip);
        if (barrier.GetComponent<MeshRenderer>() is not { } renderer) yield break;
        var look = BarrierLook.Of(renderer, Time.timeAsDouble + FlashCount * 2 * FlashPhase.Seconds);
        for (var i = 0; i < FlashCount; i++)
        {
            yield return FlashPhase;
            look.Material.color = FlashRed;
            yield return FlashPhase;
            look.Material.color = look.Rest;
        }
    }

    static void PlayClip(AudioClip? clip)
    {
        if (clip is not null) SoundManager.instance?.PlayOneShotClip(clip);
    }

    /// <summary>
    /// A barrier's own material (cloned from the shared one the first time it flashes, so other barriers
    /// keep their colour) and its colour at rest. The resting colour is taken when no flash is under way,
    /// so a second hit during a red phase still ends on the barrier's real colour.
    /// </summary>
    sealed class BarrierLook
    {
        static readonly ConditionalWeakTable<MeshRenderer, BarrierLook> Looks = new();

        public Material Material = null!;
        public Color Rest;
        double _flashingUntil = double.NegativeInfinity;

        public static BarrierLook Of(MeshRenderer renderer, double flashEnds)
        {
            var look = Looks.GetValue(renderer, static _ => new BarrierLook());
            if (!ReferenceEquals(renderer.material, look.Material))
            {
                var shared = renderer.material ?? Material.Default;
                look.Material = MaterialCopy.WithColor(shared, shared.color);
                renderer.material = look.Material;
                look._flashingUntil = double.NegativeInfinity;
            }
            if (Time.timeAsDouble >= look._flashingUntil - Clock.TimeTolerance) look.Rest = look.Material.color;
            look._flashingUntil = Math.Max(look._flashingUntil, flashEnds);
            return look;
        }
    }
}
