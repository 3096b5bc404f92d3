using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// What a pointer handler is told: where the pointer is (render-target pixels, top-left origin, and
/// canvas design units, lower-left origin with y up), how far it moved since the last frame, which
/// button, and which objects the press and the drag went to. One instance per button is reused.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(UiSystem ui, PointerButton button)
    {
        Ui = ui;
        Button = button;
    }

    public UiSystem Ui { get; }
    public PointerButton Button { get; }

    /// <summary>Pointer position in render-target pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer position in canvas design units (1280×720 at any window height), lower-left origin, y up.</summary>
    public Vector2 DesignPosition { get; internal set; }

    /// <summary>Movement since the last frame, in pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the last frame in design units (y up).</summary>
    public Vector2 DesignDelta { get; internal set; }

    /// <summary>Where the button went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (its pointer-down or click handler), or null.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The topmost raycast target under the pointer now, or null.</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>The object that takes the drag events of this press, or null.</summary>
    public SceneObject? DragObject { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Wheel movement this frame (positive: away from the player, i.e. scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    internal bool Active;
    internal bool EligibleForClick;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The wheel turned over this object (or a child without its own handler).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Escape or gamepad B while a control at or below this object has the focus. The nearest such handler
/// takes the back press; <see cref="UiSystem.BackPressed"/> is raised only when there is none.
/// </summary>
public interface ICancelHandler { void OnCancel(); }

/// <summary>A direction of keyboard or gamepad navigation.</summary>
public enum MoveDirection { Left, Right, Up, Down }
