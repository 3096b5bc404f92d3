using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ridgehaul.Publisher.Dashboard;

/// <summary>
/// One application's entry of the flag document as the dashboard's form shows and changes it: eight
/// switches, three delays (whole seconds 0–3600, kept as texts the way the document carries them) and the
/// version for which all ads are off. <see cref="Apply"/> writes the form into the document and checks the
/// whole result the way the server checks it at start.
/// </summary>
sealed class FlagEntryEdit
{
    public static readonly string[] Switches =
    [
        "ShowAdsFlag", "DoShowMediatedBanner", "DoShowMediatedAppOpen", "DoShowAppOpenAfterAd", "ShowCustomNativeAdsFlag",
        "ShowBannerAdsFlag", "ShowRewardedAdsFlag", "ShowInGameAds",
    ];

    /// <summary>Each switch's value when the entry leaves it out (what the game then uses).</summary>
    public static bool SwitchDefault(string name) => name is "ShowBannerAdsFlag" or "ShowRewardedAdsFlag" or "ShowInGameAds";

    public static readonly (string Name, string Default)[] Delays =
        [("InGameAdsDelayTime", "120"), ("InterstitialAdDelayTime", "10"), ("RewardedAdDelayTime", "30")];

    public const int MaxDelaySeconds = 3600;

    public required Dictionary<string, bool> SwitchValues { get; init; }
    public required Dictionary<string, string> DelayValues { get; init; }
    public required string VersionCode { get; init; }

    /// <summary>The entry for the application in the document (the defaults when it has none).</summary>
    public static FlagEntryEdit Read(JsonNode? document, string bundleId)
    {
        var entry = Find(document, bundleId);
        return new FlagEntryEdit
        {
            SwitchValues = Switches.ToDictionary(s => s, s => entry?[s] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : SwitchDefault(s)),
            DelayValues = Delays.ToDictionary(d => d.Name, d => entry?[d.Name] is JsonValue v && v.TryGetValue<string>(out var t) ? t : d.Default),
            VersionCode = entry?["BundleVersionCode"] is JsonValue code && code.TryGetValue<string>(out var c) ? c : "",
        };
    }

    /// <summary>The values a submitted form holds, or the reason they cannot be taken.</summary>
    public static (FlagEntryEdit? Edit, string? Problem) FromForm(IFormCollection form)
    {
        var delays = new Dictionary<string, string>();
        foreach (var (name, _) in Delays)
        {
            var text = form[name].ToString().Trim();
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds > MaxDelaySeconds)
                return (null, $"{name} must be a whole number of seconds from 0 to {MaxDelaySeconds}, not \"{text}\".");
            delays[name] = seconds.ToString(CultureInfo.InvariantCulture);
        }
        var version = form["BundleVersionCode"].ToString().Trim();
        if (version.Length > 32 || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')))
            return (null, "BundleVersionCode must be up to 32 letters, digits, '.', '-' or '_'.");
        return (new FlagEntryEdit
        {
            SwitchValues = Switches.ToDictionary(s => s, s => form[s].ToString() == "on"),
            DelayValues = delays,
            VersionCode = version,
        }, null);
    }

    /// <summary>The document with this entry written in (added when missing), checked; throws <see cref="PublisherStartupException"/> when the result would not pass.</summary>
    public byte[] Apply(byte[] current, string bundleId)
    {
        var document = JsonNode.Parse(current) ?? throw new PublisherStartupException("the flag document is empty");
        if (document["AdIds"] is not JsonArray entries) throw new PublisherStartupException("the flag document has no \"AdIds\" array");
        if (Find(document, bundleId) is not JsonObject entry)
        {
            entry = new JsonObject { ["BundleId"] = bundleId };
            entries.Add(entry);
        }
        foreach (var (name, value) in SwitchValues) entry[name] = value;
        foreach (var (name, value) in DelayValues) entry[name] = value;
        if (VersionCode.Length > 0) entry["BundleVersionCode"] = VersionCode;
        else entry.Remove("BundleVersionCode");
        var bytes = Encoding.UTF8.GetBytes(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        AdFlagsCheck.CheckBytes(bytes, "the edited document");
        return bytes;
    }

    static JsonObject? Find(JsonNode? document, string bundleId) =>
        (document?["AdIds"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(e => e["BundleId"] is JsonValue id && id.TryGetValue<string>(out var s) && s == bundleId);
}
