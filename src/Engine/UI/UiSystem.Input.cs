using System.Numerics;

namespace Ridgehaul.Engine;

// Pointer events and keyboard/gamepad navigation.
public sealed partial class UiSystem
{
    /// <summary>Pixels the pointer must move with a button down before a drag begins.</summary>
    public const float DragThreshold = 5f;

    const float RepeatDelay = 0.45f, RepeatInterval = 0.12f, StickThreshold = 0.6f;

    readonly PointerEventData[] _pointers;
    List<SceneObject> _hovered = [];
    List<SceneObject> _nowHovered = [];
    MoveDirection _repeatDirection;
    bool _repeating;
    float _repeatTimer;
    MoveDirection? _stickDirection;

    /// <summary>Whether the pointer is over a raycast target of some canvas (gameplay should leave it alone then).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public SceneObject? PointerTarget { get; private set; }

    /// <summary>The control that has the keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus ring shows (after a navigation key; a pointer press focuses without it).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Whether arrows, Tab, Enter, Space, Escape and the gamepad buttons drive the UI (off while driving).</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>Escape or gamepad B that no <see cref="ICancelHandler"/> above the focused control took.</summary>
    public event Action? BackPressed;

    /// <summary>Gives a control the focus (null: none), with the ring shown or not, scrolling it into view.</summary>
    public void Focus(Selectable? selectable, bool showRing = true)
    {
        Focused = selectable;
        FocusVisible = selectable is not null && showRing;
        if (selectable is null || !showRing) return;
        var rt = selectable.GetComponent<RectTransform>();
        if (rt is not null && selectable.GetComponentInParent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) scroll.ScrollIntoView(rt);
    }

    // ----- pointer -------------------------------------------------------------------------------

    void ProcessPointer()
    {
        var input = Runtime.Input;
        var position = input.PointerPosition;
        var hit = Raycast(position);
        PointerTarget = hit;
        IsPointerOverUi = hit is not null;

        for (var b = 0; b < _pointers.Length; b++)
        {
            var e = _pointers[b];
            e.Position = position;
            e.DesignPosition = PixelToDesign(position);
            e.Delta = input.PointerDelta;
            e.DesignDelta = new Vector2(input.PointerDelta.X, -input.PointerDelta.Y) / _scale;
            e.CurrentObject = hit;
            e.ScrollDelta = 0f;
        }
        UpdateHover(hit, _pointers[0]);

        for (var b = 0; b < _pointers.Length; b++)
        {
            var e = _pointers[b];
            var button = e.Button;
            if (input.Pressed(button)) BeginPress(e, hit);
            if (!e.Active) continue;
            if (input.Held(button)) ProcessDrag(e);
            if (!input.Held(button)) EndPress(e, hit);
        }

        if (input.ScrollDelta != 0f && hit is not null)
        {
            var e = _pointers[0];
            e.ScrollDelta = input.ScrollDelta;
            ExecuteUp<IScrollHandler>(hit, e, static (h, d) => h.OnScroll(d));
            e.ScrollDelta = 0f;
        }
    }

    void BeginPress(PointerEventData e, SceneObject? hit)
    {
        ResetPress(e);
        if (e.Button == PointerButton.Left) FocusFromPointer(hit);
        if (hit is null) return;
        e.Active = true;
        e.EligibleForClick = true;
        e.PressPosition = e.Position;
        var down = ExecuteUp<IPointerDownHandler>(hit, e, static (h, d) => h.OnPointerDown(d));
        e.PressedObject = down ?? FindHandler<IPointerClickHandler>(hit);
        e.DragObject = FindHandler<IDragHandler>(hit);
    }

