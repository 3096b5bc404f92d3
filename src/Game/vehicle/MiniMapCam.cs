using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// Keeps the minimap camera 20 units above the player vehicle (the level manager's spawned one, taken up as
/// soon as it exists; a scene without a level manager sets <see cref="player"/>). Its rotation stays as the
/// scene set it. In a level it shows only while the driving screen is up, so cut-scenes and result screens
/// have the whole picture. With a <see cref="viewport"/> (the map's frame on the HUD) its camera draws into
/// that frame's rectangle, wherever the layout puts it on a screen of any shape.
/// Listens to: nothing. Raises: nothing.
/// </summary>
public sealed class MiniMapCam : Behaviour
{
    /// <summary>Height of the camera above the vehicle.</summary>
    public const float Height = 20f;

    public Transform? player;
    public Vector3 pos;

    /// <summary>The HUD rectangle the map is drawn into; empty: the camera's own rect.</summary>
    public RectTransform? viewport;

    Transform? _own;
    Camera? _camera;

    protected override void Start()
    {
        _own = Transform;
        _camera = GetComponent<Camera>();
        FindPlayer();
    }

    void FitViewport()
    {
        if (_camera is null || viewport is null || viewport.IsDestroyed || !viewport.SceneObject.ActiveInHierarchy) return;
        float w = Screen.width, h = Screen.height;
        if (w <= 0f || h <= 0f) return;
        var r = viewport.PixelRect;
        _camera.rect = new ViewportRect(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    void FindPlayer()
    {
        if (GameManager.instance?.vehicleObj is { IsDestroyed: false } vehicle) player = vehicle.Transform;
    }

    protected override void Update()
    {
        if (player is null || player.SceneObject.IsDestroyed) FindPlayer();
        if (_camera is not null && GameManager.instance is { } level)
            _camera.Enabled = level.gameplayPanel is { ActiveInHierarchy: true } && player is not null && !player.SceneObject.IsDestroyed;
        FitViewport();
        if (_own is null || player is null || player.SceneObject.IsDestroyed) return;
        pos = player.Position + new Vector3(0f, Height, 0f);
        _own.Position = pos;
    }
}
