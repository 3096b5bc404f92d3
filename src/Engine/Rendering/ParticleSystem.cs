using System.Numerics;

namespace Ridgehaul.Engine;

public enum ParticleShape { Billboard, Cube }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Spin;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Simple effects (dust, splashes, sparks): particles leave the object's position in a cone around its up
/// direction, fall with gravity, and change colour and size over their life. A burst is emitted when it
/// plays; while looping it also emits <see cref="rate"/> a second. Runs on game time, so a time scale of 0
/// freezes it. Drawn as camera-facing squares or small cubes.
/// </summary>
public class ParticleSystem : Behaviour
{
    internal int Slot = -1;
    Particle[] _particles = [];
    int _count;
    float _emitDebt;
    float _playTime;
    uint _random = 0x9E3779B9u;

    public bool playOnAwake = true;
    public bool loop = true;

    /// <summary>Seconds a looping system runs per cycle; a non-looping one stops emitting after it.</summary>
    public float duration = 2f;

    /// <summary>Particles a second while playing.</summary>
    public float rate = 10f;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    [ContentRange(0, MaxParticles)] public int burst;

    public float lifetime = 1.5f;
    public float speed = 3f;

    /// <summary>Random share of the speed, 0…1.</summary>
    public float speedVariation = 0.3f;

    /// <summary>Half-angle of the emission cone around the object's up direction, in degrees.</summary>
    public float spread = 25f;

    /// <summary>Multiplies the pull of gravity (9.81 m/s² downwards).</summary>
    public float gravity = 1f;

    /// <summary>Slows particles down: the share of their speed lost per second.</summary>
    public float drag = 0.2f;

    public float startSize = 0.3f;
    public float endSize = 0.6f;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    /// <summary>
    /// The most live particles; their room is made as it is set (content sets it as the scene is built), so a
    /// system first switched on in the middle of play allocates nothing.
    /// </summary>
    [ContentRange(0, MaxParticles)]
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            MakeRoom();
        }
    }

    int _maxParticles = 200;

    void MakeRoom()
    {
        var max = Math.Max(0, _maxParticles);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
    }

    /// <summary>The most particles one system may be given room for in content.</summary>
    public const int MaxParticles = 10_000;
    public ParticleShape shape = ParticleShape.Billboard;
    public int seed = 1;

    public bool isPlaying { get; private set; }
    public int particleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorAt(float life) => Color.Lerp(startColor, endColor, life);
    public float SizeAt(float life) => startSize + (endSize - startSize) * Math.Clamp(life, 0f, 1f);

    protected internal override void Awake()
    {
        _random = (uint)seed * 2654435761u | 1u;
        MakeRoom();
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected internal override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);

    /// <summary>Starts (or restarts) emitting, with the burst first.</summary>
    public void Play()
    {
        isPlaying = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (burst > 0) Emit(burst);
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits count particles now (as many as fit under <see cref="maxParticles"/>).</summary>
    public void Emit(int count) => EmitAt(Transform.Position, Vector3.Zero, count);

    /// <summary>
    /// Emits count particles now from a world point other than the object's (a splash at a wheel), each given
    /// push on top of its own speed (the wheel's motion), in the object's cone.
    /// </summary>
    public void EmitAt(Vector3 origin, Vector3 push, int count)
    {
        var max = Math.Max(0, maxParticles);
        MakeRoom();
        var rotation = Transform.Rotation;
        var cone = Math.Clamp(spread, 0f, 180f) * MathF.PI / 180f;
        for (var i = 0; i < count && _count < max; i++)
        {
            // A direction in the cone: uniform on the cap of the unit sphere around +Y.
            var cosTheta = 1f - Next() * (1f - MathF.Cos(cone));
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var phi = Next() * MathF.Tau;
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            var v = speed * (1f - speedVariation * Next());
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * v + push,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, lifetime * (0.8f + 0.4f * Next())),
                Spin = Next() * 360f,
            };
        }
    }

    protected internal override void Update() => Simulate(Runtime.Clock.DeltaTime);

    /// <summary>Advances the particles and the emission by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (isPlaying)
        {
            _playTime += dt;
            if (!loop && _playTime >= duration) isPlaying = false;
            else
            {
                if (loop && _playTime >= duration && duration > 0f) _playTime %= duration;
                _emitDebt += rate * dt;
                var n = (int)_emitDebt;
                if (n > 0)
                {
                    _emitDebt -= n;
                    Emit(n);
                }
            }
        }

        var fall = new Vector3(0f, -9.81f * gravity * dt, 0f);
        var keep = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777216f;
    }
}
