using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;
using Ridgehaul.Game.Util;
using Ridgehaul.Game.World;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Drives the player vehicle: turns the throttle (<see cref="raceInput"/>) and steering (<see cref="turnInput"/>)
/// into motor torque, brake torque and steering on its wheel colliders; handles respawn pose, coins,
/// the finish and mud.
/// <para>
/// Every frame: the centre of mass is held at <see cref="CenterOfMass"/>, then each wheel of
/// <see cref="Wheels"/> gets motor torque falling linearly from <see cref="MotorPower"/> at rest to none at
/// <see cref="MaxSpeed"/>, <see cref="SteeringAngle"/> × steering on the steering wheels, and
/// <see cref="BrakingTorque"/> when the driver asks for the direction opposite to the wheel's rolling (the
/// throttle is compared with exactly ±1, so a part throttle while rolling also brakes) or holds the handbrake
/// (the Handbrake action: space, gamepad B).
/// </para>
/// <para>
/// Listens to: trigger volumes tagged "Coin", "Finish_Point", "CheckPoint" and "mud". Raises on
/// <see cref="GameManager.instance"/>: CoinPick, MissionComplete; shows and hides its MudPanel.
/// Mud tints the tyres: <see cref="col"/>'s alpha is the running mud amount, moved by fades that run side by
/// side and are not clamped (<see cref="MudFades"/>), and written to <see cref="MudMatTyreMaterial"/> when each one ends.
/// </para>
/// </summary>
public sealed partial class OffroadCarController : Behaviour, Ridgehaul.Platform.Vehicle.IFollowTarget
{
    /// <summary>A wheel turning slower than this (rpm) never brakes for a reversed throttle.</summary>
    const float BrakeRpm = 20f;

    /// <summary>Throttle above this drives mud onto the tyres; below it the mud falls off.</summary>
    const float MudThrottle = 0.1f;

    const float MudDrag = 1f;
    const float DragAfterMud = 0.01f;

    public Offroad_Wheel[] Wheels = [];
    public float MotorPower;
    public float SteeringAngle;
    public float BrakingTorque;
    public float MaxSpeed = 1f;
    public Vector3 lastSavedPos;
    public Quaternion lastSavedRot = Quaternion.Identity;
    public ParticleSystem? particle;
    public ParticleSystem? CheckPoint_Particles;
    public Transform? CenterOfMass;
    public bool IsInMud;
    Rigidbody? _rigidbody;
    public Color col = new(0.36f, 0.27f, 0.2f, 0f);
    public Material? MudMatTyreMaterial;
    public float speed;

    /// <summary>What the follow camera reads: the speed refreshed every frame.</summary>
    public float Speed => speed;
    public float raceInput;
    public float turnInput;
    public ParticleSystem[] RoadParticles = [];
    public SceneObject[] mudParticles = [];

    readonly VehicleTriggerOverlaps _overlaps = new();

    Rigidbody? Body => _rigidbody ??= GetComponent<Rigidbody>();

    protected override void Awake()
    {
        lastSavedPos = Transform.Position;
        lastSavedRot = Transform.Rotation;
        if (MudMatTyreMaterial is { } mud) mud.color = mud.color.WithAlpha(0f);
        SetMudSpray(false);
    }

    protected override void Start()
    {
        particle?.Stop();
        CheckPoint_Particles?.Stop();
        _rigidbody = GetComponent<Rigidbody>();
        for (var i = 0; i < Wheels.Length; i++)
            if (Wheels[i]?.wheelCollider is null) SomethingIsWrong("Some of wheels miss wheel collider");
        if (_rigidbody is null) SomethingIsWrong("Assign rigidbody to the car");
    }

    protected override void OnEnable() => _overlaps.Resume();

    protected override void OnDisable()
    {
        _overlaps.Suspend(SceneObject);
        // Like the timed routines they stand for, the mud fades stop when the controller is switched off.
        _mudFades.Clear();
    }

