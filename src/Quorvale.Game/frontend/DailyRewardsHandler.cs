using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Platform.DailyRewards;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Frontend;

/// <summary>
/// What the game adds to the daily-prizes panel on the same object: a claimed prize is
/// credited by its unit ("$" to the cash, "GOLD" to the second balance, anything else
/// to nothing) and the cash display refreshed; the claim button and closing the prize
/// message play their sounds and, with haptics on, the warning pattern.
/// </summary>
public sealed class DailyRewardsHandler : Behaviour
{
    public const string CashUnit = "$";
    public const string GoldUnit = "GOLD";

    private DailyRewards? _panel;

    protected override void OnWake()
    {
        _panel = GetComponent<DailyRewards>();
        if (_panel == null)
        {
            return;
        }
        _panel.onClaimPrize.Add(Credit);
        _panel.onClaimButton.Add(ClaimFeedback);
        _panel.onCloseMessage.Add(CloseFeedback);
    }

    protected override void OnDestroyed()
    {
        if (_panel == null)
        {
            return;
        }
        _panel.onClaimPrize.Remove(Credit);
        _panel.onClaimButton.Remove(ClaimFeedback);
        _panel.onCloseMessage.Remove(CloseFeedback);
    }

    public static void Credit(DailyReward reward)
    {
        switch (reward.unit)
        {
            case CashUnit:
                PrefManager.AddLocalMoney(reward.reward);
                break;
            case GoldUnit:
                PrefManager.AddPremiumMoney(reward.reward);
                break;
        }
        MenuManager.Instance?.UpdateDisplayCash();
    }

    private static void ClaimFeedback() => Feedback(GameClips.ButtonClick);

    private static void CloseFeedback() => Feedback(GameClips.CollectMoney);

    private static void Feedback(string clip)
    {
        AudioManager.Instance?.AudioOneShot(clip);
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.Warning();
        }
    }
}
