/*
 * Checks the two ends of a rewarded ad: paying the stored reward when the ad was watched, and
 * storing the reward id when an ad caller asks for one. Both go through the static
 * Data_Container.currentRewardedAdId, which the caller writes and RewardedAdWatched reads. Each
 * test sets that id itself, since it outlives a single test.
 */
using Ridgehaul.Engine;
using Ridgehaul.Game.Ads;
using Ridgehaul.Game.Level;
using Ridgehaul.Game.Tests.Menu;

namespace Ridgehaul.Game.Tests.Ads;

public class RewardDispatchTests
{
    [Theory]
    [InlineData(Data_Container.StoreCoinsId, 1250, 1)]
    [InlineData(GameManager.SkipLevelId, 250, 0)]       // a level reward in the menu: no level manager to pay it
    [InlineData(GameManager.TripleRewardId, 250, 0)]
    [InlineData(Data_Container.AdCallerDefaultId, 250, 0)]
    [InlineData(0, 250, 0)]
    public void A_watched_ad_pays_the_stored_reward_once_and_coin_labels_hear_of_a_payment(int rewardId, int coins, int notices)
    {
        using var menu = new MenuDialogs(coins: 250);
        menu.Open("Store");
        // Counts notices, not coins: the store reward takes 250 to 1250 with one notice, and ids
        // that pay nothing must stay silent.
        var heard = 0;
        Data_Container.instance!.onCoinsUpdate += () => heard++;
        Data_Container.currentRewardedAdId = rewardId;
        Data_Container.instance.RewardedAdWatched();
        Assert.Equal(coins, DatabaseManager.instance!.GetCoins());
        Assert.Equal(notices, heard);
        Assert.Equal(rewardId, Data_Container.currentRewardedAdId);   // kept for a later report of the same ad
        Assert.Empty(menu.Game.Errors);
    }

    [Theory]
    [InlineData(true, false, "interstitial as admob", 9999)]
    [InlineData(false, true, "rewarded as max", 42)]
    [InlineData(true, true, "interstitial as admob, rewarded as admob", 42)]
    public void An_ad_caller_asks_when_it_is_enabled_and_stores_its_reward_first(bool staticAd, bool rewardedAd, string asked, int storedId)
    {
        var (game, ads) = FacadeTests.Ready();
        using var _ = game;
        ads.Facade.rewardedAdDelayTime = 0f;
        // A marker: if it is still there afterwards, the caller stored nothing, as expected when
        // only the static ad is asked for.
        Data_Container.currentRewardedAdId = 9999;
        var holder = new SceneObject("Caller");
        // Kept inactive while the fields are set, because the caller asks on being enabled; added
        // to an active object it would run with its default fields.
        holder.SetActive(false);
        var caller = holder.AddComponent<AdCaller>();
        caller.doShowStaticAdOnEnable = staticAd;
        caller.doShowRewardedAdOnEnable = rewardedAd;
        // Forced only along with the static ad, so the rewarded ad goes to max when alone and to
        // admob when both are on.
        caller.doForceToPlayAdmobAd = staticAd;
        caller.currentRewardedAdId = 42;
        holder.SetActive(true);
        // c[5..] drops the first five characters of each recorded call. Admob's calls are listed
        // before max's, whatever order they were made in.
        Assert.Equal(asked, string.Join(", ", ads.Admob.Shown.Select(c => c[5..] + " as admob").Concat(ads.Max.Shown.Select(c => c[5..] + " as max"))));
        Assert.Equal(storedId, Data_Container.currentRewardedAdId);
    }
}
