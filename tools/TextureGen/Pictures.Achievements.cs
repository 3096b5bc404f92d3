using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    /// <summary>Achievement icons, locked and unlocked.</summary>
    static Picture[] AchievementPictures => [];
}
