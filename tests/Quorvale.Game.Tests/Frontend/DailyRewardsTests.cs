/*
 * Clicks through the menu's daily rewards panel as a player would and checks the balances, sounds
 * and haptics that follow. The constructor builds a scene rig on a hand-moved clock and loads the
 * menu, so a test reaches the next day by advancing _clock and then stepping the host. One test
 * leaves the panel out and calls the crediting method directly to cover the prize units.
 */
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.DailyRewards;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Frontend;

public sealed class DailyRewardsTests : IDisposable
{
    // A local clock two hours ahead of UTC, in the evening: local midnight comes before UTC's.
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 2, 20, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
    private readonly SceneRig _rig;

    public DailyRewardsTests()
    {
        _rig = new SceneRig(options: new HostOptions { Clock = _clock });
        _rig.Load(MenuScene.Name);
        // Loading the menu copies the remote setting into this preference, so it is cleared after
        // the load; an ad could otherwise cover the buttons.
        PrefManager.IsShowAd = 0;
    }

    public void Dispose() => _rig.Dispose();

    private const string Panel = "Menu Canvas/Daily Rewards";

    private DailyRewards Open()
    {
        _rig.Click("Menu Canvas/Menu Panel/Daily Rewards");
        return _rig.Get<DailyRewards>(Panel);
    }

    /// <summary>
    /// Single throws when a clip is absent or listed twice, so a wrong audio table fails here too.
    /// </summary>
    private AudioData Sound(string clip) => AudioManager.Instance!.audioDatas.Single(d => d.ClipName == clip);

    [Fact]
    public void A_claim_credits_cash_plays_its_sounds_and_haptics_and_then_waits_for_the_next_local_day()
    {
        DailyRewards panel = Open();
        Assert.Equal(DailyRewards.ReadyText, panel.countdownText!.Value);
        Assert.Equal("Day 1\n$500", panel.dayTexts[0].Value);
        HapticsDevice haptics = HapticsDevice.For(_rig.Host);
        // Cleared once the panel is open, so the record holds just the pulses of the clicks below;
        // it is not cleared between them, hence one entry and then two.
        haptics.Clear();
        int cash = PrefManager.PlayerLocalMoney;

        _rig.Click(Panel + "/Card/Claim");
        Assert.Equal(cash + 500, PrefManager.PlayerLocalMoney);
        Assert.Equal((cash + 500).ToString(CultureInfo.InvariantCulture), MenuManager.Instance!._MainCashText!.Value);
        Assert.True(panel.rewardMessage!.ActiveSelf);
        Assert.True(Sound(GameClips.ButtonClick).mySource!.IsPlaying);
        Assert.Equal(new[] { HapticKind.Warning }, haptics.Record.Select(e => e.Kind));

        _rig.Click(Panel + "/Reward Message/Box/Collect");
        Assert.False(panel.rewardMessage.ActiveSelf);
        Assert.True(Sound(GameClips.CollectMoney).mySource!.IsPlaying);
        Assert.Equal(new[] { HapticKind.Warning, HapticKind.Warning }, haptics.Record.Select(e => e.Kind));

        // 22:00 local: two hours to the next claim, and the button is out of use.
        Assert.False(panel.claimButton!.Interactable);
        Assert.Equal(DailyRewards.WaitText + "02:00:00", panel.countdownText.Value);
        // Lands exactly on local midnight while UTC still reads 22:00 of the same day, so a rule
        // based on the UTC date would keep the button disabled.
        _clock.Advance(TimeSpan.FromHours(2));
        _rig.Host.Step();
        Assert.True(panel.claimButton.Interactable);
        _rig.Click(Panel + "/Card/Claim");
        // Counted from the balance before the first claim: 500 for day 1 plus 1000 for day 2.
        Assert.Equal(cash + 1500, PrefManager.PlayerLocalMoney);
    }

    // Columns: unit, amount, cash gained, second balance gained.
    [Theory]
    [InlineData("$", 700, 700, 0)]
    [InlineData("GOLD", 25, 0, 25)]
    [InlineData("gems", 99, 0, 0)]
    public void A_prize_is_credited_by_its_unit(string unit, int amount, int cash, int gold)
    {
        int before = PrefManager.PlayerLocalMoney;
        int beforeGold = PrefManager.PlayerPremiumMoney;
        DailyRewardsHandler.Credit(new DailyReward(unit, amount));
        // Both balances are compared together, so a prize paid into the wrong one fails; an
        // unknown unit such as gems must leave both alone.
        Assert.Equal((before + cash, beforeGold + gold), (PrefManager.PlayerLocalMoney, PrefManager.PlayerPremiumMoney));
    }

    [Fact]
    public void Without_haptics_a_claim_only_sounds()
    {
        PrefManager.SettingVibration = 0;
        Open();
        HapticsDevice haptics = HapticsDevice.For(_rig.Host);
        haptics.Clear();
        _rig.Click(Panel + "/Card/Claim");
        _rig.Click(Panel + "/Reward Message/Box/Collect");
        Assert.Empty(haptics.Record);
    }
}