    protected override void Update()
    {
        foreach (var volume in _overlaps.TakeLeft()) Left(volume);
        if (_rigidbody is null) return;
        SetCenterOfMass();
        DriveWheels(_rigidbody, ActionMap.Current.Held(ActionMap.Handbrake));
    }

    /// <summary>Logs what is wrong with the vehicle and switches the controller off.</summary>
    public void SomethingIsWrong(string WhatExactly)
    {
        LogExtensions.LogError(WhatExactly, SceneObject, showForcefully: true);
        Enabled = false;
    }

    /// <summary>Holds the rigid body's centre of mass at the <see cref="CenterOfMass"/> point, when there is one.</summary>
    public void SetCenterOfMass()
    {
        if (CenterOfMass is null || Body is not { } body) return;
        var local = InVehicleSpace(CenterOfMass);
        if (Vector3.DistanceSquared(local, body.centerOfMass) >= 1e-10f) body.centerOfMass = local;
    }

    /// <summary>
    /// The point's position in the vehicle's own space. A point inside the vehicle is taken through the local
    /// transforms between the two, so it comes out the same wherever the vehicle is: through world space, the
    /// rounding of coordinates far from the origin would now and then count as a move and re-weigh the body.
    /// </summary>
    Vector3 InVehicleSpace(Transform point)
    {
        var local = Vector3.Zero;
        for (var t = point; t is not null; t = t.Parent)
        {
            if (t == Transform) return local;
            local = t.LocalPosition + Vector3.Transform(local * t.LocalScale, t.LocalRotation);
        }
        return Transform.InverseTransformPoint(point.Position);
    }

    void DriveWheels(Rigidbody body, bool handbrake)
    {
        if (Wheels.Length == 0) return;
        speed = body.velocity.Length();
        // Torque runs out at MaxSpeed; a vehicle configured without a positive top speed gets none.
        for (var i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            if (wheel?.wheelCollider is not { } collider) continue;
            var left = MaxSpeed > 0f ? 1f - Math.Clamp(speed / MaxSpeed, 0f, 1f) : 0f;
            collider.motorTorque = left * MotorPower * raceInput;

            if (IsInMud)
            {
                if (raceInput > MudThrottle)
                {
                    _mudFades.Start(MudFadeInStep, MudFadeInFrames);
                    SetRoadDust(false);
                    SetMudSpray(true);
                }
                if (raceInput < MudThrottle)
                {
                    _mudFades.Start(MudFadeOutStep, MudFadeOutFrames);
                    SetMudSpray(false);
                }
            }

            if (wheel.Steering) collider.steerAngle = SteeringAngle * turnInput;

            var rpm = collider.rpm;
            var rolling = rpm >= 0f ? 1f : -1f;
            var against = raceInput != rolling && MathF.Abs(rpm) > BrakeRpm && raceInput != 0f;
            collider.brakeTorque = against || handbrake ? BrakingTorque : 0f;
            wheel.brakeTorq = collider.brakeTorque;
        }
    }

    protected override void OnTriggerEnter(Collider other) => TriggerEntered(other);

    protected override void OnTriggerExit(Collider other) => TriggerLeft(other);

