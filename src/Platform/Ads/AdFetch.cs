/*
 * Turns one ad request into a pair in which exactly one side is non-null, so callers check the
 * error instead of catching exceptions.
 */
using Ridgehaul.Engine;

namespace Ridgehaul.Platform.Ads;

/// <summary>One load of a network client: the fill request, then the creative's picture; any throw becomes an error.</summary>
static class AdFetch
{
    public static async Task<(LoadedAd? Ad, AdError? Error)> LoadAsync(IAdFillSource fills, string network, AdFormat format, string unit)
    {
        try
        {
            var fill = await fills.RequestAsync(network, format, unit, CancellationToken.None).ConfigureAwait(false);
            // A creative wins even if the fill also carries an error; with neither,
            // InvalidResponse keeps the error side non-null.
            if (fill.Creative is not { } creative)
                return (null, fill.Error ?? new AdError(AdErrorCode.InvalidResponse, "the fill had neither an ad nor an error"));
            byte[]? picture = null;
            if (creative.PictureUrl.Length > 0)
            {
                // A null picture still yields a loaded ad, whereas a throw here drops the creative
                // and fails the whole load.
                picture = await fills.PictureAsync(creative.PictureUrl, CancellationToken.None).ConfigureAwait(false);
                if (picture is null) Log.Warning($"The picture of {network} creative {creative.Id} could not be fetched; it shows its title alone.");
            }
            return (new LoadedAd(creative, picture), null);
        }
        catch (OperationCanceledException)
        {
            // Callers cannot cancel, since both requests get CancellationToken.None, so a
            // cancellation raised inside the source counts as a timeout.
            return (null, new AdError(AdErrorCode.Timeout, "the request was cancelled"));
        }
        catch (Exception e)
        {
            // The code is NetworkError for every other exception type, so the type name in the
            // message tells them apart.
            return (null, new AdError(AdErrorCode.NetworkError, $"{e.GetType().Name}: {e.Message}"));
        }
    }
}
