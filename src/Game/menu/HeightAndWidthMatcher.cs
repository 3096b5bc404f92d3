using System.Numerics;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

/// <summary>Once, makes an image as wide as its parent is high (keeping its own height and aspect).</summary>
public sealed class HeightAndWidthMatcher : Behaviour
{
    public Image? _image;
    public bool isSetted;

    protected override void Update()
    {
        if (isSetted) return;
        var image = _image ?? GetComponent<Image>();
        if (image is null) return;
        var rect = image.GetComponent<RectTransform>();
        var parent = image.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (rect is null || parent is null) return;
        image.preserveAspect = true;
        rect.sizeDelta = new Vector2(parent.sizeDelta.Y, rect.sizeDelta.Y);
        isSetted = true;
    }
}
