using Ridgehaul.Engine;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The squeal of sliding tyres: a looping clip on the vehicle's own audio source, as loud as the hardest
/// sliding of <see cref="wheels"/> (<see cref="TyreSlide"/>) times <see cref="maxVolume"/>, easing in and out
/// over about a tenth of a second; silent (stopped) while every tyre grips.
/// Listens to: the wheels' slips each physics step. Raises: nothing.
/// </summary>
public sealed class TyreSqueal : Behaviour
{
    public WheelCollider[] wheels = [];
    public AudioSource? source;
    public float maxVolume = 0.8f;

    /// <summary>How quickly the loudness follows the slide (per second).</summary>
    public float response = 12f;

    Rigidbody? _body;
    float _level;

    /// <summary>How loud the squeal is now, 0..1 before <see cref="maxVolume"/>.</summary>
    public float Level => _level;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (source is null || !IsAlive(source)) return;
        var speed = _body is null ? 0f : _body.velocity.Length();
        var slide = 0f;
        for (var i = 0; i < wheels.Length; i++) slide = MathF.Max(slide, TyreSlide.Amount(wheels[i], speed));
        _level += (slide - _level) * Math.Clamp(response * Time.fixedDeltaTime, 0f, 1f);
        if (_level < 0.02f)
        {
            _level = slide > 0f ? _level : 0f;
            if (source.isPlaying) source.Stop();
            return;
        }
        source.volume = _level * maxVolume;
        if (!source.isPlaying) source.Play();
    }

    protected override void OnDisable()
    {
        _level = 0f;
        if (source is not null && IsAlive(source)) source.Stop();
    }
}
