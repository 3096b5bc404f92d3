using Ridgehaul.Engine;

namespace Ridgehaul.Game.Achievements;

/// <summary>
/// The milestone half of the achievements screen: one row per milestone, built on its first frame.
/// The milestones and what claiming each pays:
/// <list type="table">
/// <item>1 "10 Minutes Behind the Wheel" (600 s of play): 1,000 coins</item>
/// <item>2 "Coach Owner" (the coach, vehicle 4, bought): 2,000 coins</item>
/// <item>3 "20 Minutes" (1200 s of play): 2,000 coins</item>
/// <item>4 "Level 5 Reached": 1,500 coins</item>
/// <item>5 "50,000 Coins Earned": 5,000 coins</item>
/// <item>6 "Level 15 Reached": 5,000 coins</item>
/// </list>
/// </summary>
public sealed class MilestoneList : Behaviour
{
    public static readonly Milestone[] Milestones =
    [
        new(1, "10 Minutes Behind the Wheel", 1000),
        new(2, "Coach Owner", 2000),
        new(3, "20 Minutes", 2000),
        new(4, "Level 5 Reached", 1500),
        new(5, "50,000 Coins Earned", 5000),
        new(6, "Level 15 Reached", 5000),
    ];

    public Template? rowTemplate;
    public RectTransform? grid;

    protected override void Start()
    {
        if (rowTemplate is null || grid is null) return;
        foreach (var milestone in Milestones)
        {
            var row = rowTemplate.Instantiate(grid.Transform);
            row.Name = "Milestone" + milestone.number;
            row.GetComponent<MilestoneRow>()?.Show(milestone);
        }
    }
}
