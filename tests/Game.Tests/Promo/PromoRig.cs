using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Promo;

namespace Ridgehaul.Game.Tests.Promo;

/// <summary>
/// The cross-promotion put together in code on a headless game: a registry with two catalogues of five
/// games (store links of their own, no addresses, so nothing is downloaded unless a test sets them), and native
/// loaders made on a canvas. Pictures are "arrived" by giving a catalogue image a texture.
/// </summary>
sealed class PromoRig
{
    public PromoRig(Harness game)
    {
        Game = game;
        var root = new SceneObject("CrossPromotion");
        root.SetActive(false);
        Registry = root.AddComponent<CustomCrossPromotionalReferenceContainer>();
        Catalogues = [Catalogue(root, 0), Catalogue(root, 1)];
        Registry.jsonParsersArray = Catalogues;
        root.SetActive(true);
        game.Step();
    }

    public Harness Game { get; }
    public CustomCrossPromotionalReferenceContainer Registry { get; }
    public JsonParsing[] Catalogues { get; }

    static JsonParsing Catalogue(SceneObject root, int list)
    {
        var holder = new SceneObject($"List{list}");
        holder.Transform.SetParent(root.Transform);
        var catalogue = holder.AddComponent<JsonParsing>();
        catalogue.Game1UrlWithoutInternet = Link(list, 1);
        catalogue.Game2UrlWithoutInternet = Link(list, 2);
        catalogue.Game3UrlWithoutInternet = Link(list, 3);
        catalogue.Game4UrlWithoutInternet = Link(list, 4);
        catalogue.Game5UrlWithoutInternet = Link(list, 5);
        catalogue.GameImageArray = Images(holder, 5);
        catalogue.gameNames = ["A", "B", "C", "D", "E"];
        catalogue.gameDescriptions = ["a", "b", "c", "d", "e"];
        return catalogue;
    }

    /// <summary>The store link a catalogue starts with for a game.</summary>
    public static string Link(int list, int game) => $"market://details?id=test.list{list}.game{game}";

    public static Image[] Images(SceneObject parent, int count)
    {
        var images = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject($"Game{i + 1}");
            o.Transform.SetParent(parent.Transform);
            o.AddComponent<RectTransform>();
            images[i] = o.AddComponent<Image>();
            o.SetActive(false);
        }
        return images;
    }

    /// <summary>Gives the catalogue's pictures of these games (1–5) a texture, as if they had downloaded.</summary>
    public void Arrive(int list, params int[] games)
    {
        foreach (var g in games) Catalogues[list].GameImageArray[g - 1].sprite = new Texture(4, 4);
    }

    /// <summary>A loader of type T on a canvas, configured before it wakes; it starts enabled unless told not to.</summary>
    public T Loader<T>(int list, Action<T>? configure = null, bool active = true) where T : NativeAdLoader, new()
    {
        var canvas = new SceneObject(typeof(T).Name);
        canvas.SetActive(false);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var loader = canvas.AddComponent<T>();
        loader.customPrmotionalListNo = list;
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(canvas.Transform);
        icon.AddComponent<RectTransform>();
        icon.SetActive(false);
        loader.IconObject = icon;
        loader.GameImageArray = Images(icon, 5);
        configure?.Invoke(loader);
        canvas.SetActive(active);
        return loader;
    }

    /// <summary>The facade's promotion switch (a facade is made when the game has none).</summary>
    public static void Flag(bool on)
    {
        var facade = ShowAdsController.instance;
        if (facade is null)
        {
            var o = new SceneObject("ShowAdsController");
            facade = o.AddComponent<ShowAdsController>();
        }
        facade.showCustomNativeAdsFlag = on;
    }
}
