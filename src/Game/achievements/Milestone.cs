namespace Ridgehaul.Game.Achievements;

/// <summary>One of the six milestones: its number (the N of "AchievementNAvailable"), its name and the coins its claim pays.</summary>
public sealed record Milestone(int number, string title, int reward);
