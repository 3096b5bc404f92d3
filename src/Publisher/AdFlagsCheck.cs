/*
 * Validates the ad flag document and answers only by throwing: a document that passes returns
 * nothing, and the first problem found ends the check with a PublisherStartupException. Check
 * reads the file and passes its bytes to CheckBytes, which can also be called directly for a
 * document held in memory. In an entry only "BundleId" is required; the switches, delays and
 * version code are checked when present and may be left out.
 */
using System.Globalization;
using System.Text.Json;

namespace Ridgehaul.Publisher;

/// <summary>
/// Checks the flag document before the server hands it out: an object with an "AdIds" array of entries, each
/// with a "BundleId" text, its switches true or false and its delays texts holding whole numbers.
/// </summary>
static class AdFlagsCheck
{
    static readonly string[] Switches =
    [
        "ShowAdsFlag", "DoShowMediatedBanner", "DoShowMediatedAppOpen", "DoShowAppOpenAfterAd", "ShowCustomNativeAdsFlag",
        "ShowBannerAdsFlag", "ShowRewardedAdsFlag", "ShowInGameAds",
    ];

    static readonly string[] Delays = ["InGameAdsDelayTime", "InterstitialAdDelayTime", "RewardedAdDelayTime"];

    public static void Check(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures become the same exception type as content problems, so a caller has
            // one type to catch; the cause stays attached as the inner exception.
            throw new PublisherStartupException($"{path}: cannot be read ({e.Message}).", e);
        }
        CheckBytes(bytes, path);
    }

    /// <summary>The same checks on a document in memory; <paramref name="label"/> names it in the message.</summary>
    public static void CheckBytes(byte[] bytes, string label)
    {
        var path = label;
        JsonDocument document;
        try
        {
            // Parsing uses the strict defaults, so comments, trailing commas and an empty byte
            // array are refused here.
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new PublisherStartupException($"{path}: not JSON ({e.Message})", e);
        }
        using (document)
        {
            var root = document.RootElement;
            // The kind is tested before the property lookup because TryGetProperty throws on
            // anything but an object. An empty array passes.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("AdIds", out var entries) || entries.ValueKind != JsonValueKind.Array)
                throw Problem(path, "needs an object with an \"AdIds\" array.");
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                // The index is raised after use, so the first entry is reported as AdIds[0].
                var at = $"AdIds[{index++}]";
                if (entry.ValueKind != JsonValueKind.Object) throw Problem(path, $"{at} is not an object.");
                if (!entry.TryGetProperty("BundleId", out var id) || id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0)
                    throw Problem(path, $"{at} has no \"BundleId\" text.");
                foreach (var name in Switches)
                    if (entry.TryGetProperty(name, out var value) && value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw Problem(path, $"{at}.{name} must be true or false.");
                // A delay must be quoted and fit an int: "30", " 30 " and "-5" pass, while "1.5",
                // "1,000", an empty text, "2147483648" and an unquoted 30 are refused. The
                // invariant culture keeps the result the same on every machine.
                foreach (var name in Delays)
                    if (entry.TryGetProperty(name, out var value)
                        && (value.ValueKind != JsonValueKind.String || !int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out _)))
                        throw Problem(path, $"{at}.{name} must be a text holding a whole number, like \"30\".");
                if (entry.TryGetProperty("BundleVersionCode", out var version) && version.ValueKind != JsonValueKind.String)
                    throw Problem(path, $"{at}.BundleVersionCode must be a text.");
            }
        }
    }

    static PublisherStartupException Problem(string path, string problem) => new($"{path}: {problem}");
}
