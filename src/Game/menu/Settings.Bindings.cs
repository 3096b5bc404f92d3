using System.Text;
using Ridgehaul.Engine;

namespace Ridgehaul.Game.Menu;

// Key and gamepad bindings: a row per input action; pressing a row's key or gamepad button listens for
// the next key (or gamepad button, stick or trigger) and binds it. Escape or gamepad B cancels the
// listening instead of closing the panel, so neither of them can be bound here (RESET brings back the
// defaults that use them).
public sealed partial class Settings
{
    /// <summary>Design units from one row's top to the next.</summary>
    public const float RowPitch = 52f;

    /// <summary>Space above the first row and below the last.</summary>
    public const float ListPadding = 8f;

    static readonly Color ConflictColor = Color.FromBytes(0xD9, 0x53, 0x4F);

    readonly List<SettingsBindingRow> _rows = [];
    ActionMap? _map;
    bool _navigationHeld, _navigationBefore;
    string _idleStatus = "";

    /// <summary>The row made for an action, or null.</summary>
    public SettingsBindingRow? RowOf(string action) => _rows.Find(r => r.action == action);

    void ListenForBindings()
    {
        if (_map is not null) _map.ListenFinished += OnListenFinished;
    }

    protected override void OnDisable()
    {
        StopListening();
        if (_map is not null) _map.ListenFinished -= OnListenFinished;
    }

    protected override void Update()
    {
        // Given back after the frame listening ended, so the Escape or B that cancelled it does not also
        // press the way back.
        if (_navigationHeld && _map is { IsListening: false }) HandNavigationBack();
    }

    /// <summary>Starts listening for a new key (keyboard slot) or gamepad input (gamepad slot) of an action; pressing the listening one again stops.</summary>
    public void Listen(SettingsBindingRow row, int slot)
    {
        if (_map is null) return;
        MainMenu.Click();
        var again = _map.IsListening && _map.ListeningAction == row.action && _map.ListeningSlot == slot;
        _map.CancelListening();
        if (again) return;
        _map.BeginListening(row.action, slot, slot == ActionMap.KeySlot ? ListenFor.Keys : ListenFor.Gamepad, cancelOnB: true);
        if (!_navigationHeld)
        {
            var ui = Runtime.Service<UiSystem>();
            _navigationBefore = ui.NavigationEnabled;
            ui.NavigationEnabled = false;
            _navigationHeld = true;
        }
        ShowStatus(slot == ActionMap.KeySlot
            ? $"Press a key for {DisplayName(row.action)} (Esc or B cancels)"
            : $"Press a gamepad button for {DisplayName(row.action)} (Esc or B cancels)");
        RefreshRows();
    }

    /// <summary>Every action back to its default keys and buttons.</summary>
    public void ResetBindings()
    {
        if (_map is null) return;
        StopListening();
        MainMenu.Click();
        _map.ResetToDefaults();
        ShowStatus("Bindings are back to the defaults");
        RefreshRows();
    }

    void BuildBindingRows()
    {
        _map = ActionMap.Current;
        if (IsActiveAndEnabled) _map.ListenFinished += OnListenFinished;
        _idleStatus = bindingStatus?.text ?? "";
        if (bindingRows is null || bindingRow is null) return;
        var actions = _map.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var obj = bindingRow.Instantiate(bindingRows.Transform);
            obj.Name = actions[i];
            var row = obj.GetComponent<SettingsBindingRow>();
            if (row is null)
            {
                obj.Destroy();
                continue;
            }
            row.owner = this;
            row.action = actions[i];
            if (row.actionName is not null) row.actionName.text = DisplayName(actions[i]);
            if (obj.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = rt.anchoredPosition with { Y = -(ListPadding + i * RowPitch) };
            _rows.Add(row);
        }
        var height = _rows.Count == 0 ? 0f : 2f * ListPadding + _rows.Count * RowPitch - (RowPitch - RowHeight);
        bindingRows.sizeDelta = bindingRows.sizeDelta with { Y = height };
        RefreshRows();
    }

    /// <summary>A row's height: the pitch less the gap between rows.</summary>
    const float RowHeight = 44f;

    void OnListenFinished(RebindResult result)
    {
        if (result.Cancelled) ShowStatus(_idleStatus);
        else if (result.Conflicts.Count > 0)
            ShowStatus($"{result.Binding.DisplayName} is also bound to {string.Join(", ", result.Conflicts.Select(DisplayName))}");
        else ShowStatus(_idleStatus);
        RefreshRows();
    }

    void StopListening()
    {
        _map?.CancelListening();
        if (_navigationHeld) HandNavigationBack();
    }

    void HandNavigationBack()
    {
        _navigationHeld = false;
        Runtime.Service<UiSystem>().NavigationEnabled = _navigationBefore;
    }

    void RefreshRows()
    {
        if (_map is null) return;
        foreach (var row in _rows)
        {
            Show(row, ActionMap.KeySlot, row.keyLabel);
            Show(row, ActionMap.ButtonSlot, row.padLabel);
        }
    }

    void Show(SettingsBindingRow row, int slot, Text? label)
    {
        if (label is null) return;
        var listening = _map!.IsListening && _map.ListeningAction == row.action && _map.ListeningSlot == slot;
        var name = _map.DisplayName(row.action, slot);
        label.text = listening ? "…" : name.Length == 0 ? "–" : name;
        label.color = !listening && _map.ConflictsOf(row.action, slot).Count > 0 ? ConflictColor : row.LabelColor(slot);
    }

    void ShowStatus(string text)
    {
        if (bindingStatus is not null) bindingStatus.text = text;
    }

    /// <summary>"SteerLeft" → "STEER LEFT".</summary>
    public static string DisplayName(string action)
    {
        var text = new StringBuilder(action.Length + 4);
        for (var i = 0; i < action.Length; i++)
        {
            var c = action[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(action[i - 1])) text.Append(' ');
            text.Append(c is '_' or '.' ? ' ' : char.ToUpperInvariant(c));
        }
        return text.ToString();
    }
}
