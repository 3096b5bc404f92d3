using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    const string CreativesFolder = "publisher/creatives";

    /// <summary>
    /// The publisher server's sample ads for the studio's other titles: a 1280×720 full-screen creative and
    /// 320×50, 728×90 and 300×250 banners each, every one labelled "SAMPLE AD".
    /// </summary>
    static Picture[] CreativePictures =>
    [
        .. CreativeScenes.Themes.SelectMany(t => new[]
        {
            Creative(t.Stem, 1280, 720, CreativeLayout.FullScreen(t)),
            Creative(t.Stem + "Banner320x50", 320, 50, CreativeLayout.Strip(t, 320, 50)),
            Creative(t.Stem + "Banner728x90", 728, 90, CreativeLayout.Strip(t, 728, 90)),
            Creative(t.Stem + "Banner300x250", 300, 250, CreativeLayout.MediumRectangle(t)),
        }),
    ];

    static Picture Creative(string name, int width, int height, Func<Vector2, Rgba> shadePixels) =>
        new(name, width, height, p => shadePixels(p * new Vector2(width, height)), CreativesFolder);
}
