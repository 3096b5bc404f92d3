using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// A coin label: the stored balance with optional text before and after it, refreshed when enabled and
/// whenever the reward dispatcher changes the balance. Labels left unset are found among the children
/// (the first text is the plain label, a second one is filled the same way).
/// Listens to: <see cref="Data_Container.onCoinsUpdate"/> while enabled. Raises: nothing.
/// </summary>
public sealed class CoinsUpdater : Behaviour
{
    public Text? coinsText;
    public Text? coinsRichText;
    public string leftExtensionText = "";
    public string rightExtensionText = "";

    Data_Container? _subscribed;

    protected override void Awake() => Guard(nameof(Awake), () =>
    {
        var labels = SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        coinsText ??= labels.Count > 0 ? labels[0] : null;
        coinsRichText ??= labels.Count > 1 && labels[1] != coinsText ? labels[1] : null;
    });

    protected override void OnEnable() => Guard(nameof(OnEnable), () =>
    {
        UpdateCoins();
        if (Data_Container.instance is { } container)
        {
            container.onCoinsUpdate += UpdateCoins;
            _subscribed = container;
        }
    });

    protected override void OnDisable() => Guard(nameof(OnDisable), () =>
    {
        if (_subscribed is not null) _subscribed.onCoinsUpdate -= UpdateCoins;
        _subscribed = null;
    });

    public void UpdateCoins() => Guard(nameof(UpdateCoins), () =>
    {
        if (Data_Container.instance is not { } container) return;
        var text = leftExtensionText + container.Coins + rightExtensionText;
        if (coinsText is not null) coinsText.text = text;
        if (coinsRichText is not null) coinsRichText.text = text;
    });

    void Guard(string step, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            LogExtensions.LogError($"{nameof(CoinsUpdater)}.{step}: {e.Message}", SceneObject, showForcefully: true);
            throw;
        }
    }
}
