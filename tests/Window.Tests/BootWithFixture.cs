using System.Text.Json.Nodes;
using Ridgehaul.Engine;

namespace Ridgehaul.Window.Tests;

/// <summary>
/// A content folder laid over the shipped one for a single run: a copy of the shipped Boot scene with one
/// more object, the fixture component that brings a screen up (and quits a moment after). Removed on dispose.
/// </summary>
public sealed class BootWithFixture : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("ridgehaul-fixture-content-").FullName;

    public BootWithFixture(JsonObject added)
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes", "Boot.json"));
        var scene = JsonNode.Parse(shipped[shipped.IndexOf('{')..])!;
        scene["objects"]!.AsArray().Add(added);
        Directory.CreateDirectory(Path.Combine(Folder, "scenes"));
        File.WriteAllText(Path.Combine(Folder, "scenes", "Boot.json"), scene.ToJsonString());
    }

    /// <summary>Boot with an object of that name carrying one component of type <paramref name="type"/> and its fields.</summary>
    public static BootWithFixture Component(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var component = new JsonObject { ["type"] = type };
        foreach (var (field, value) in fields) component[field] = value;
        return new BootWithFixture(new JsonObject { ["name"] = type, ["components"] = new JsonArray(component) });
    }

    /// <summary>
    /// A player who has accepted the privacy policy and answered both consent questions, and answered the
    /// reminder question (1 allowed, 2 refused), so a run goes straight to the title screen.
    /// </summary>
    public static void SeedAnsweredPlayer(string dataDir, int notifications = 1, int? coins = null)
    {
        using var prefs = PreferenceStore.Open(Path.Combine(dataDir, "preferences.db"));
        prefs.SetInt("PrivacyPolicy", 1);
        prefs.SetInt("IsConsentSetted", 1);
        prefs.SetInt("ConsentLayer.Status", 3);
        prefs.SetInt("Notifications.Permission", notifications);
        if (coins is { } c) prefs.SetInt("Coins", c);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
