using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Water at the wheels: each wheel whose ground contact lies in water (a ford's shallows) throws spray from where
/// it meets the surface, more the faster it rolls, carried along with the vehicle; the first wheel in is heard as a
/// splash; and while wheels stand in water the vehicle's mud washes off (<see cref="OffroadCarController.WashMud"/>).
/// Listens to: the wheels' ground contacts each frame. Raises: nothing.
/// </summary>
public sealed class WheelSplash : Behaviour
{
    /// <summary>A wheel this close above the surface (m) still counts as in the water.</summary>
    const float SurfaceTolerance = 0.05f;

    /// <summary>Below this speed (m/s) a wheel in water throws no spray.</summary>
    const float StillSpeed = 0.4f;

    /// <summary>Seconds with no wheel in water before the next entry is heard again.</summary>
    const float SplashQuiet = 1f;

    public WheelCollider[] wheels = [];

    /// <summary>The spray: its cone, speeds, sizes and colours; emitted from each wheel in water.</summary>
    public ParticleSystem? splash;

    /// <summary>Spray particles a wheel throws for each metre it rolls through water.</summary>
    [ContentRange(0, 100)] public float perMetre = 9f;

    Rigidbody? _body;
    OffroadCarController? _driver;
    float[] _debt = [];
    float _dryFor = float.MaxValue;

    /// <summary>How many wheels stood in water this frame.</summary>
    public int WheelsInWater { get; private set; }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _driver = GetComponent<OffroadCarController>();
        _debt = new float[wheels.Length];
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var velocity = _body?.velocity ?? Vector3.Zero;
        var speed = velocity.Length();
        var inWater = 0;
        for (var i = 0; i < wheels.Length && i < _debt.Length; i++)
        {
            if (wheels[i] is not { } wheel || !wheel.GetGroundHit(out var hit)) continue;
            if (!Water.TryHeightAt(hit.point, out var surface) || hit.point.Y > surface + SurfaceTolerance) continue;
            inWater++;
            if (splash is null || speed < StillSpeed) continue;
            _debt[i] += speed * dt * perMetre;
            var count = (int)_debt[i];
            if (count == 0) continue;
            _debt[i] -= count;
            splash.EmitAt(new Vector3(hit.point.X, surface + 0.05f, hit.point.Z), velocity * 0.35f, count);
        }

        if (inWater > 0 && _dryFor >= SplashQuiet && SoundManager.instance is { } sound && sound.waterSplash is { } clip)
            sound.PlayOneShotClip(clip);
        _dryFor = inWater > 0 ? 0f : _dryFor + dt;
        WheelsInWater = inWater;
        if (inWater > 0 && wheels.Length > 0) _driver?.WashMud(inWater / (float)wheels.Length);
    }
}
