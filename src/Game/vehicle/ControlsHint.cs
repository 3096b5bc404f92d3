using System.Text;
using Ridgehaul.Engine;
using Ridgehaul.Game.Level;

namespace Ridgehaul.Game.Vehicle;

/// <summary>
/// The line of keys along the driving screen: each of <see cref="entries"/> as its actions' first keys from
/// the action map (so a rebinding shows) and its label, "W S  DRIVE  ·  A D  STEER  ·  …". An entry marked
/// for passengers is listed only in a level that has passengers to board; an entry whose actions have no key
/// is left out. Written to the <see cref="Text"/> on its object when enabled and when the level changes;
/// the spaces within an item do not break, so a line that wraps breaks between items.
/// Listens to: the action map, the level manager's level. Raises: nothing.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const string Separator = "  ·  ";

    /// <summary>The space within an item ("W S  DRIVE"): a wrapping text never breaks there.</summary>
    public const char NoBreak = '\u00A0';

    public HintEntry[] entries = [];

    /// <summary>Where the line goes; the Text on this object when not set.</summary>
    public Text? text;

    LevelInfo? _composedFor;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (CurrentLevel != _composedFor) Refresh();
    }

    static LevelInfo? CurrentLevel => GameManager.instance is { IsDestroyed: false } m ? m.levelInfo : null;

    /// <summary>Writes the line again for the current level and bindings.</summary>
    public void Refresh()
    {
        text ??= GetComponent<Text>();
        _composedFor = CurrentLevel;
        var passengers = _composedFor is { animals.Length: > 0 };
        if (text is not null) text.text = Compose(entries, ActionMap.Current, passengers);
    }

    public static string Compose(IEnumerable<HintEntry> entries, ActionMap map, bool passengers)
    {
        var line = new StringBuilder();
        foreach (var entry in entries)
        {
            if (entry is null || (entry.passengersOnly && !passengers)) continue;
            var keys = string.Join(" ", entry.actions.Where(map.HasAction).Select(a => KeyOf(map, a)).Where(k => k.Length > 0));
            if (keys.Length == 0) continue;
            if (line.Length > 0) line.Append(Separator);
            // Inside an item the spaces do not break, so a wrapped line only breaks between items.
            line.Append((keys + "  " + entry.label).Replace(' ', NoBreak));
        }
        return line.ToString();
    }

    /// <summary>The action's first key as a hint shows it ("SPACE", "ESC"); empty when it has no key.</summary>
    static string KeyOf(ActionMap map, string action)
    {
        foreach (var b in map.BindingsOf(action))
            if (b.Kind == BindingKind.Key)
                return b.Key == Key.Escape ? "ESC" : b.DisplayName.ToUpperInvariant();
        return "";
    }
}
