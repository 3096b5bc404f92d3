using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The showroom camera: glides towards the shown vehicle plus <see cref="offset"/>, covering speed × frame
/// time of the gap each frame, and keeps the fixed orientation <see cref="Rot"/> (euler angles in radians).
/// </summary>
public sealed class SelectionCamera : Behaviour
{
    public Vector3 offset = new(6f, 3f, 9f);
    public Vector3 Rot;
    public VehicleSelection? characterSelection;
    public float speed = 5f;

    Transform? _own;

    protected override void Start() => _own = Transform;

    protected override void Update()
    {
        if (_own is null || characterSelection is null) return;
        var vehicles = characterSelection.vehicles;
        var index = characterSelection.currentVehicle;
        if (index < 0 || index >= vehicles.Length) return;
        var target = vehicles[index].Transform.Position + offset;
        _own.Position += (target - _own.Position) * Math.Clamp(speed * Time.deltaTime, 0f, 1f);
        _own.Rotation = EulerAngles.ToQuaternion(Rot * (180f / MathF.PI));
    }
}
