using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Keeps the minimap camera 20 units above the player vehicle (the level manager's spawned one; a scene
/// without a level manager sets <see cref="player"/>). Its rotation stays as the scene set it.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class MiniMapCam : Behaviour
{
    public Transform? player;
    public Vector3 pos;

    Transform? _own;

    protected override void Start()
    {
        _own = Transform;
        if (GameManager.instance?.vehicleObj is { } vehicle) player = vehicle.Transform;
    }

    protected override void Update()
    {
        if (_own is null || player is null || player.SceneObject.IsDestroyed) return;
        pos = player.Position + new Vector3(0f, 20f, 0f);
        _own.Position = pos;
    }
}