    void ProcessDrag(PointerEventData e)
    {
        if (e.DragObject is null) return;
        var began = false;
        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            began = true;
            Execute<IBeginDragHandler>(e.DragObject, e, static (h, d) => h.OnBeginDrag(d));
        }
        if (!e.Dragging) return;
        if (e.PressedObject is not null && e.PressedObject != e.DragObject)
        {
            // Dragging something else (a list under a button) takes the press away from the button.
            Execute<IPointerUpHandler>(e.PressedObject, e, static (h, d) => h.OnPointerUp(d));
            e.PressedObject = null;
            e.EligibleForClick = false;
        }
        if (began || e.Delta != Vector2.Zero) Execute<IDragHandler>(e.DragObject, e, static (h, d) => h.OnDrag(d));
    }

    void EndPress(PointerEventData e, SceneObject? hit)
    {
        if (e.PressedObject is { } pressed)
        {
            Execute<IPointerUpHandler>(pressed, e, static (h, d) => h.OnPointerUp(d));
            if (e.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == pressed)
                Execute<IPointerClickHandler>(pressed, e, static (h, d) => h.OnPointerClick(d));
        }
        if (e.Dragging && e.DragObject is not null) Execute<IEndDragHandler>(e.DragObject, e, static (h, d) => h.OnEndDrag(d));
        ResetPress(e);
    }

    static void ResetPress(PointerEventData e)
    {
        e.Active = false;
        e.EligibleForClick = false;
        e.Dragging = false;
        e.PressedObject = null;
        e.DragObject = null;
    }

    /// <summary>Enter and exit go to every object between the old and new targets and their common ancestor.</summary>
    void UpdateHover(SceneObject? hit, PointerEventData e)
    {
        _nowHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _nowHovered.Add(t.SceneObject);
        for (var i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (_nowHovered.Contains(old)) break;
            Execute<IPointerExitHandler>(old, e, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = 0; i < _nowHovered.Count; i++)
        {
            var now = _nowHovered[i];
            if (_hovered.Contains(now)) break;
            Execute<IPointerEnterHandler>(now, e, static (h, d) => h.OnPointerEnter(d));
        }
        (_hovered, _nowHovered) = (_nowHovered, _hovered);
    }

    void FocusFromPointer(SceneObject? hit)
    {
        Selectable? selectable = null;
        for (var t = hit?.Transform; t is not null && selectable is null; t = t.Parent)
            selectable = t.SceneObject.GetComponent<Selectable>();
        if (selectable is not null && selectable.IsActiveAndEnabled && selectable.IsInteractable()) Focus(selectable, showRing: false);
        else FocusVisible = false;
    }

    // ----- delivery ------------------------------------------------------------------------------

    static bool Usable(Component c) => !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy);

    static bool Handles<T>(SceneObject obj) where T : class
    {
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && Usable(components[i])) return true;
        return false;
    }

    /// <summary>The nearest object, from obj up through its ancestors, with an enabled T.</summary>
    static SceneObject? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.IsDestroyed && Handles<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Delivers to every enabled T on obj; an exception is logged and the others still run.</summary>
    static void Execute<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !Usable(c)) continue;
            try { call(handler, e); }
            catch (Exception ex) { Lifecycle.Report(ex, c, typeof(T).Name); }
        }
    }

    /// <summary>Delivers to the nearest handler at or above obj; returns the object that took it.</summary>
    static SceneObject? ExecuteUp<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(obj);
        if (target is not null) Execute(target, e, call);
        return target;
    }

    // ----- navigation ----------------------------------------------------------------------------

    void ProcessNavigation()
    {
        var input = Runtime.Input;
        KeepFocusValid();
        if (!NavigationEnabled)
        {
            _repeating = false;
            return;
        }

        var move = NavigationMove(input);
        var tab = input.Pressed(Key.Tab);
        var submit = input.Pressed(Key.Enter) || input.Pressed(Key.KeypadEnter) || input.Pressed(Key.Space) || input.Pressed(GamepadButton.A);
        var cancel = input.Pressed(Key.Escape) || input.Pressed(GamepadButton.B);

        var top = move is not null || tab || submit ? TopSlot() : -1;
        if (top >= 0)
        {
            if (Focused is null || SlotOf(Focused) != top) Focus(FirstIn(top));
            else if (!FocusVisible) Focus(Focused);
            else if (tab) Focus(Neighbour(top, input.Held(Key.LeftShift) || input.Held(Key.RightShift) ? -1 : 1));
            else if (move is { } direction) Move(Focused, top, direction);
            else Submit(Focused);
        }

        if (cancel)
        {
            var handler = FindHandler<ICancelHandler>(Focused?.SceneObject);
            if (handler is null)
            {
                try { BackPressed?.Invoke(); }
                catch (Exception e) { Log.Error($"A back-press listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
            else
            {
                var components = handler.AllComponents;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not ICancelHandler h || !Usable(components[i])) continue;
                    try { h.OnCancel(); }
                    catch (Exception e) { Lifecycle.Report(e, components[i], nameof(ICancelHandler.OnCancel)); }
                }
            }
        }
    }

    void Move(Selectable focused, int slot, MoveDirection direction)
    {
        bool used;
        try { used = focused.OnMove(direction); }
        catch (Exception e)
        {
            Lifecycle.Report(e, focused, nameof(Selectable.OnMove));
            used = true;
        }
        if (!used && Spatial(slot, direction) is { } next) Focus(next);
    }

    static void Submit(Selectable focused)
    {
        try { focused.OnSubmit(); }
        catch (Exception e) { Lifecycle.Report(e, focused, nameof(Selectable.OnSubmit)); }
    }

    /// <summary>
    /// Drops a focus that can no longer take input; with the ring showing, moves it to the first control
    /// of the topmost canvas instead (a popup that opens takes the focus, one that closes gives it back).
    /// </summary>
    void KeepFocusValid()
    {
        if (Focused is null) return;
        var slot = SlotOf(Focused);
        var top = TopSlot();
        if (slot >= 0 && (slot == top || !FocusVisible)) return;
        if (FocusVisible && top >= 0) Focus(FirstIn(top));
        else Focus(null);
    }

    /// <summary>This frame's navigation move: a newly pressed arrow, d-pad or stick direction, or a held one repeating.</summary>
    MoveDirection? NavigationMove(InputState input)
    {
        MoveDirection? pressed =
            input.Pressed(Key.Up) || input.Pressed(GamepadButton.DPadUp) ? MoveDirection.Up
            : input.Pressed(Key.Down) || input.Pressed(GamepadButton.DPadDown) ? MoveDirection.Down
            : input.Pressed(Key.Left) || input.Pressed(GamepadButton.DPadLeft) ? MoveDirection.Left
            : input.Pressed(Key.Right) || input.Pressed(GamepadButton.DPadRight) ? MoveDirection.Right
            : null;

        var x = input.Axis(GamepadAxis.LeftX);
        var y = input.Axis(GamepadAxis.LeftY);
        MoveDirection? stick = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold ? null
            : MathF.Abs(x) > MathF.Abs(y) ? (x > 0f ? MoveDirection.Right : MoveDirection.Left)
            : y > 0f ? MoveDirection.Down : MoveDirection.Up;
        if (pressed is null && stick is not null && stick != _stickDirection) pressed = stick;
        _stickDirection = stick;

        if (pressed is { } p)
        {
            _repeatDirection = p;
            _repeating = true;
            _repeatTimer = RepeatDelay;
            return p;
        }
        if (!_repeating || !Held(input, _repeatDirection))
        {
            _repeating = false;
            return null;
        }
        _repeatTimer -= Runtime.Clock.UnscaledDeltaTime;
        if (_repeatTimer > 0f) return null;
        _repeatTimer += RepeatInterval;
        return _repeatDirection;
    }

    bool Held(InputState input, MoveDirection d) => d switch
    {
        MoveDirection.Up => input.Held(Key.Up) || input.Held(GamepadButton.DPadUp) || _stickDirection == MoveDirection.Up,
        MoveDirection.Down => input.Held(Key.Down) || input.Held(GamepadButton.DPadDown) || _stickDirection == MoveDirection.Down,
        MoveDirection.Left => input.Held(Key.Left) || input.Held(GamepadButton.DPadLeft) || _stickDirection == MoveDirection.Left,
        _ => input.Held(Key.Right) || input.Held(GamepadButton.DPadRight) || _stickDirection == MoveDirection.Right,
    };

    /// <summary>The topmost navigable canvas (by slot) that has a control that takes input, or -1.</summary>
    int TopSlot()
    {
        var top = -1;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var e = _selectables[i];
            if (e.Interactable && e.Slot > top && _order[e.Slot].navigable) top = e.Slot;
        }
        return top;
    }

    int SlotOf(Selectable s)
    {
        for (var i = 0; i < _selectables.Count; i++)
            if (_selectables[i].Selectable == s && _selectables[i].Interactable) return _selectables[i].Slot;
        return -1;
    }

    Selectable? FirstIn(int slot)
    {
        for (var i = 0; i < _selectables.Count; i++)
            if (_selectables[i].Slot == slot && _selectables[i].Interactable) return _selectables[i].Selectable;
        return null;
    }

    /// <summary>The next (step 1) or previous (step -1) control of the canvas in hierarchy order, wrapping round.</summary>
    Selectable? Neighbour(int slot, int step)
    {
        var at = -1;
        for (var i = 0; i < _selectables.Count; i++)
            if (_selectables[i].Selectable == Focused) at = i;
        if (at < 0) return FirstIn(slot);
        var count = _selectables.Count;
        for (var k = 1; k <= count; k++)
        {
            var e = _selectables[((at + step * k) % count + count) % count];
            if (e.Slot == slot && e.Interactable) return e.Selectable;
        }
        return Focused;
    }

    /// <summary>
    /// The nearest control in the direction from the focused one, counting sideways distance double (so a
    /// control straight ahead beats a nearer one off to the side); null if there is none that way.
    /// </summary>
    Selectable? Spatial(int slot, MoveDirection direction)
    {
        var from = Vector2.Zero;
        for (var i = 0; i < _selectables.Count; i++)
            if (_selectables[i].Selectable == Focused) from = _selectables[i].Center;
        var d = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        Selectable? best = null;
        var bestCost = float.MaxValue;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var e = _selectables[i];
            if (e.Slot != slot || !e.Interactable || e.Selectable == Focused) continue;
            var v = e.Center - from;
            var along = Vector2.Dot(v, d);
            if (along <= 0.5f) continue;
            var sideways = MathF.Abs(v.X * d.Y - v.Y * d.X);
            var cost = along + 2f * sideways;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = e.Selectable;
            }
        }
        return best;
    }
}
