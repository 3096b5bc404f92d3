namespace Ridgehaul.Engine;

/// <summary>
/// Puts a passing panel (a pop-up, a notice) where it covers no text and no control of the screens under
/// it: near <see cref="fromTop"/>'s edge when that is clear, else the nearest clear row inwards, centred or
/// at a side (<see cref="UiSystem.TryFindClearSpot"/>). It looks each frame while the panel shows (its
/// canvas group above alpha 0), keeps a place that stays clear, and starts again from the edge the next
/// time it shows. With no clear place it stays where its layout put it. Its parent must not be rotated or
/// scaled.
/// </summary>
public sealed class ClearSpotPlacement : Behaviour
{
    public float margin = 24f;
    public bool fromTop = true;

    RectTransform? _rect;
    CanvasGroup? _group;
    HomePlace _origin;
    bool _placed;

    /// <summary>Where the layout first put it, to go back to when nothing better is found.</summary>
    struct HomePlace
    {
        public bool Known;
        public System.Numerics.Vector2 AnchoredPosition;
    }

    protected internal override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>();
    }

    protected internal override void LateUpdate()
    {
        if (_rect is not { IsLaidOut: true } rect) return;
        if (!_origin.Known) _origin = new HomePlace { Known = true, AnchoredPosition = rect.anchoredPosition };
        if (_group is not null && _group.alpha <= 0f)
        {
            _placed = false;
            return;
        }
        var ui = Runtime.Service<UiSystem>();
        if (_placed && ui.IsClear(rect.PixelRect, SceneObject)) return;
        var size = rect.LaidSize;
        if (!ui.TryFindClearSpot(size, margin, fromTop, SceneObject, out var corner))
        {
            rect.anchoredPosition = _origin.AnchoredPosition;
            _placed = true;
            return;
        }
        // The pivot goes where that corner puts it; the anchors stay, so the shift is added to the offset.
        var pivotThere = corner + rect.pivot * size;
        rect.anchoredPosition += pivotThere - rect.LaidPosition;
        _placed = true;
    }
}
