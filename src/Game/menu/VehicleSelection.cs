using System.Collections;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The showroom: one vehicle at a time on the turntable, browsed with next and previous, with its name,
/// price and four performance bars that ease towards the shown vehicle's values. Locked vehicles are bought
/// with coins; vehicle 0 is always unlocked. Select saves the shown vehicle and goes on to mode selection,
/// and a mode saves itself and opens the level grid. The showroom first opens on the vehicle in use and
/// then keeps the one last browsed while the menu is up.
/// </summary>
public sealed class VehicleSelection : Behaviour
{
    static readonly RuntimeLocal<VehicleSelection> Instance = new();

    public static VehicleSelection? instance
    {
        get
        {
            if (Instance.Value is null || Instance.Value.IsDestroyed) Instance.Value = Find.First<VehicleSelection>();
            return Instance.Value;
        }
    }

    public SceneObject[] vehicles = [];
    public string[] names = [];
    public int[] prices = [];
    public float[] race = [], brake = [], handling = [], Speed = [];
    public Image? raceFillBar, brakeFillBar, handlingFillBar, SpeedFillBar;
    public Text? nameText;
    public Text? priceText;
    public Text? coinsText;
    public SceneObject? selectButton;
    public SceneObject? buyButton;
    public SceneObject? nextButton;
    public SceneObject? prevButton;
    public SceneObject? notEnoughCashPanel;
    public SceneObject? storePanel;
    public SceneObject? mainPanel;
    public SceneObject? ModeSelectionPanel;
    public SceneObject? levelSelectionPanel;
    public SceneObject? coinBar;
    public SceneObject? selectioncamera;
    public SceneObject? FullViewPanel, FullViewButton, ExitFullModeButton, PanelContainer, BlackScreen;
    public SceneObject? CameraRef, Pos1Ref, Pos2Ref;

    public int currentVehicle;
    public bool[] vehiclesUnlocked = [];

    int _shownCoins = -1;      // the balance on the coin bar

    protected override void Awake()
    {
        vehiclesUnlocked = new bool[prices.Length];
        currentVehicle = VehicleInUse();
        for (var i = 0; i < vehicles.Length; i++) vehicles[i].SetActive(i == currentVehicle);
        prevButton?.SetActive(currentVehicle > 0);
        nextButton?.SetActive(currentVehicle < vehicles.Length - 1);
        ShowName();
    }

    /// <summary>The saved current vehicle when it is one of the showroom's and unlocked; the first one otherwise.</summary>
    int VehicleInUse()
    {
        if (DatabaseManager.instance is not { } progress) return 0;
        var saved = progress.GetCurrentVehicle();
        if (saved <= 0 || saved >= vehicles.Length) return 0;
        return progress.GetVehicleUnlocked(saved) != 0 ? saved : 0;
    }

    protected override void OnEnable()
    {
        RefreshCoins();
        coinBar?.SetActive(true);
        selectioncamera?.SetActive(true);
        var progress = DatabaseManager.instance;
        for (var i = 0; i < vehiclesUnlocked.Length; i++)
            vehiclesUnlocked[i] = progress is not null && progress.GetVehicleUnlocked(i) != 0;
        if (vehiclesUnlocked.Length > 0) vehiclesUnlocked[0] = true;
        ShowButtonPair();
    }

    protected override void Update()
    {
        // Coins can arrive while the showroom is up (a rewarded video from the store opened over it).
        if (DatabaseManager.instance is { } progress && progress.GetCoins() != _shownCoins) RefreshCoins();
        Ease(raceFillBar, race);
        Ease(brakeFillBar, brake);
        Ease(handlingFillBar, handling);
        Ease(SpeedFillBar, Speed);
    }

    void Ease(Image? bar, float[] values)
    {
        if (bar is null || currentVehicle >= values.Length) return;
        bar.fillAmount += (values[currentVehicle] - bar.fillAmount) * 0.05f;
    }

    public void Next()
    {
        MainMenu.Click();
        if (currentVehicle >= vehicles.Length - 1) return;
        vehicles[currentVehicle].SetActive(false);
        currentVehicle++;
        vehicles[currentVehicle].SetActive(true);
        nextButton?.SetActive(currentVehicle < vehicles.Length - 1);
        prevButton?.SetActive(true);
        ShowName();
        ShowButtonPair();
    }

