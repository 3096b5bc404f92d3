using Ridgehaul.Engine;

namespace Ridgehaul.Game.Engagement;

/// <summary>A row of stars drawn by a horizontal fill, shown at a random rating between 83 % and 100 % each time it appears.</summary>
public sealed class RatingPngSetter : Behaviour
{
    public const float LowestFill = 0.83f;
    const int Steps = 1_000_000;

    public Image? ratingImage;

    protected override void OnEnable()
    {
        if (ratingImage is null) return;
        // A whole number of steps, so both ends of the range can come up.
        ratingImage.fillAmount = LowestFill + (1f - LowestFill) * Random.Shared.Next(0, Steps + 1) / Steps;
    }
}
