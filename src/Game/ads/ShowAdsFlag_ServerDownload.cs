using Ridgehaul.Game.Util;

namespace Ridgehaul.Game.Ads;

/// <summary>The server ad-flag download. (Skeleton: the flag the controllers read; being built.)</summary>
public sealed class ShowAdsFlag_ServerDownload : Singleton<ShowAdsFlag_ServerDownload>
{
    public string serverUrlForLinks = "";
    public bool dataDownloadedFromServerFlag;
}
