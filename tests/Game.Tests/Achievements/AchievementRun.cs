using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Game.Achievements;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Tests.Achievements;

/// <summary>
/// A headless game whose Boot scene has created the persistent services (progress store, sound, the
/// achievement registry with its pop-up), optionally followed by the achievements screen on a canvas of
/// its own. The stored progress is set before Boot runs, as a player would have it.
/// </summary>
public sealed class AchievementRun : IDisposable
{
    public const string Screen = "Canvas/Achievements";

    public Harness Game { get; }

    public AchievementRun(Action<PreferenceStore>? stored = null, string? dataDir = null)
    {
        Game = new Harness(dataDir);
        stored?.Invoke(Game.Runtime.Preferences);
        Game.Load("Boot");
        Game.Step();
        Assert.NotNull(AchievementsControl.Instance);
    }

    public AchievementsControl Registry => AchievementsControl.Instance!;
    public PreferenceStore Prefs => Game.Runtime.Preferences;
    public int Coins => DatabaseManager.instance!.GetCoins();

    /// <summary>Leaves Boot for a scene holding only the achievements screen, and shows the screen.</summary>
    public AchievementRun OpenScreen()
    {
        Game.Load("AchievementsScreen");
        Game.Step();
        Object(Screen).SetActive(true);
        Game.Step(2);
        return this;
    }

    public static SceneObject Object(string path) => Find.Object(path) ?? throw new InvalidOperationException($"no object {path}");

    public static bool Shown(string path) => Object(path).ActiveInHierarchy;

    public static string TextOf(string path) => Object(path).GetComponent<Text>()!.text;

    public static string Row(int id) => $"{Screen}/Badges/List/Rows/Achievement{id}";

    public static string MilestoneRow(int number) => $"{Screen}/Milestones/List/Rows/Milestone{number}";

    /// <summary>
    /// Clicks the middle of an on-screen button with the pointer (down this frame, up the next), after
    /// scrolling its list to it as a player would.
    /// </summary>
    public void Click(string path)
    {
        var target = Object(path);
        Assert.True(target.ActiveInHierarchy, $"{path} is not on screen");
        var ui = Game.Runtime.Service<UiSystem>();
        ui.Layout();
        if (target.GetComponentInParent<ScrollRect>() is { } list)
        {
            list.ScrollIntoView(target.GetComponent<RectTransform>()!);
            ui.Layout();
        }
        var rect = target.GetComponent<RectTransform>()!.PixelRect;
        Game.Backend.Script.Click(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        Game.Step(2);
    }

    public int Plays(string clip) => Game.Audio.Played.Count(p => p.Clip.Contains(clip));

    public void Dispose() => Game.Dispose();
}

/// <summary>Writes down what the registry reports, in order: "progress 1", "unlock 1".</summary>
public sealed class RecordingObserver : IObserver
{
    public List<string> Reports { get; } = [];

    public void OnUpdate(SceneObject? achievementObject, int idAchievement) => Reports.Add($"unlock {idAchievement}");

    public void OnProgressUpdate(SceneObject? achievementObjects, int idAchievements) => Reports.Add($"progress {idAchievements}");
}
