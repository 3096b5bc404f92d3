using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Feedback;

/// <summary>
/// Shakes the camera it sits on: a decaying jitter of its local position, undone when it ends. Players can
/// turn shaking off ("Settings.CameraShake" = 0).
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const string SettingKey = "Settings.CameraShake";

    static readonly RuntimeLocal<CameraShake> Last = new();

    float _magnitude, _duration, _left;
    Vector3 _applied, _rest, _written;
    uint _seed = 0x9E3779B9u;

    /// <summary>The most recently enabled shaker (usually the gameplay camera's).</summary>
    public static CameraShake? instance => Last.Value;

    public static bool SettingEnabled
    {
        get => Prefs.GetInt(SettingKey, 1) != 0;
        set => Prefs.SetInt(SettingKey, value ? 1 : 0);
    }

    public bool IsShaking => _left > 0f;

    protected override void OnEnable() => Last.Value = this;

    protected override void OnDisable()
    {
        Transform.LocalPosition = Rest();
        _applied = Vector3.Zero;
        _left = 0f;
    }

    /// <summary>Where the camera would be without the shake: exactly where it was, unless something else moved it meanwhile.</summary>
    Vector3 Rest() => _applied == Vector3.Zero ? Transform.LocalPosition
        : Transform.LocalPosition == _written ? _rest
        : Transform.LocalPosition - _applied;

    /// <summary>Shakes by up to magnitude units, fading out over duration seconds of game time.</summary>
    public void Shake(float magnitude, float duration)
    {
        if (!SettingEnabled || duration <= 0f) return;
        var current = _left > 0f ? _magnitude * _left / _duration : 0f;
        if (magnitude < current) return;            // a weaker shake does not cut a stronger one short
        _magnitude = magnitude;
        _duration = duration;
        _left = duration;
    }

    protected override void LateUpdate()
    {
        var rest = Rest();
        if (_applied != Vector3.Zero) Transform.LocalPosition = rest;
        _applied = Vector3.Zero;
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        var strength = _magnitude * Math.Max(0f, _left / _duration);
        _applied = new Vector3(Noise(), Noise(), Noise() * 0.5f) * strength;
        _rest = rest;
        _written = rest + _applied;
        Transform.LocalPosition = _written;
    }

    float Noise()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed / (float)uint.MaxValue) * 2f - 1f;
    }
}
