using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

/// <summary>
/// One of the studio's other titles as its sample ads show it: the picture files' stem, the title, the sky and
/// land colours and what stands in the scene (its vehicle and props, in the 1280×720 scene's pixels, y down;
/// null where nothing is), with the point banners crop their small scenes around.
/// </summary>
sealed record CreativeTheme(
    string Stem,
    string Title,
    Rgba SkyTop,
    Rgba Horizon,
    Rgba Mountains,
    Rgba Land,
    bool SnowCaps,
    Func<Vector2, Rgba?> Ground,
    Func<Vector2, Rgba?> Props,
    Vector2 Focus);
