/*
 * Builds the rows once in Start from the registry's array, then only refreshes them. Start also
 * subscribes to the registry, whose Notify calls OnUpdate or OnProgressUpdate with an achievement
 * id; both find the row with that id and pass it to Fill, which rereads the stored state and
 * rewrites the whole row through OutputInfo. Rows are numbered by array position but looked up by
 * achievement id, so the ids must run 0, 1, … in load order.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// The achievement list screen: on its first frame one row per loaded achievement, in order, under
/// <see cref="AchievementsManager"/>'s grid, each row's id its position; afterwards it keeps the rows
/// current as the registry reports unlocks and progress. A progress row reads "locked 3/10" (the counter's
/// low 8 bits over the target) with a bar; a plain row reads "locked" or "unlocked" and has no bar.
/// </summary>
public sealed class AchievementsList : Behaviour, IObserver
{
    public string LOCK_STATE = "locked";
    public string UNLOCK_STATE = "unlocked";
    public Template? achievementElementTemplate;
    public string lockColor = "#E83838";
    public string unlockColor = "#1CC046";
    public Color colorState;
    public SceneObject?[] achievementInstances = [];

    /// <summary>
    /// The registry Start subscribed to, kept so that OnDestroy leaves that same one even if a
    /// newer registry has become Instance. Null when Start found none.
    /// </summary>
    AchievementsControl? _registry;

    protected override void Start()
    {
        if (AchievementsControl.Instance is not { } registry) return;
        _registry = registry;
        registry.AddObserver(this);
        var achievements = registry.GetAchievements();
        achievementInstances = new SceneObject?[achievements.Length];
        var grid = AchievementsManager.instance?.achievementsGrid;
        // Without a template or grid the list stays subscribed, but its slots are all null and
        // OnUpdate skips them.
        if (achievementElementTemplate is null || grid is null) return;
        for (var i = 0; i < achievements.Length; i++)
        {
            var row = achievementElementTemplate.Instantiate(grid.Transform);
            row.Name = "Achievement" + i;
            if (row.GetComponent<AchievementElement>() is { } element)
            {
                // The row's own unlock and claim checks build their preference keys from this
                // number, so it has to equal achievements[i].id.
                element.SetAchievementID(i);
                Fill(element, achievements[i]);
            }
            achievementInstances[i] = row;
        }
    }

    protected override void OnDestroy() => _registry?.RemoveObserver(this);

    public void OnUpdate(SceneObject? achievementObject, int idAchievement)
    {
        var achievement = _registry?.FindAchievementByID(idAchievement);
        if (achievement is null) return;
        foreach (var row in achievementInstances)
        {
            // Slots can be null, or hold a row destroyed since Start.
            if (row is not { IsDestroyed: false } || row.GetComponent<AchievementElement>() is not { } element) continue;
            if (element.achievementID != idAchievement) continue;
            Fill(element, achievement);
            return;
        }
    }

    public void OnProgressUpdate(SceneObject? achievementObjects, int idAchievements) => OnUpdate(achievementObjects, idAchievements);

    void Fill(AchievementElement element, Achievement achievement)
    {
        OutputInfo(achievement, element.header, element.state, element.icon, element.progressBar, element.rewardText);
        element.claimButton?.SceneObject.SetActive(achievement.isUnlocked && !achievement.isClaimed);
    }

    public void OutputInfo(Achievement achievement, Text? header, Text? state, Image? icon, Slider? progressSlider, Text? rewardText)
    {
        if (header is not null) header.text = achievement.header;
        if (rewardText is not null) rewardText.text = achievement.rewardValue.ToString();
        var unlocked = achievement.isUnlocked;
        if (icon is not null) icon.sprite = unlocked ? achievement.icon_unlock : achievement.icon_lock;
        // A colour string that fails to parse leaves colorState as it was, so the row takes the
        // colour of the last one filled.
        if (Color.TryParse(unlocked ? unlockColor : lockColor, out var parsed)) colorState = parsed;
        var word = unlocked ? UNLOCK_STATE : LOCK_STATE;
        if (state is not null) state.color = colorState;
        if (achievement is ProgressAchievement progress)
        {
            var p = progress.GetProgress();
            progressSlider?.SceneObject.SetActive(true);
            // The cast keeps the fraction: 3 of 10 gives 0.3, where integer division would give 0.
            // A zero target leaves the bar's value untouched.
            if (progressSlider is not null && progress.targetProgressValue != 0) progressSlider.value = p / (float)progress.targetProgressValue;
            if (state is not null) state.text = word + " " + p + "/" + progress.targetProgressValue;
        }
        else
        {
            progressSlider?.SceneObject.SetActive(false);
            if (state is not null) state.text = word;
        }
    }
}
