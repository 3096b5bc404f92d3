namespace Ridgehaul.Platform.Ads;

/// <summary>Why a load or a show did not happen.</summary>
public enum AdErrorCode
{
    /// <summary>The network answered but had no ad for this unit.</summary>
    NoFill = 204,
    /// <summary>The server could not be reached (refused, reset, DNS).</summary>
    NetworkError = -1000,
    /// <summary>The server did not answer in time.</summary>
    Timeout = -1001,
    /// <summary>The server answered with a 5xx or another unexpected status.</summary>
    ServerError = -1002,
    /// <summary>The answer could not be read (not JSON, missing fields, too big).</summary>
    InvalidResponse = -1003,
    /// <summary>The network has not been started, or was started without consent.</summary>
    NotInitialized = -1004,
    /// <summary>There is no ad ready to show, or another full-screen ad is on screen.</summary>
    NotReady = -1005,
    /// <summary>Advertising is switched off (offline run, no server address).</summary>
    Offline = -1006,
}

/// <summary>An error a network reports with its load-failed or display-failed event.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Code} ({(int)Code}): {Message}";
}
