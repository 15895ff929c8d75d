using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.DailyRewards;

/// <summary>
/// The daily-prizes panel: a row of day prizes, one claim a day by the player's local
/// clock (<see cref="Quorvale.Engine.Hosting.Host.Clock"/>), a countdown to the next
/// claim and a message naming what was won. It credits nothing itself: the game
/// listens to <see cref="onClaimPrize"/> (and to the button and message events for
/// its feedback). Rules are <see cref="DailyRewardsCalendar"/>'s.
/// </summary>
public sealed class DailyRewards : Behaviour
{
    public const string ReadyText = "Your daily prize is ready!";
    public const string WaitText = "Next prize in ";

    public static readonly Colour CardIdle = new(0.18f, 0.2f, 0.26f);
    public static readonly Colour CardToday = new(0.96f, 0.66f, 0.12f);
    public static readonly Colour CardClaimed = new(0.3f, 0.55f, 0.3f);

    /// <summary>The prizes in day order.</summary>
    public List<DailyReward> rewards = new();

    /// <summary>One label per day card ("Day 1", amount and unit).</summary>
    public List<Text> dayTexts = new();

    /// <summary>One background per day card, coloured by its state.</summary>
    public List<Image> dayBackgrounds = new();

    public Button? claimButton;

    public Text? countdownText;

    /// <summary>The message shown after a claim, and its text.</summary>
    public SceneObject? rewardMessage;

    public Text? rewardMessageText;

    /// <summary>Raised with the prize once a claim was recorded.</summary>
    public UiEvent<DailyReward> onClaimPrize = new();

    /// <summary>Raised when the claim button is used.</summary>
    public UiEvent onClaimButton = new();

    /// <summary>Raised when the prize message is closed.</summary>
    public UiEvent onCloseMessage = new();

    private DailyRewardsCalendar? _calendar;

    public DailyRewardsCalendar Calendar => _calendar ??= new DailyRewardsCalendar(Host.Store, rewards);

    protected override void OnStart()
    {
        claimButton?.OnClick.Add(Claim);
        for (int i = 0; i < dayTexts.Count && i < rewards.Count; i++)
        {
            dayTexts[i].Value = $"Day {i + 1}\n{rewards[i]}";
        }
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Claims today's prize if one is open.</summary>
    public void Claim()
    {
        onClaimButton.Invoke();
        if (!Calendar.TryClaim(Host.Clock.LocalNow, out int day, out DailyReward reward))
        {
            return;
        }
        if (rewardMessageText != null)
        {
            rewardMessageText.Value = $"Day {day + 1}: you won {reward}!";
        }
        rewardMessage?.SetActive(true);
        onClaimPrize.Invoke(reward);
        Refresh();
    }

    public void CloseMessage()
    {
        rewardMessage?.SetActive(false);
        onCloseMessage.Invoke();
    }

    /// <summary>Brings the cards, the button and the countdown in line with the calendar and the clock.</summary>
    public void Refresh()
    {
        DateTime now = Host.Clock.LocalNow;
        bool open = Calendar.CanClaim(now);
        int current = Calendar.CurrentDay(now);
        for (int i = 0; i < dayBackgrounds.Count; i++)
        {
            // Days before the current one in the row are already taken this round.
            dayBackgrounds[i].Colour = i == current ? (open ? CardToday : CardIdle) : i < current ? CardClaimed : CardIdle;
        }
        if (claimButton != null)
        {
            claimButton.Interactable = open;
        }
        if (countdownText != null)
        {
            string text = open ? ReadyText : WaitText + DailyRewardsCalendar.FormatCountdown(Calendar.UntilNextClaim(now));
            if (text != countdownText.Value)
            {
                countdownText.Value = text;
            }
        }
    }
}
