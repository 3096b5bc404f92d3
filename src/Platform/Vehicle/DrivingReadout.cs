using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Vehicle;

/// <summary>
/// The small dashboard readout: the followed vehicle's speed in km/h and how many of the coins that were in
/// the scene when it started (objects tagged <see cref="coinTag"/>) have been picked up, i.e. are gone or
/// hidden. Texts change only when the shown numbers do, and are made before the driving starts.
/// Listens to: the follow camera's target speed. Raises: nothing.
/// </summary>
public sealed class DrivingReadout : Behaviour
{
    public VehicleCamera? followCamera;
    public Text? speedText;
    public Text? coinsText;
    public string coinTag = "Coin";

    // Every speed's text, made once for the run (on the first readout's start), and every coin count's for the level.
    static readonly string?[] SpeedTexts = new string?[400];
    string[] _coinTexts = [];

    List<SceneObject> _coins = [];
    int _shownSpeed = -1, _shownCoins = -1;

    public int Speed { get; private set; }
    public int CoinsPicked { get; private set; }
    public int CoinCount => _coins.Count;

    protected override void Start()
    {
        _coins = Find.AllWithTag(coinTag);
        if (SpeedTexts[0] is null)
            for (var i = 0; i < SpeedTexts.Length; i++) SpeedTexts[i] = $"{i} KM/H";
        _coinTexts = new string[_coins.Count + 1];
        for (var i = 0; i < _coinTexts.Length; i++) _coinTexts[i] = $"COINS {i}/{_coins.Count}";
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var camera = followCamera is not null && IsAlive(followCamera) ? followCamera : null;
        Speed = (int)MathF.Round((camera?.TargetSpeed ?? 0f) * 3.6f);
        var picked = 0;
        for (var i = 0; i < _coins.Count; i++)
            if (_coins[i].IsDestroyed || !_coins[i].ActiveInHierarchy) picked++;
        CoinsPicked = picked;
        if (Speed != _shownSpeed && speedText is not null)
        {
            _shownSpeed = Speed;
            speedText.text = Speed >= 0 && Speed < SpeedTexts.Length ? SpeedTexts[Speed]! : $"{Speed} KM/H";
        }
        if (picked != _shownCoins && coinsText is not null)
        {
            _shownCoins = picked;
            coinsText.text = picked < _coinTexts.Length ? _coinTexts[picked] : $"COINS {picked}/{_coins.Count}";
        }
    }
}
