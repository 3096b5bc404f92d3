using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// Stacks the active children of a scroll list's content from the top, each at its own height with
/// <see cref="spacing"/> between them and the full width, and makes the content as tall as the stack so
/// the scroll range fits it.
/// </summary>
public sealed class VerticalListLayout : Behaviour
{
    public float spacing = 12f;
    public float padding = 8f;

    protected override void Awake() => RectTransform.Ensure(SceneObject);

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GetComponent<RectTransform>()!;
        var y = padding;
        var any = false;
        // Indexed: a foreach over the read-only list would take an enumerator object every frame.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            if (any) y += spacing;
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(1f, 1f);
            rect.pivot = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2(0f, -y);
            rect.sizeDelta = rect.sizeDelta with { X = 0f };
            y += rect.sizeDelta.Y;
            any = true;
        }
        own.sizeDelta = own.sizeDelta with { Y = y + padding };
    }
}
