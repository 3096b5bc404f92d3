using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// The file form of an achievement, one JSON file per achievement under resources/Achievements:
/// <c>{"kind": "Progress", "id": 1, "header": "Mud Runner", "icon_lock": "textures/….png",
/// "icon_unlock": "textures/….png", "targetProgressValue": 10, "rewardValue": 500}</c>. Files load in name
/// order, so they are named "00_…", "01_…" and their ids run 0, 1, … in that order.
/// </summary>
public sealed class AchievementDefinition
{
    public enum AchievementKind { Plain, Progress }

    public AchievementKind kind = AchievementKind.Plain;
    public int id;
    public string header = "";
    public Texture? icon_lock;
    public Texture? icon_unlock;
    public int targetProgressValue;
    public int rewardValue;

    public Achievement Create() => kind == AchievementKind.Progress
        ? new ProgressAchievement(id, header, icon_lock, icon_unlock, targetProgressValue, rewardValue)
        : new Achievement(id, header, icon_lock, icon_unlock, targetProgressValue, rewardValue);
}
