using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    /// <summary>Pictures of the daily-reward calendar.</summary>
    static Picture[] RewardPictures => [];
}
