using Ridgehaul.Engine;

namespace Ridgehaul.Game.Level;

/// <summary>
/// The player's saved progress: coins, unlocked vehicles, each mode's unlocked levels and the current
/// mode, level and vehicle, all in the preference store (every set is on disk when it returns). The coin
/// balance is also kept in <see cref="coins"/>; every change of it goes through AddCoins/SubtractCoins.
/// The first copy becomes <see cref="instance"/> and persists; a later copy destroys its own object.
/// </summary>
public sealed class DatabaseManager : Behaviour
{
    public const string CoinsKey = "Coins";
    public const string CurrentVehicleKey = "CurrentVehicle";
    public const string ModeKey = "Mode";
    public const string CurrentLevelKey = "CurrentLevel";

    static readonly RuntimeLocal<DatabaseManager> Instance = new();

    /// <summary>The live progress store; set by the first copy created.</summary>
    public static DatabaseManager? instance => Instance.Value;

    public int coins;
    /// <summary>The publisher's page of its other games (a path on the publisher server, or a full address).</summary>
    public string moreGamesURL = "";

    /// <summary>The privacy policy on the publisher server (a path on it, or a full address).</summary>
    public string privacyPolicyURL = "";

    /// <summary>The privacy policy shipped with the game (a content path), opened when no server is set.</summary>
    public string privacyPolicyPage = "";

    protected override void Awake()
    {
        if (Instance.Value is null) Instance.Value = this;
        else if (Instance.Value != this) SceneObject.Destroy();
        coins = Prefs.GetInt(CoinsKey);
        SceneObject.MarkPersistent();
    }

    public static string VehicleKey(int i) => "Vehicle" + i;
    public static string ModeLevelsUnlockedKey(int modeNo) => "Mode" + modeNo + "LevelsUnlocked";

    public int GetVehicleUnlocked(int i) => Prefs.GetInt(VehicleKey(i));
    public void SetVehicleUnlocked(int i) => Prefs.SetInt(VehicleKey(i), 1);

    public int GetCurrentVehicle() => Prefs.GetInt(CurrentVehicleKey);
    public void SetCurrentVehicle(int i) => Prefs.SetInt(CurrentVehicleKey, i);

    public int GetCurrentMode() => Prefs.GetInt(ModeKey);
    public void SetCurrentMode(int i) => Prefs.SetInt(ModeKey, i);

    public int GetCurrentLevel() => Prefs.GetInt(CurrentLevelKey);
    public void SetCurrentLevel(int i) => Prefs.SetInt(CurrentLevelKey, i);

    public int GetModeLevelsUnlocked(int modeNo) => Prefs.GetInt(ModeLevelsUnlockedKey(modeNo));
    public void SetModeLevelsUnlocked(int modeNo, int levelNo) => Prefs.SetInt(ModeLevelsUnlockedKey(modeNo), levelNo);

    public int GetCoins() => coins;

    public void AddCoins(int i)
    {
        coins = unchecked(coins + i);
        Prefs.SetInt(CoinsKey, coins);
    }

    public void SubtractCoins(int i)
    {
        coins = unchecked(coins - i);
        Prefs.SetInt(CoinsKey, coins);
    }

    public int GetGenericInt(string key) => Prefs.GetInt(key);
    public void SetGenericInt(string key, int value) => Prefs.SetInt(key, value);
    public float GetGenericFloat(string key) => Prefs.GetFloat(key);
    public void SetGenericFloat(string key, float value) => Prefs.SetFloat(key, value);
    public string GetGenericString(string key) => Prefs.GetString(key);
    public void SetGenericString(string key, string value) => Prefs.SetString(key, value);
}
