using System.Drawing;
using Ridgehaul.Engine;
using Ridgehaul.Game.Tests.Gameplay;

namespace Ridgehaul.Game.Tests.Achievements;

/// <summary>The unlock pop-up over the screens of a level: wherever it comes up it hides no text and no button.</summary>
public class PopupPlacementTests
{
    [Fact]
    public void The_unlock_pop_up_keeps_off_the_driving_screen_and_the_LEVEL_COMPLETE_title()
    {
        using var game = LevelRun.Flat();
        game.Start();
        game.ToDriving();
        var popup = Find.Object("Achievements/Popup")!;

        game.Click("Hud/Driving/Hud/Controls/CameraButton");          // Scenic View, while driving
        game.Step(3);
        Assert.True(popup.GetComponent<CanvasGroup>()!.alpha > 0.5f, "the pop-up did not come up");
        AssertCoversNothing(game, popup, "Gameplay/Hud/Driving");

        game.DriveInto("Course/Finish");                              // First Delivery, on the complete screen
        game.RunUntil(() => LevelRun.Shown("Screens/Complete"), 15f, "the complete screen");
        game.Step(3);
        Assert.True(popup.GetComponent<CanvasGroup>()!.alpha > 0.5f, "the pop-up did not come up on the complete screen");
        Assert.Equal("First Delivery", Find.Object("Achievements/Popup/Header")!.GetComponent<Text>()!.text);
        var title = LevelRun.Object("Screens/Complete/Title").GetComponent<RectTransform>()!.PixelRect;
        Assert.False(Rect(popup).IntersectsWith(title), $"the pop-up {Rect(popup)} covers LEVEL COMPLETE {title}");
        AssertCoversNothing(game, popup, "Gameplay/Screens/Complete");
        Assert.Empty(game.Errors);
    }

    static RectangleF Rect(SceneObject o) => o.GetComponent<RectTransform>()!.PixelRect;

    /// <summary>No button that takes a press and no text that shows under <paramref name="screen"/> meets the pop-up's rectangle.</summary>
    static void AssertCoversNothing(LevelRun game, SceneObject popup, string screen)
    {
        game.Runtime.Service<UiSystem>().Layout();
        var area = Rect(popup);
        var root = Find.Object(screen)!;
        foreach (var button in root.GetComponentsInChildren<Button>())
            if (button.IsInteractable())
                Assert.False(Rect(button.SceneObject).IntersectsWith(area), $"the pop-up {area} covers the button {button.SceneObject.Name} {Rect(button.SceneObject)}");
        foreach (var text in root.GetComponentsInChildren<Text>())
            if (text.text.Trim().Length > 0 && text.color.A > 0f)
                Assert.False(Rect(text.SceneObject).IntersectsWith(area), $"the pop-up {area} covers '{text.text}' {Rect(text.SceneObject)}");
    }
}
