using System.Numerics;

namespace Ridgehaul.Tools.TextureGen;

static partial class Pictures
{
    const string PromoFolder = "publisher/crosspromo";

    /// <summary>
    /// The publisher server's sample cross-promotion pictures: a 256×256 catalogue icon for each title and a
    /// 960×540 feature picture (served as JPEG) for the titles the full-screen promotion can show, this game
    /// included. Every one carries the "SAMPLE AD" tag.
    /// </summary>
    static Picture[] PromoPictures =>
    [
        .. CreativeScenes.PromoThemes.Select(t => Promo(t.Stem + "Icon", 256, 256, CreativeLayout.Icon(t), "png")),
        .. CreativeScenes.PromoThemes.Where(t => t.Stem is "snowConvoy" or "harbourCrane" or "tractorValley" or "ridgehaul")
            .Select(t => Promo(t.Stem + "Feature", 960, 540, Scaled(CreativeLayout.FullScreen(t), 1280f / 960f), "jpg")),
    ];

    /// <summary>A layout drawn at another scale (the 1280×720 creative at 960×540).</summary>
    static Func<Vector2, Rgba> Scaled(Func<Vector2, Rgba> shade, float scale) => q => shade(q * scale);

    static Picture Promo(string name, int width, int height, Func<Vector2, Rgba> shadePixels, string format) =>
        new(name, width, height, p => shadePixels(p * new Vector2(width, height)), PromoFolder, format);
}