    /// <summary>The trigger rules (also reached through <see cref="M_CarController"/> while this controller is switched off).</summary>
    internal void TriggerEntered(Collider other)
    {
        if (!_overlaps.Enter(other)) return;
        var manager = GameManager.instance;
        if (other.CompareTag(StaticObjects.CoinTag))
        {
            manager?.CoinPick();
            other.SceneObject.SetActive(false);
            particle?.Play();
            PlayClip(SoundManager.instance?.Coin_Collecting);
        }
        else if (other.CompareTag(M_CarController.FinishPointTag))
        {
            for (var i = 0; i < RoadParticles.Length; i++) RoadParticles[i]?.Stop();
            SetMudSpray(false);
            manager?.MissionComplete();
        }
        else if (other.CompareTag(StaticObjects.CheckPointTag))
        {
            other.SceneObject.SetActive(false);
            lastSavedPos = Transform.Position;
            lastSavedRot = Transform.Rotation;
            CheckPoint_Particles?.Play();
            PlayClip(SoundManager.instance?.Check_Point);
        }
        else if (other.CompareTag(StaticObjects.MudTag))
        {
            manager?.MudPanel?.SetActive(true);
            if (Body is { } body) body.drag = MudDrag;
            IsInMud = true;
            PlayClip(SoundManager.instance?.Mud_Sound);
        }
    }

    internal void TriggerLeft(Collider other)
    {
        if (_overlaps.Exit(other)) Left(other);
    }

    void Left(Collider other)
    {
        if (!other.CompareTag(StaticObjects.MudTag)) return;
        GameManager.instance?.MudPanel?.SetActive(false);
        if (Body is { } body) body.drag = DragAfterMud;
        IsInMud = false;
        if (_rinsing) _mudFades.DropRising();
        _rinsing = false;
        // A controller that has been switched off runs no routines.
        if (IsActiveAndEnabled) _mudFades.Start(MudFadeOutStep, MudFadeOutFrames);
        SetRoadDust(true);
        SetMudSpray(false);
    }

    // After a second, a fade-in adds 0.5 to the mud amount over 50 frames, a fade-out takes 0.5 off over 500;
    // each then shows the amount on the tyres.
    const float MudFadeInStep = 0.01f, MudFadeOutStep = -0.001f;
    const int MudFadeInFrames = 50, MudFadeOutFrames = 500;
    readonly MudFades _mudFades = new();

    /// <summary>Mud fades under way (started, not yet shown on the tyres).</summary>
    public int MudFadesRunning => _mudFades.Count;

    /// <summary>Mud a second that water washes off with every wheel in it: from thick to clean in about three seconds.</summary>
    const float WashRate = 0.35f;

    /// <summary>The share of the wheels in water this frame, until the mud layer has been washed by it.</summary>
    float _wash;

    /// <summary>
    /// Water washed the mud layer during this visit to a mud volume (a ford): until the vehicle leaves the volume,
    /// the mud its wheels would still pick up there (the part of it past the water's edge) is not added.
    /// </summary>
    bool _rinsing;

    /// <summary>
    /// Wheels stand in water this frame (share of them, 0..1): this frame the mud layer thins by
    /// <see cref="WashRate"/> times the share a second, from at most fully muddy, down to clean, and mud that
    /// fades in progress would still add is dropped; the tyres and panels show it at once.
    /// </summary>
    public void WashMud(float share) => _wash = Math.Max(_wash, Math.Clamp(share, 0f, 1f));

    protected override void LateUpdate()
    {
        if (_wash > 0f || _rinsing)
        {
            _mudFades.DropRising();
            _rinsing = IsInMud;
        }
        var amount = col.A;
        var ended = _mudFades.Advance(ref amount);
        if (_wash > 0f)
        {
            amount = MathF.Max(0f, MathF.Min(amount, 1f) - WashRate * _wash * Time.deltaTime);
            _wash = 0f;
            ended = true;
        }
        if (amount != col.A) col = col with { A = amount };
        if (ended && MudMatTyreMaterial is { } mud) mud.color = col;
    }

    void SetRoadDust(bool on)
    {
        for (var i = 0; i < RoadParticles.Length; i++) RoadParticles[i]?.SceneObject.SetActive(on);
    }

    void SetMudSpray(bool on)
    {
        for (var i = 0; i < mudParticles.Length; i++) mudParticles[i]?.SetActive(on);
    }

    static void PlayClip(AudioClip? clip)
    {
        if (clip is not null) SoundManager.instance?.PlayOneShotClip(clip);
    }
}
