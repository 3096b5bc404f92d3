using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Promo;

/// <summary>
/// The registry of the cross-promotion: the catalogue of promotion list i at slot i of
/// <see cref="jsonParsersArray"/>, its full-screen promotion at slot i of <see cref="chartboostManagersArray"/>,
/// and the larger "More games" panel that <see cref="ShowCustomNativePanel"/> opens for a list.
/// </summary>
public sealed class CustomCrossPromotionalReferenceContainer : Singleton<CustomCrossPromotionalReferenceContainer>
{
    public JsonParsing?[] jsonParsersArray = [];
    public ChartboostManager?[] chartboostManagersArray = [];
    public CustomNativeAdvanceAdAutoLoader? customNativeAdvanceAdAutoLoader;
    public ShowNativeChartboost? showNativeChartboostScript;
    public int currentPlateform;

    /// <summary>Whether a list number is one of the two lists (an unsigned comparison below 2).</summary>
    public static bool IsListNumber(int listNo) => (uint)listNo < 2u;

    /// <summary>The catalogue of a list, when the registry has one there.</summary>
    public JsonParsing? Catalogue(int listNo) =>
        listNo >= 0 && listNo < jsonParsersArray.Length && jsonParsersArray[listNo] is { IsDestroyed: false } c ? c : null;

    /// <summary>The full-screen promotion of a list, when the registry has one there.</summary>
    public ChartboostManager? Promotion(int listNo) =>
        listNo >= 0 && listNo < chartboostManagersArray.Length && chartboostManagersArray[listNo] is { IsDestroyed: false } m ? m : null;

    /// <summary>
    /// Opens the "More games" panel for a list, and with it the list's full-screen promotion (through the
    /// trigger among the panel's children). A number other than 0 or 1 is passed on and left to the
    /// receivers, which keep the list they had.
    /// </summary>
    public void ShowCustomNativePanel(int customPrmotionalListNo)
    {
        if (customNativeAdvanceAdAutoLoader is not { IsDestroyed: false } panel)
        {
            LogExtensions.LogWarning("There is no promotional panel to open.", SceneObject);
            return;
        }
        panel.customPrmotionalListNo = customPrmotionalListNo;
        showNativeChartboostScript ??= panel.SceneObject.GetComponentInChildren<ShowNativeChartboost>(includeInactive: true);
        if (showNativeChartboostScript is { IsDestroyed: false } trigger)
        {
            trigger.customPrmotionalListNo = customPrmotionalListNo;
            trigger.SceneObject.SetActive(true);
        }
        panel.SceneObject.SetActive(true);
    }
}
