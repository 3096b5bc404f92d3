/*
 * Turns the JSON text of a fill answer into a creative, or into an InvalidResponse error that says
 * what was wrong. The field readers return null for a missing or wrongly typed value, so one check
 * covers all six fields before the ranges are checked and the seconds clamped.
 */
using System.Text.Json;

namespace Ridgehaul.Platform.Ads;

/// <summary>Reads a fill answer into a creative; anything missing or out of shape is an invalid response.</summary>
static class FillDocument
{
    public const float MaxSecondsBeforeClose = 30f;
    public const float MinRewardedSeconds = 1f;
    /// <summary>
    /// With these limits a rewardedSeconds of 0 becomes 1 and 90 becomes 60; a secondsBeforeClose
    /// of 45 becomes 30.
    /// </summary>
    public const float MaxRewardedSeconds = 60f;

    public static AdFill Read(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Invalid("the answer is not a JSON object");
            var id = Text(root, "id");
            var title = Text(root, "title");
            var picture = Text(root, "pictureUrl");
            var click = Text(root, "clickUrl");
            var close = Number(root, "secondsBeforeClose");
            var rewarded = Number(root, "rewardedSeconds");
            if (id is null || title is null || picture is null || click is null || close is null || rewarded is null)
                return Invalid("a field is missing or of the wrong kind (id, title, pictureUrl, clickUrl, secondsBeforeClose, rewardedSeconds)");
            // Only the id must be non-empty; an empty title or URL is accepted.
            if (id.Length == 0) return Invalid("the creative has no id");
            // Tested before the clamp, which would otherwise turn -5 into an accepted value.
            if (close < 0 || rewarded < 0) return Invalid("a number of seconds is negative");
            return AdFill.Of(new AdCreative(id, title, picture, click,
                Math.Clamp((float)close.Value, 0f, MaxSecondsBeforeClose),
                Math.Clamp((float)rewarded.Value, MinRewardedSeconds, MaxRewardedSeconds)));
        }
        catch (JsonException e)
        {
            return Invalid("the answer is not JSON: " + e.Message);
        }
    }

    static AdFill Invalid(string why) => AdFill.Failed(AdErrorCode.InvalidResponse, why);

    static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A quoted "5" is refused, and the finite check keeps out a literal such as 1e999 that parses
    /// to infinity.
    /// </summary>
    static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
}
