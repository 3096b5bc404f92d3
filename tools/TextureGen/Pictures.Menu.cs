using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    /// <summary>Pictures of the menu screens: mode cards, store and rate-us graphics.</summary>
    static Picture[] MenuPictures => [];
}
