using System.Numerics;
using Ridgehaul.Engine;
using Ridgehaul.Platform.Rewards;

namespace Ridgehaul.Game.Menu;

/// <summary>
/// One day card of the daily-reward calendar as the panel shows it: its face (the card's own image), the
/// tick shown once claimed (child "Tick") and the canvas group that dims it. Today's card gets the Amber
/// outline and pulses; claimed ones a Leaf outline and the tick; later ones are dimmed.
/// </summary>
public sealed class DailyRewardPanelCard
{
    public static readonly Color TodayOutline = Color.FromBytes(0xF2, 0xB2, 0x33);
    public static readonly Color ClaimedOutline = Color.FromBytes(0x6D, 0xBE, 0x45);
    public static readonly Color LaterOutline = Color.FromBytes(0x4A, 0x55, 0x63);
    public const float LaterAlpha = 0.45f;
    public const float ClaimedAlpha = 0.8f;

    readonly Image? _face;
    readonly SceneObject? _tick;
    readonly CanvasGroup _group;

    public DailyRewardPanelCard(SceneObject root)
    {
        Root = root;
        _face = root.GetComponent<Image>();
        _tick = root.Find("Tick");
        _group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
    }

    public SceneObject Root { get; }

    public DailyRewardDayState State { get; private set; } = DailyRewardDayState.Later;

    public void Show(DailyRewardDayState state)
    {
        State = state;
        _tick?.SetActive(state == DailyRewardDayState.Claimed);
        _group.alpha = state switch
        {
            DailyRewardDayState.Later => LaterAlpha,
            DailyRewardDayState.Claimed => ClaimedAlpha,
            _ => 1f,
        };
        if (_face is not null)
        {
            _face.outlineColor = state switch
            {
                DailyRewardDayState.Today => TodayOutline,
                DailyRewardDayState.Claimed => ClaimedOutline,
                _ => LaterOutline,
            };
            _face.outlineWidth = state == DailyRewardDayState.Today ? 4f : 2f;
        }
        if (state != DailyRewardDayState.Today) Root.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Today's card breathes: scale 1 + amount·sin, at <paramref name="hertz"/> cycles a second.</summary>
    public void Pulse(float seconds, float amount, float hertz)
    {
        if (State != DailyRewardDayState.Today) return;
        Root.Transform.LocalScale = new Vector3(1f + amount * MathF.Sin(seconds * hertz * MathF.Tau));
    }
}
