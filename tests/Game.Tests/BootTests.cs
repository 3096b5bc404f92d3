using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Menu;

namespace Ridgehaul.Game.Tests;

public class BootTests
{
    [Fact]
    public void Boot_creates_the_services_and_reaches_the_main_menu()
    {
        using var game = new Harness().Load("Boot");
        game.RunUntil(() => game.SceneLoaded("MainMenu"), 240, "MainMenu loading");
        Assert.NotNull(DatabaseManager.instance);
        Assert.True(DatabaseManager.instance!.SceneObject.IsPersistent);
        Assert.NotNull(SoundManager.instance);
        Assert.False(game.SceneLoaded("Boot"));
    }
}
