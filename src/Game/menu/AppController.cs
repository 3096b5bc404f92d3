using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

/// <summary>Conversions between the 1280×720 design size and screen pixels, and switches for groups of objects.</summary>
public static class AppController
{
    const float DesignWidth = 1280f, DesignHeight = 720f;

    /// <summary>Design units to screen pixels, horizontally.</summary>
    public static float getMWidth(float pWidth) => pWidth * 100f / DesignWidth / 100f * Screen.width;
    public static float getMHeight(float pHeight) => pHeight * 100f / DesignHeight / 100f * Screen.height;

    /// <summary>Screen pixels to design units, horizontally.</summary>
    public static float getRWidth(float pWidth) => pWidth * 100f / Screen.width / 100f * DesignWidth;
    public static float getRHeight(float pHeight) => pHeight * 100f / Screen.height / 100f * DesignHeight;

    public static void ButtonsOff(SceneObject?[]? offButton, bool trueOrFalse)
    {
        if (offButton is null) return;
        foreach (var obj in offButton) obj?.SetActive(trueOrFalse);
    }

    public static void CollidersOff(SceneObject?[]? offCollider, bool trueOrFalse)
    {
        if (offCollider is null) return;
        foreach (var obj in offCollider)
            if (obj?.GetComponent<Collider2D>() is { } collider) collider.Enabled = trueOrFalse;
    }
}
