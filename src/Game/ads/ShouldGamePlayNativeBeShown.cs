using Ridgehaul.Engine;

namespace Ridgehaul.Game.Ads;

/// <summary>Shows a gameplay promotional panel when enabled exactly when the server allows promotions.</summary>
public sealed class ShouldGamePlayNativeBeShown : Behaviour
{
    public SceneObject? customGamePlayNativePanel;

    protected override void OnEnable() =>
        customGamePlayNativePanel?.SetActive(ShowAdsController.instance is { showCustomNativeAdsFlag: true });

    public void HideIcons() => customGamePlayNativePanel?.SetActive(false);
}
