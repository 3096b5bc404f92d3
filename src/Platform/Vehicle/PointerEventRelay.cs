using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// Hands the pointer events of its UI object to whoever registered for them: code subscribes to the C#
/// events (the steering wheel registers its own handlers), scenes bind the bindings (a drag area that tells
/// an orbit camera a drag began and ended). <see cref="onDrag"/> carries the movement in pixels, y down.
/// Listens to: pointer down, up, drag begin, drag, drag end on its object. Raises: the events below.
/// </summary>
public sealed class PointerEventRelay : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public EventBinding onPointerDown = new();
    public EventBinding onPointerUp = new();
    public EventBinding onBeginDrag = new();
    public EventBinding<Vector2> onDrag = new();
    public EventBinding onEndDrag = new();

    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? BeginDrag;
    public event Action<PointerEventData>? Drag;
    public event Action<PointerEventData>? EndDrag;

    protected override void Awake() => RectTransform.Ensure(SceneObject);

    public void OnPointerDown(PointerEventData e)
    {
        PointerDown?.Invoke(e);
        onPointerDown.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        PointerUp?.Invoke(e);
        onPointerUp.Invoke();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        BeginDrag?.Invoke(e);
        onBeginDrag.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        Drag?.Invoke(e);
        onDrag.Invoke(e.Delta);
    }

    public void OnEndDrag(PointerEventData e)
    {
        EndDrag?.Invoke(e);
        onEndDrag.Invoke();
    }
}
