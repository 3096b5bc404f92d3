using System.Numerics;

namespace Ridgehaul.Engine;

/// <summary>
/// The root of a screen of UI. It is laid out at the 1280×720 design size scaled to the render target
/// by its height (the aspect is kept: a wider window gives a wider canvas), so a design unit is
/// RenderHeight / 720 pixels. Canvases draw and take the pointer in <see cref="sortOrder"/> order
/// (higher on top; equal orders in the order they were enabled). A canvas inside another canvas is part
/// of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public int sortOrder;

    /// <summary>Whether keyboard and gamepad focus may move between this canvas's controls (off for a HUD while driving).</summary>
    public bool navigable = true;

    /// <summary>Pixels per design unit in the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas size in design units in the last layout (720 high, as wide as the aspect makes it).</summary>
    public Vector2 DesignSize { get; internal set; } = new(DesignWidth, DesignHeight);

    internal int EnableOrder;

    protected internal override void Awake() => RectTransform.Ensure(SceneObject);

    protected internal override void OnEnable() => Runtime.Service<UiSystem>().Register(this);

    protected internal override void OnDisable() => Runtime.Service<UiSystem>().Unregister(this);
}

/// <summary>
/// Applies to its object and everything below it: <see cref="alpha"/> multiplies into their draw colours,
/// <see cref="interactable"/> false makes their controls ignore input, <see cref="blocksRaycasts"/> false
/// lets the pointer through to whatever is underneath. Groups nest unless <see cref="ignoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>
/// Clips everything below its object to its rectangle (axis-aligned bounds, in pixels), for scroll areas.
/// Children entirely outside are neither drawn nor hit. Its own graphic shows unless
/// <see cref="showMaskGraphic"/> is false.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
