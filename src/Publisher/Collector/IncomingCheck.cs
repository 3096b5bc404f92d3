/*
 * Turns a game's JSON batch into CollectedEvent values, or into one sentence saying why it is
 * refused. Batch checks the envelope first (object, install id, events array, count), then walks
 * the events in order and returns at the first failure, so a partly read list never leaves it. The
 * helpers read a field as text or null and test its shape, so a missing or wrongly typed required
 * field fails like a badly formed one. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Ridgehaul.Publisher.Collector;

/// <summary>
/// Checks what games send before it is kept: ids of letters, digits and '-', names of printable text within
/// their lengths, the known kinds and statuses, finite values. A batch with one bad event is refused whole,
/// with the reason.
/// </summary>
static class IncomingCheck
{
    public const int MaxEventsPerBatch = 500;
    static readonly string[] Statuses = ["start", "complete", "fail"];

    public static bool IsId(string? text, int max = 64) =>
        text is { Length: > 0 } && text.Length <= max && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    public static bool IsPrintable(string? text, int max) =>
        text is { Length: > 0 } && text.Length <= max && !text.Any(char.IsControl);

    /// <summary>
    /// Gives null both for a missing property and for one of another JSON type, so an id sent as
    /// the number 5 reads as absent. TryGetProperty throws on anything but an object, so callers
    /// check the ValueKind first.
    /// </summary>
    public static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The batch's events, or the reason it is refused.</summary>
    public static (List<CollectedEvent>? Events, string? Problem) Batch(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return (null, "the body must be an object");
        var install = Text(root, "install");
        if (!IsId(install)) return (null, "install must be an id of up to 64 letters, digits and '-'");
        if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array) return (null, "events must be an array");
        if (list.GetArrayLength() > MaxEventsPerBatch) return (null, $"at most {MaxEventsPerBatch} events a batch");
        var events = new List<CollectedEvent>();
        var index = 0;
        foreach (var e in list.EnumerateArray())
        {
            // The index counts from 0 and moves on here, so a fault in the third event is reported
            // as events[2].
            var at = $"events[{index++}]";
            if (e.ValueKind != JsonValueKind.Object) return (null, $"{at} is not an object");
            var id = Text(e, "id");
            var kind = Text(e, "kind");
            var status = Text(e, "status");
            var name = Text(e, "name");
            var version = Text(e, "version");
            if (!IsId(id)) return (null, $"{at}.id must be an id");
            // A time without an offset is taken as UTC rather than the server's local time; a
            // missing one is null and fails to parse.
            if (!DateTimeOffset.TryParse(Text(e, "time"), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)) return (null, $"{at}.time must be a time");
            if (kind is not ("progression" or "design")) return (null, $"{at}.kind must be progression or design");
            if (kind == "progression" ? !Statuses.Contains(status) : status is not null) return (null, $"{at}.status must be start, complete or fail for a progression, and absent otherwise");
            if (!IsPrintable(name, 128)) return (null, $"{at}.name must be printable text of up to 128 characters");
            if (!IsPrintable(version, 32)) return (null, $"{at}.version must be printable text of up to 32 characters");
            double? value = null;
            if (e.TryGetProperty("value", out var v) && v.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because GetDouble throws on anything but a number. The
                // finite test refuses a literal such as 1e999, which reads as infinity.
                if (v.ValueKind != JsonValueKind.Number || !double.IsFinite(v.GetDouble())) return (null, $"{at}.value must be a number");
                value = v.GetDouble();
            }
            int? mode = null;
            if (e.TryGetProperty("mode", out var m) && m.ValueKind != JsonValueKind.Null)
            {
                // TryGetInt32 is false for 1.5 and for numbers beyond the int range; 0 and 99
                // pass, 100 does not.
                if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out var mv) || mv is < 0 or > 99) return (null, $"{at}.mode must be a whole number 0–99");
                mode = mv;
            }
            events.Add(new CollectedEvent(id!, install!, time, kind, status, name!, value, mode, version!));
        }
        return (events, null);
    }
}
