namespace Ridgehaul.Platform.Permissions;

/// <summary>How a permission request ended; each event gets the permission's name. Raised on the main thread.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;
    public event Action<string>? PermissionDenied;
    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void RaiseGranted(string name) => PermissionGranted?.Invoke(name);
    internal void RaiseDenied(string name) => PermissionDenied?.Invoke(name);
    internal void RaiseDeniedAndDontAskAgain(string name) => PermissionDeniedAndDontAskAgain?.Invoke(name);
}
