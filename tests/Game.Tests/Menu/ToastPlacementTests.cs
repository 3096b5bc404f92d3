/*
 * Raises two toasts from links on the title screen and checks that the area they take up together
 * touches no button and no visible text there.
 */
using Ridgehaul.Engine;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Tests.Menu;

public class ToastPlacementTests
{
    [Fact]
    public void Toasts_from_the_bottom_row_links_stack_clear_of_every_button_and_text_of_the_title_screen()
    {
        using var menu = new MenuRun();
        ExternalLinks.Launcher = null;                                // nothing opens links: each shows its address as a toast
        menu.Click("Canvas/MainPanel/PrivacyPolicy");
        menu.Click("Canvas/MainPanel/RateUs");
        menu.Game.Step(2);
        var toasts = menu.Game.Runtime.Toasts;
        Assert.Equal(2, toasts.Current.Count);
        var area = toasts.Area;
        // Guards the checks below: an empty or collapsed area would intersect nothing and let them
        // pass.
        Assert.True(area.Height > 100f, $"two toasts in {area}");

        // Brings the rectangles of the title screen up to date before they are compared with the
        // toasts.
        menu.Game.Runtime.Service<UiSystem>().Layout();
        var screen = MenuRun.Object("Canvas/MainPanel");
        foreach (var button in screen.GetComponentsInChildren<Button>())
        {
            var rect = button.GetComponent<RectTransform>()!.PixelRect;
            Assert.False(rect.IntersectsWith(area), $"the toasts {area} cover the button {button.SceneObject.Name} {rect}");
        }
        foreach (var text in screen.GetComponentsInChildren<Text>())
        {
            // A blank text draws nothing, so a toast may lie over it.
            if (text.text.Trim().Length == 0) continue;
            var rect = text.GetComponent<RectTransform>()!.PixelRect;
            Assert.False(rect.IntersectsWith(area), $"the toasts {area} cover '{text.text}' {rect}");
        }
    }
}
