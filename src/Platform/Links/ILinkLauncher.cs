namespace Ridgehaul.Platform.Links;

/// <summary>Hands a checked web address to something on this machine that shows it (a browser).</summary>
public interface ILinkLauncher
{
    /// <summary>Opens the address; false when nothing here can open it (nothing was started).</summary>
    bool TryOpen(string url);
}
