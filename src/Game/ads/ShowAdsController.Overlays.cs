using Ridgehaul.Engine;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

// The overlays: each is made from its template on first use, kept across scene loads, and afterwards only
// shown and hidden; destroying it means the next show makes a new copy.
public sealed partial class ShowAdsController
{
    public void ShowBlackBarBannerCanvas() => Show(ref canvasBlackBarInstantiateObject, canvasBlackBarTemplate, nameof(canvasBlackBarTemplate));
    public void HideBlackBarBannerCanvas() => Hide(canvasBlackBarInstantiateObject);
    public void DestroyBlackBarBannerCanvas() => Remove(ref canvasBlackBarInstantiateObject);

    public void ShowBlackAppOpenCanvas() => Show(ref canvasBlackAppOpenInstantiateObject, canvasBlackAppOpenTemplate, nameof(canvasBlackAppOpenTemplate));
    public void HideBlackAppOpenCanvas() => Hide(canvasBlackAppOpenInstantiateObject);
    public void DestroyBlackAppOpenCanvas() => Remove(ref canvasBlackAppOpenInstantiateObject);

    /// <summary>The "no video" notice, hidden again 2 s (game time) later.</summary>
    void ShowRewardedAdNotAvailablePanel()
    {
        Show(ref adNotAvailableCanvasInstance, adNotAvailableCanvasTemplate, nameof(adNotAvailableCanvasTemplate));
        Invoke(HideRewardedAdNotAvailablePanel, NoticeSeconds);
    }

    void HideRewardedAdNotAvailablePanel() => Hide(adNotAvailableCanvasInstance);

    void DestroyRewardedAdNotAvailablePanel() => Remove(ref adNotAvailableCanvasInstance);

    void Show(ref SceneObject? copy, Template? template, string templateName)
    {
        if (copy is null || copy.IsDestroyed)
        {
            copy = null;
            if (template is null)
            {
                LogExtensions.LogWarning($"The ad facade has no {templateName} to show.", SceneObject);
                return;
            }
            copy = template.Instantiate();
            copy.MarkPersistent();
        }
        copy.SetActive(true);
    }

    static void Hide(SceneObject? copy)
    {
        if (copy is { IsDestroyed: false }) copy.SetActive(false);
    }

    static void Remove(ref SceneObject? copy)
    {
        if (copy is { IsDestroyed: false }) copy.Destroy();
        copy = null;
    }
}
