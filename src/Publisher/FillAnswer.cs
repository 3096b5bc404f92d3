namespace Ridgehaul.Publisher;

/// <summary>The body of a filled request, as the game reads it (camelCase on the wire).</summary>
public sealed record FillAnswer(
    string Id,
    string Title,
    string PictureUrl,
    string ClickUrl,
    float SecondsBeforeClose,
    float RewardedSeconds);
