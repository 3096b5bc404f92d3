using System.Collections;
using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// The level grid of the saved mode: levels before the mode's unlocked index read "COMPLETED", the one at it
/// "PLAY", later ones "LOCKED" (as is any level whose environment is not built). The level to play next
/// wears <see cref="playImg"/> in its own colours and pulses (the animator on its button's parent, left on by
/// later refreshes). Each showing pops the grid in. Pressing a level saves it and shows the loading panel, whose loader opens the gameplay scene.
/// Each button's first child holds the label, its second child is the lock icon.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const string CompletedText = "COMPLETED";
    public const string PlayText = "PLAY";
    public const string LockedText = "LOCKED";

    public SceneObject? vehicleSelectionPanel;
    public SceneObject? loadingPanel;
    public Button[] levelButtons = [];
    public SceneObject[] levelTextCards = [];
    public Texture? playImg;
    public Color completedColor = new(0.427f, 0.745f, 0.271f, 1f);
    public Color playColor = new(0.169f, 0.702f, 0.639f, 1f);
    public Color lockedColor = new(0.851f, 0.325f, 0.31f, 1f);
    /// <summary>Number and label on the play picture: dark print on its Teal, like every label on a Teal button.</summary>
    public Color onPlayImgColor = new(0.071f, 0.086f, 0.11f, 1f);
    public int levelsUnlocked;
    public int ModeNo;
    [ContentRange(0, LevelCatalog.ModeCount - 1)] public int currentMode;

    readonly WaitForSeconds _step = new(0.01f);

    protected override void OnEnable() => CheckUnlockLevels();

    public void CheckUnlockLevels()
    {
        var progress = DatabaseManager.instance;
        ModeNo = progress?.GetCurrentMode() ?? 0;
        levelsUnlocked = progress?.GetModeLevelsUnlocked(ModeNo) ?? 0;
        if (levelsUnlocked >= 0 && levelsUnlocked < levelButtons.Length
            && levelButtons[levelsUnlocked].Transform.Parent?.SceneObject.GetComponent<Animator>() is { } pulse)
            pulse.Enabled = true;
        for (var k = 0; k < levelButtons.Length; k++)
        {
            var button = levelButtons[k];
            var built = LevelCatalog.IsBuilt(ModeNo, k);
            var state = !built || k > levelsUnlocked ? LockedText : k == levelsUnlocked ? PlayText : CompletedText;
            button.interactable = state != LockedText;
            var children = button.Transform.Children;
            if (children.Count > 0 && children[0].Children.Count > 0 && children[0].Children[0].SceneObject.GetComponent<Text>() is { } label)
            {
                label.text = state;
                label.color = state == LockedText ? lockedColor : state == PlayText ? playColor : completedColor;
            }
            if (children.Count > 1) children[1].SceneObject.SetActive(state == LockedText);
            if (state == PlayText && playImg is not null && button.GetComponent<Image>() is { } image)
            {
                image.sprite = playImg;
                foreach (var text in button.SceneObject.GetComponentsInChildren<Text>()) text.color = onPlayImgColor;
                // The card's dark tints are for a plain face; the picture shows in its own colours.
                button.normalColor = Color.White;
                button.highlightedColor = new Color(0.92f, 0.92f, 0.92f, 1f);
                button.pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
            }
            if (k < levelTextCards.Length) levelTextCards[k].SetActive(state != LockedText);
        }
        StartRoutine(PopIn());
    }

    IEnumerator PopIn()
    {
        yield return _step;
        var scale = Vector3.Zero;
        for (var i = 0; i < 18; i++)
        {
            scale += new Vector3(i < 12 || i >= 16 ? 0.1f : -0.1f);
            foreach (var button in levelButtons) button.Transform.LocalScale = scale;
            if (i < 17) yield return _step;
        }
    }

    public void Back()
    {
        MainMenu.Click();
        vehicleSelectionPanel?.SetActive(true);
        SceneObject.SetActive(false);
    }

    public void SelectLevel([ContentRange(0, LevelCatalog.LastLevel)] int i)
    {
        var loader = loadingPanel?.GetComponent<SceneLoader>();
        switch (currentMode)
        {
            case 2: if (loader is not null) loader.sceneName_s = LevelCatalog.ChallangeGamePlay; break;
            case 1: if (loader is not null) loader.sceneName_s = LevelCatalog.GamePlayParkingMode; break;
            case 0:
                DatabaseManager.instance?.SetCurrentLevel(i);
                if (loader is not null) loader.sceneName_s = LevelCatalog.GamePlay;
                break;
        }
        loadingPanel?.SetActive(true);
        MainMenu.Click();
    }
}