    public void Previous()
    {
        MainMenu.Click();
        if (currentVehicle <= 0) return;
        vehicles[currentVehicle].SetActive(false);
        currentVehicle--;
        vehicles[currentVehicle].SetActive(true);
        prevButton?.SetActive(currentVehicle > 0);
        nextButton?.SetActive(true);
        ShowName();
        ShowButtonPair();
    }

    void ShowName()
    {
        if (nameText is not null && currentVehicle < names.Length) nameText.text = names[currentVehicle].ToUpperInvariant();
    }

    void ShowButtonPair()
    {
        var unlocked = currentVehicle < vehiclesUnlocked.Length && vehiclesUnlocked[currentVehicle];
        selectButton?.SetActive(unlocked);
        buyButton?.SetActive(!unlocked);
        if (!unlocked && priceText is not null && currentVehicle < prices.Length) priceText.text = prices[currentVehicle].ToString();
    }

    void RefreshCoins()
    {
        if (DatabaseManager.instance is not { } progress) return;
        _shownCoins = progress.GetCoins();
        if (coinsText is not null) coinsText.text = _shownCoins.ToString();
    }

    public void BuyVehicle()
    {
        MainMenu.Click();
        if (DatabaseManager.instance is not { } progress) return;
        var price = prices[currentVehicle];
        if (progress.GetCoins() < price)
        {
            notEnoughCashPanel?.SetActive(true);
            return;
        }
        vehiclesUnlocked[currentVehicle] = true;
        progress.SetVehicleUnlocked(currentVehicle);
        progress.SubtractCoins(price);
        RefreshCoins();
        buyButton?.SetActive(false);
        selectButton?.SetActive(true);
        SoundManager.instance?.PlayOneShotClip(SoundManager.instance.purchaseClip);
        if (currentVehicle == 4 && Prefs.GetInt("Achievement2Claimed") == 0) Prefs.SetInt("Achievement2Available", 1);
    }

    public void CloseNotEnoughCashPanel()
    {
        MainMenu.Click();
        notEnoughCashPanel?.SetActive(false);
    }

    public void OpenStore()
    {
        MainMenu.Click();
        storePanel?.SetActive(true);
    }

    public void Back()
    {
        MainMenu.Click();
        SceneObject.SetActive(false);
        coinBar?.SetActive(false);
        selectioncamera?.SetActive(false);
        mainPanel?.SetActive(true);
    }

    public void Continue()
    {
        MainMenu.Click();
        DatabaseManager.instance?.SetCurrentVehicle(currentVehicle);
        SceneObject.SetActive(false);
        ModeSelectionPanel?.SetActive(true);
    }

    public void ContinueFromMode([ContentRange(0, LevelCatalog.ModeCount - 1)] int modeNo)
    {
        MainMenu.Click();
        DatabaseManager.instance?.SetCurrentMode(modeNo);
        ModeSelectionPanel?.SetActive(false);
        levelSelectionPanel?.SetActive(true);
    }

    public void ModeBack()
    {
        MainMenu.Click();
        ModeSelectionPanel?.SetActive(false);
        MainMenu.instance?.vehicleSelectionPanel?.SetActive(true);
    }

    /// <summary>Hides the menu and tours the vehicle: four seconds from the first view, a black cut, then the second.</summary>
    public void EnterFullViewMode()
    {
        MainMenu.Click();
        coinBar?.SetActive(false);
        PanelContainer?.SetActive(false);
        FullViewPanel?.SetActive(true);
        CameraRef?.SetActive(false);
        StartRoutine(FullViewTour());
    }

    IEnumerator FullViewTour()
    {
        Pos1Ref?.SetActive(true);
        yield return new WaitForSeconds(4f);
        BlackScreen?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        Pos1Ref?.SetActive(false);
        BlackScreen?.SetActive(false);
        Pos2Ref?.SetActive(true);
    }

    /// <summary>Back to the normal showroom, coin bar included, from any point of the tour.</summary>
    public void ExitFullMode()
    {
        MainMenu.Click();
        StopAllRoutines();
        StartRoutine(LeaveFullView());
    }

    IEnumerator LeaveFullView()
    {
        FullViewPanel?.SetActive(false);
        Pos1Ref?.SetActive(false);
        Pos2Ref?.SetActive(false);
        CameraRef?.SetActive(true);
        yield return new WaitForSeconds(0.01f);
        BlackScreen?.SetActive(false);
        PanelContainer?.SetActive(true);
        coinBar?.SetActive(true);
    }
}
