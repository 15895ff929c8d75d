/*
 * Pushes each payout over the top of the int range and checks that the balance stops there. One
 * theory runs the game's own payout paths, drift in a stunt rig and the others in a loaded menu
 * scene, starting from a balance just short of the maximum. The other two call the Money helpers
 * directly with sums and float scores at the edges.
 */
using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Monetization;
using Quorvale.Game.Platform.DailyRewards;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Stunts;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// Regression: every credit added with no limit, so int.MaxValue - 100 plus a
/// 500 prize gave -2,147,483,249. Each way the game pays now stops at the
/// largest balance.
/// </summary>
public sealed class MoneyWrapTests
{
    /// <summary>
    /// Leaves room for exactly 100, so a credit must exceed 100 to show the limit: 2,147,483,547 +
    /// 500 would otherwise wrap negative.
    /// </summary>
    private const int NearlyFull = int.MaxValue - 100;

    // Columns: which credit, the balance key it pays into.
    public static TheoryData<string, string> Credits => new()
    {
        { "daily cash prize", PrefKeys.PlayerLocalMoney },
        { "daily gold prize", PrefKeys.PlayerPremiumMoney },
        { "menu rewarded video", PrefKeys.PlayerLocalMoney },
        { "free gift", PrefKeys.PlayerLocalMoney },
        { "drift payout", PrefKeys.PlayerLocalMoney },
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void A_credit_on_a_nearly_full_balance_stops_at_the_maximum(string credit, string key)
    {
        // Drift is paid while driving, so this case needs its own rig and returns before the menu
        // is set up.
        if (credit == "drift payout")
        {
            using StuntRig rig = StuntRig.Create();
            PrefManager.PlayerLocalMoney = NearlyFull;
            rig.DriftFor(120);
            rig.Seconds(2.5f);
            Assert.Equal(int.MaxValue, PrefManager.PlayerLocalMoney);
            return;
        }
        var store = new MemoryProfileStore();
        store.SetInt(key, NearlyFull);
        using var menu = new SceneRig(store);
        menu.Load(MenuScene.Name);
        PrefManager.IsShowAd = 0;

        switch (credit)
        {
            case "daily cash prize":
                DailyRewardsHandler.Credit(new DailyReward(DailyRewardsHandler.CashUnit, 500));
                break;
            case "daily gold prize":
                DailyRewardsHandler.Credit(new DailyReward(DailyRewardsHandler.GoldUnit, 500));
                break;
            case "menu rewarded video":
                MenuManager.Instance!.CompleteMethodNormal(true);
                break;
            case "free gift":
                menu.Host.FindObjectOfType<MoreOption>()!.FreeReward(0);
                // The gift arrives only after its delay; reading the balance sooner would still
                // find NearlyFull.
                menu.Host.Advance(MoreOption.GiftDelaySeconds + 0.5f);
                break;
        }

        // Reading the store by key also proves which balance was paid; a credit name matching no
        // case leaves NearlyFull and fails here.
        Assert.Equal(int.MaxValue, store.GetInt(key));
    }

    // Columns: balance, amount, sum as stored.
    [Theory]
    [InlineData(NearlyFull, 500, int.MaxValue)]
    [InlineData(int.MinValue + 10, -500, int.MinValue)]
    [InlineData(500, -800, -300)] // spending below zero is the spender's check, not this one's
    public void Sums_are_held_within_the_int_range(int balance, int amount, int sum) =>
        Assert.Equal(sum, Money.Add(balance, amount));

    /// <summary>
    /// 3e12 is finite but far above the int maximum of about 2.1e9, and 120.9 loses its fraction
    /// rather than rounding to 121.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(3e12f, int.MaxValue)]
    [InlineData(120.9f, 120)]
    public void Scores_become_whole_cash_within_the_int_range(float score, int cash) =>
        Assert.Equal(cash, Money.Whole(score));
}
