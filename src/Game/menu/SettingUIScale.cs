using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// Grows or shrinks an element a little every frame until this object (a corner marker inside it) meets a
/// reference point: bottom-left markers grow while above and right of the reference, top-right markers
/// while below and left; level on either axis, it holds.
/// </summary>
public sealed class SettingUIScale : Behaviour
{
    public enum ScaleType { BottomLeft = 0, TopRight = 1 }

    public bool _enabled;
    public bool debugMode;
    public SceneObject? objectToScale;
    public ScaleType scaleType;
    public Transform? referenceObjectTransform;
    public Vector3 scaleVector = new(0.01f, 0.01f, 0.01f);

    Transform? _marker;

    protected override void Awake() => _marker = Transform;

    protected override void Update()
    {
        var p = (_marker ?? Transform).Position;
        if (debugMode) LogExtensions.LogError(p, SceneObject, true);
        if (!_enabled || objectToScale is null || referenceObjectTransform is null) return;
        var r = referenceObjectTransform.Position;
        if (p.X == r.X || p.Y == r.Y) return;
        var grow = scaleType == ScaleType.BottomLeft ? p.X > r.X && p.Y > r.Y : p.X < r.X && p.Y < r.Y;
        var t = objectToScale.Transform;
        t.LocalScale = grow ? t.LocalScale + scaleVector : t.LocalScale - scaleVector;
    }
}
