using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// A screen area (a transparent image under the HUD's buttons) whose drags with the left button (a touch)
/// swing the follow camera round the vehicle; the right button is the mouse's tilt, so its drags leave the
/// camera alone. Listens to: drag begin, drag and drag end on its object. Raises: nothing.
/// </summary>
public sealed class OrbitArea : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public VehicleCamera? followCamera;

    protected override void Awake() => RectTransform.Ensure(SceneObject);

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Camera?.BeginOrbit();
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Camera?.OrbitBy(e.Delta);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Camera?.EndOrbit();
    }

    protected override void OnDisable() => Camera?.EndOrbit();

    VehicleCamera? Camera => followCamera is not null && IsAlive(followCamera) ? followCamera : null;
}
