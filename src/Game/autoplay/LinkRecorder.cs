using Ridgehaul.Platform.Links;

namespace Ridgehaul.Game.Autoplay;

/// <summary>A link opener that opens nothing and keeps the addresses it was handed, for a walk to check.</summary>
public sealed class LinkRecorder : ILinkLauncher
{
    readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool TryOpen(string url)
    {
        _opened.Add(url);
        return true;
    }
}
