namespace Ridgehaul.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the player can point at, press and reach with the keyboard or a gamepad: shows its state as a
/// colour tint of its target graphic (normal, hover or focus, pressed, disabled), multiplied into that
/// graphic's own colour. Not interactable (itself or through a <see cref="CanvasGroup"/>), it ignores input.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic the state tints show on; the Image on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }

    /// <summary>Held down by the pointer (shown as pressed while the pointer is over it).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The state shown in the last layout.</summary>
    public SelectionState State { get; private set; }

    protected internal override void Awake()
    {
        RectTransform.Ensure(SceneObject);
        targetGraphic ??= GetComponent<Image>();
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>Interactable itself, enabled and active, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { IsActiveAndEnabled: true }) continue;
            if (!group.interactable) return false;
            if (group.ignoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) IsPressed = false;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    /// <summary>Enter, Space or gamepad A while focused.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>A navigation move while focused; true when the control used it (a slider takes left and right).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Called by the UI every layout with whether the groups above allow input and whether it shows the focus.</summary>
    internal void Refresh(bool groupsInteractable, bool focused)
    {
        State = !interactable || !groupsInteractable ? SelectionState.Disabled
            : IsPressed && IsHovered ? SelectionState.Pressed
            : IsHovered || focused ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (IsAlive(targetGraphic)) targetGraphic!.Tint = TintFor(State);
        OnRefresh(State);
    }

    /// <summary>After the state is worked out each layout: for labels, handles and fills.</summary>
    protected virtual void OnRefresh(SelectionState state) { }

    public Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>
/// A push button: <see cref="onClick"/> runs when the pointer goes up over it after going down over it, or
/// on Enter, Space or gamepad A while it has the focus. While pressed its label moves down a little;
/// while disabled the label fades.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventBinding onClick = new();

    /// <summary>The label that moves when pressed and fades when disabled; the first Text below when not set.</summary>
    public Text? label;

    public float pressedLabelOffset = 2f;
    public float disabledLabelAlpha = 0.5f;

    protected internal override void Awake()
    {
        base.Awake();
        label ??= GetComponentInChildren<Text>(includeInactive: true);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Click();
    }

    protected internal override void OnSubmit() => Click();

    /// <summary>Clicks it from code: runs onClick if it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    protected override void OnRefresh(SelectionState state)
    {
        if (!IsAlive(label)) return;
        label!.Tint = state == SelectionState.Disabled ? new Color(1f, 1f, 1f, disabledLabelAlpha) : Color.White;
        if (label.GetComponent<RectTransform>() is { } rt)
            rt.Nudge = state == SelectionState.Pressed ? new System.Numerics.Vector2(0f, -pressedLabelOffset) : default;
    }
}

/// <summary>An on/off switch: a click, Enter, Space or gamepad A flips <see cref="isOn"/>; its check mark shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;

    /// <summary>The check mark, drawn only while on.</summary>
    public Graphic? graphic;

    public EventBinding<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) isOn = !isOn;
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected override void OnRefresh(SelectionState state) => ShowGraphic();

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowGraphic();
        if (notify && Awoken) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (IsAlive(graphic) && graphic!.Enabled != _isOn) graphic.Enabled = _isOn;
    }
}
