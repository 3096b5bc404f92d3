using Ridgehaul.Engine;
using Ridgehaul.Game.Level;
using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Tests.Menu;

/// <summary>
/// The rating dialog and the store from their templates, over a screen with its own way back; links are
/// recorded instead of opened. Pressed with scripted pointer clicks and keys.
/// </summary>
public sealed class MenuDialogs : IDisposable
{
    public Harness Game { get; }
    public RecordingLinks Links { get; } = new();
    public int BackPresses { get; private set; }

    public MenuDialogs(int coins = 0)
    {
        Game = new Harness();
        Game.Runtime.Preferences.SetInt(DatabaseManager.CoinsKey, coins);
        Game.Load("MenuDialogs");
        Game.Step();
        ExternalLinks.Launcher = Links;
        Object("Canvas/Screen/Back").GetComponent<Button>()!.onClick.AddListener(() => BackPresses++);
    }

    public static SceneObject Object(string path) => Find.Object(path) ?? throw new InvalidOperationException($"no object {path}");

    public static bool Shown(string path) => Object(path).ActiveInHierarchy;

    public static string TextOf(string path) => Object(path).GetComponent<Text>()!.text;

    public void Open(string panel)
    {
        Object(panel).SetActive(true);
        Game.Step();
    }

    /// <summary>Clicks the middle of an on-screen control with the pointer (down this frame, up the next).</summary>
    public void Click(string path) => Game.Click(Object(path), path);

    public void Tap(Key key)
    {
        Game.Backend.Script.Tap(key);
        Game.Step(2);
    }

    /// <summary>Runs frames for this many seconds of real (unscaled) time.</summary>
    public void Wait(float seconds) => Game.Step((int)MathF.Round(seconds * 60f));

    public Selectable? Focused => Game.Runtime.Service<UiSystem>().Focused;

    public int Clicks => Game.Audio.Played.Count(p => p.Clip.Contains("buttonClick"));

    public void Dispose() => Game.Dispose();
}

/// <summary>Records the addresses handed to the desktop instead of opening them.</summary>
public sealed class RecordingLinks : ILinkLauncher
{
    public readonly List<string> Opened = [];
    public bool CanOpen = true;

    public bool TryOpen(string url)
    {
        Opened.Add(url);
        return CanOpen;
    }
}
