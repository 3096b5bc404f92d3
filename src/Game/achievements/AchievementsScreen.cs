using Ridgehaul.Engine;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Achievements;

/// <summary>The achievements screen's own controller: its CLOSE button hides it with the menu click.</summary>
public sealed class AchievementsScreen : Behaviour
{
    public void Close()
    {
        MainMenu.Click();
        SceneObject.SetActive(false);
    }
}
