namespace Ridgehaul.Engine;

/// <summary>
/// A horizontal value slider from <see cref="minValue"/> to <see cref="maxValue"/>: pressing or dragging
/// on it sets the value from where the pointer is across its rectangle; while focused, left and right step
/// it. The <see cref="fill"/> image shows the value as its fill amount and the <see cref="handle"/> sits at
/// the value (its horizontal anchors follow it).
/// </summary>
public class Slider : Selectable, IDragHandler
{
    float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>How far a key press moves it; 0: one whole number, or a tenth of the range.</summary>
    public float keyStep;

    public Image? fill;
    public RectTransform? handle;

    public EventBinding<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            // Content sets the value before the range may be known; it is fitted to the range on Awake.
            if (!Awoken) _value = value;
            else Set(value, notify: true);
        }
    }

    /// <summary>The value as 0…1 of the range.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((_value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        _value = Fit(_value);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) SetFromPointer(e);
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        if (IsInteractable())
        {
            var step = keyStep > 0f ? keyStep : wholeNumbers ? 1f : (maxValue - minValue) / 10f;
            value = _value + (direction == MoveDirection.Right ? step : -step);
        }
        return true;
    }

    protected override void OnRefresh(SelectionState state) => UpdateVisuals();

    void SetFromPointer(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !rt.IsLaidOut) return;
        var r = rt.Rect;
        if (r.Width <= 0f) return;
        var local = rt.PixelToLocal(e.Position);
        normalizedValue = (local.X - r.XMin) / r.Width;
    }

    void Set(float v, bool notify)
    {
        v = Fit(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify && Awoken) onValueChanged.Invoke(v);
    }

    float Fit(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void UpdateVisuals()
    {
        var n = normalizedValue;
        if (IsAlive(fill)) fill!.fillAmount = n;
        if (IsAlive(handle))
        {
            handle!.anchorMin = handle.anchorMin with { X = n };
            handle.anchorMax = handle.anchorMax with { X = n };
        }
    }
}

/// <summary>
/// A vertical scroll area: its <see cref="content"/> (anchored at the top of the <see cref="viewport"/>)
/// moves up and down by dragging and by the wheel, kept within its height. Put a <see cref="Mask"/> on the
/// viewport to clip the content. Controls reached by keyboard or gamepad are scrolled into view.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible area; this object's own rect when not set.</summary>
    public RectTransform? viewport;

    /// <summary>Design units per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    public bool IsDragging { get; private set; }

    protected internal override void Awake()
    {
        RectTransform.Ensure(SceneObject);
        viewport ??= GetComponent<RectTransform>();
    }

    /// <summary>How far the content can move: its height beyond the viewport's, in design units.</summary>
    public float ScrollRange => IsAlive(content) && IsAlive(viewport) ? MathF.Max(0f, content!.Rect.Height - viewport!.Rect.Height) : 0f;

    /// <summary>1 at the top of the content, 0 at its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0f || !IsAlive(content) ? 1f : 1f - Math.Clamp(content!.anchoredPosition.Y / range, 0f, 1f);
        }
        set
        {
            if (!IsAlive(content)) return;
            content!.anchoredPosition = content.anchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange };
        }
    }

    public virtual void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public virtual void OnDrag(PointerEventData e) => ScrollBy(e.DesignDelta.Y);
    public virtual void OnEndDrag(PointerEventData e) => IsDragging = false;
    public virtual void OnScroll(PointerEventData e) => ScrollBy(-e.ScrollDelta * scrollSensitivity);

    /// <summary>Moves the content up by amount design units (down when negative), within its range.</summary>
    public void ScrollBy(float amount)
    {
        if (!IsAlive(content)) return;
        var y = Math.Clamp(content!.anchoredPosition.Y + amount, 0f, ScrollRange);
        content.anchoredPosition = content.anchoredPosition with { Y = y };
    }

    /// <summary>Scrolls the least distance that shows all of target (a rect inside the content).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (!IsAlive(viewport) || !target.IsLaidOut) return;
        var view = viewport!.DesignRect;
        var r = target.DesignRect;
        if (r.YMin < view.YMin) ScrollBy(view.YMin - r.YMin);
        else if (r.YMax > view.YMax) ScrollBy(-(r.YMax - view.YMax));
    }

    protected internal override void OnDisable() => IsDragging = false;
}
