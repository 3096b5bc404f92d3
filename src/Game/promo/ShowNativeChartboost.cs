using Ridgehaul.Engine;

namespace Ridgehaul.Game.Promo;

/// <summary>Shows the full-screen promotion of its list each time it is enabled.</summary>
public sealed class ShowNativeChartboost : Behaviour
{
    public int customPrmotionalListNo;
    public int listNoToGo;

    protected override void OnEnable()
    {
        if (CustomCrossPromotionalReferenceContainer.IsListNumber(customPrmotionalListNo)) listNoToGo = customPrmotionalListNo;
        CustomCrossPromotionalReferenceContainer.instance?.Promotion(listNoToGo)?.showchartBoost();
    }
}
