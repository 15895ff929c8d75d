/*
 * Builds the daily-prizes panel as a dimmed screen holding one card, with a second dimmed screen
 * for the prize message on top. The layout only creates widgets and stores them in the
 * DailyRewards component on the same object, whose code fills the empty texts. Panel and message
 * are both returned hidden, each with its own active flag.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.DailyRewards;

namespace Quorvale.Game.Content.Scenes;

/// <summary>The daily-prizes panel: seven day cards, the countdown, the claim and close buttons and the prize message.</summary>
public static class DailyRewardsLayout
{
    /// <summary>Builds the panel (inactive) under <paramref name="parent"/>; <paramref name="click"/> is the menu's button feedback.</summary>
    public static DailyRewards Build(Component parent, IReadOnlyList<DailyReward> rewards, Action click)
    {
        Image dim = MenuUi.Screen(parent, "Daily Rewards", MenuUi.Dim);
        DailyRewards panel = dim.Object.AddComponent<DailyRewards>();
        dim.Object.AddComponent<DailyRewardsHandler>();
        // The panel gets a list of its own, so entries later added to or removed from the caller's
        // list do not reach it.
        panel.rewards = rewards.ToList();

        Image card = MenuUi.Card(dim, "Card", MenuUi.Centre, Vector2.Zero, new Vector2(1640f, 720f), MenuUi.Page);
        MenuUi.Title(card, "DAILY REWARDS", 40f, 64f);
        for (int i = 0; i < rewards.Count; i++)
        {
            // Cards are 200 wide at a step of 220: the seventh starts at 1380 and ends at 1580,
            // leaving the same margin of 60 as on the left of the 1640 wide card. An eighth would
            // run past the edge.
            Image day = MenuUi.Card(card, $"Day {i + 1}", MenuUi.TopLeft, new Vector2(60f + (i * 220f), 180f), new Vector2(200f, 240f), DailyRewards.CardIdle);
            Text label = MenuUi.Label(day, "Label", "", MenuUi.Centre, Vector2.Zero, new Vector2(190f, 200f), 36f, TextAnchor.MiddleCenter);
            label.Wrap = true;
            // Background and text are added in step with the rewards, so one index serves all
            // three lists.
            panel.dayBackgrounds.Add(day);
            panel.dayTexts.Add(label);
        }
        panel.countdownText = MenuUi.Label(card, "Countdown", "", MenuUi.TopCentre, new Vector2(0f, 470f), new Vector2(1200f, 60f), 38f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        // Created without a click handler; the component receives the button through claimButton.
        panel.claimButton = MenuUi.Button(card, "Claim", "CLAIM", MenuUi.BottomCentre, new Vector2(-200f, -50f), new Vector2(340f, 100f), null, MenuUi.Good);
        MenuUi.Button(card, "Close", "CLOSE", MenuUi.BottomCentre, new Vector2(200f, -50f), new Vector2(340f, 100f), () =>
        {
            dim.Object.SetActive(false);
            click();
        }, MenuUi.CardColour);

        // A child of the panel's screen, so closing the panel hides the message as well.
        Image message = MenuUi.Screen(dim, "Reward Message", MenuUi.Dim);
        Image box = MenuUi.Card(message, "Box", MenuUi.Centre, Vector2.Zero, new Vector2(900f, 420f), MenuUi.Page);
        panel.rewardMessageText = MenuUi.Label(box, "Text", "", MenuUi.TopCentre, new Vector2(0f, 80f), new Vector2(800f, 140f), 48f, TextAnchor.MiddleCenter, MenuUi.Accent);
        MenuUi.Button(box, "Collect", "COLLECT", MenuUi.BottomCentre, new Vector2(0f, -50f), new Vector2(360f, 100f), panel.CloseMessage, MenuUi.Good);
        panel.rewardMessage = message.Object;
        message.Object.SetActive(false);

        dim.Object.SetActive(false);
        return panel;
    }
}
