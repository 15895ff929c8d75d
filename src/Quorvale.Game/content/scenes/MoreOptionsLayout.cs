/*
 * Builds the menu's side drawer and hands the pieces that change at run time to MoreOption, which
 * handles the clicks. Build makes the panel and its two slide states first, then the two tabs,
 * then a gift page and a rate page that fill the same area below them. Gift rows follow the order
 * of settings.Gifts, and a row's index is what its button passes to MoreOption. The drawer is
 * switched off as the last step, and its animator is returned for the caller to play.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Frontend;
using Quorvale.Game.Monetization;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The more-options drawer: it slides in from the right ("MoreOptionIn") and out again
/// ("MoreOptionOut", which leaves it inactive at its end, as the menu's toggle expects),
/// with a free-gift tab and a rate tab. The <see cref="MoreOption"/> component sits on
/// an always-active holder so a gift's 6-second payment survives the drawer closing.
/// </summary>
public static class MoreOptionsLayout
{
    public const float Width = 760f;
    public const float SlideSeconds = 0.3f;

    /// <summary>
    /// Coordinates run from 0 to 1 with v growing downwards, so the bow lies above the lid and the
    /// lid above the box. Red is tested before yellow, which paints the ribbon over the box: at
    /// (0.5, 0.6) both box and ribbon hold and the pixel is red, while at (0.3, 0.6) only the box
    /// holds and it is yellow.
    /// </summary>
    public static readonly UiSprite GiftIcon = UiSprite.Generate("gift", 64, 64, (u, v) =>
    {
        bool box = u > 0.15f && u < 0.85f && v > 0.35f && v < 0.9f;
        bool lid = u > 0.1f && u < 0.9f && v > 0.25f && v < 0.4f;
        bool ribbon = MathF.Abs(u - 0.5f) < 0.07f && v > 0.2f;
        bool bow = v > 0.08f && v < 0.26f && (MathF.Abs(u - 0.38f) < 0.1f || MathF.Abs(u - 0.62f) < 0.1f);
        return ribbon || bow ? new Colour(0.95f, 0.2f, 0.25f) : box || lid ? new Colour(1f, 0.75f, 0.2f) : Colour.Clear;
    });

    /// <summary>Builds the drawer (inactive) under <paramref name="parent"/> and fills the component's references; returns the drawer's animator.</summary>
    public static Animator Build(Component parent, MoreOption more, MenuManager menu, GameSettings settings, float top)
    {
        Image drawer = UiFactory.Panel(parent, "More Option Panel", MenuUi.Page, Vector2.Zero);
        RectTransform rt = drawer.RectTransform;
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 0.5f);
        rt.OffsetMin = new Vector2(-Width, top);
        rt.OffsetMax = Vector2.Zero;
        // Read only after the anchors, pivot and offsets are set, because it depends on them. The
        // hidden position is one full drawer width to the right, so changing Width keeps the slide
        // complete.
        Vector2 shown = rt.AnchoredPosition;
        Vector2 hidden = shown + new Vector2(Width, 0f);

        Animator animator = drawer.Object.AddComponent<Animator>();
        // Keeps the slide at normal speed whatever the game's time scale.
        animator.UseUnscaledTime = true;
        // Move takes the end position first and the start second, which is why the two states swap
        // the same pair.
        animator.AddState(new AnimatorState(MenuManager.DrawerIn, SlideSeconds).Move(shown, hidden));
        animator.AddState(new AnimatorState(MenuManager.DrawerOut, SlideSeconds).Move(hidden, shown).SetActive(false));

        // Two 330-wide tabs with a 20 gap and 40 at each side fill the 760 width exactly; a change
        // to Width needs new tab sizes.
        Button giftsTab = MenuUi.Button(drawer, "Free Gift Tab", "FREE GIFTS", MenuUi.TopLeft, new Vector2(40f, 30f), new Vector2(330f, 80f), () => more.SwitchPanel(true), Colour.White);
        Button rateTab = MenuUi.Button(drawer, "Rate Tab", "RATE US", MenuUi.TopLeft, new Vector2(390f, 30f), new Vector2(330f, 80f), () => more.SwitchPanel(false), Colour.White);
        more.FreeGiftImg = giftsTab.GetComponent<Image>();
        // Relies on the button's label being its first child.
        more.FreeGiftText = giftsTab.Object.Transform.Children[0].Object.GetComponent<Text>();
        more.RateImg = rateTab.GetComponent<Image>();
        more.RateText = rateTab.Object.Transform.Children[0].Object.GetComponent<Text>();
        more.color = MenuUi.Accent;
        more.tickIco = MenuSprites.Tick;
        more.menuManager = menu;
        more.Links = settings.Links;

        Image gifts = MenuUi.Screen(drawer, "Free Gift Panel", Colour.Clear, new UiPadding(0f, 140f, 0f, 0f));
        gifts.RaycastTarget = false;
        var rows = new List<FreeGift>();
        // Ends as the index of the last gift marked Share, or -1 when none is; the rate page's
        // share button passes it on.
        int shareGift = -1;
        for (int i = 0; i < settings.Gifts.Count; i++)
        {
            GiftSetting g = settings.Gifts[i];
            // The click handlers need a copy for each pass, since a captured loop variable would
            // hold its final value by the time of a click.
            int index = i;
            // Cards are 150 high at a pitch of 170, so gift 2 starts at 360.
            Image row = MenuUi.Card(gifts, g.GiftName, MenuUi.TopCentre, new Vector2(0f, 20f + (i * 170f)), new Vector2(680f, 150f));
            Image icon = UiFactory.Panel(row, "Icon", Colour.White, new Vector2(100f, 100f));
            icon.Sprite = GiftIcon;
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(100f, 100f));
            MenuUi.Label(row, "Label", g.Label, new Vector2(0f, 0.5f), new Vector2(150f, -24f), new Vector2(320f, 50f), 32f);
            Text reward = MenuUi.Label(row, "Reward", $"+{MoreOption.GiftReward} cash", new Vector2(0f, 0.5f), new Vector2(150f, 30f), new Vector2(320f, 44f), 30f, TextAnchor.MiddleLeft, MenuUi.Accent);
            Action get = g.Share ? () => more.ShareGame(index) : () => more.FreeReward(index);
            MenuUi.Button(row, "Get", "GET", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(160f, 90f), get, MenuUi.Good);
            rows.Add(new FreeGift { GiftName = g.GiftName, icon = icon, rewardText = reward, link = g.Link });
            if (g.Share)
            {
                shareGift = i;
            }
        }
        // Must stay in the order of settings.Gifts, as the buttons identify a gift by that index.
        more.freeGift = rows.ToArray();
        more.FreeGiftPanel = gifts.Object;

        // Starts 140 down, clear of the tabs that end at 110. Neither page is hidden here; the
        // tabs choose through SwitchPanel, true for gifts.
        Image rate = MenuUi.Screen(drawer, "Rate Panel", Colour.Clear, new UiPadding(0f, 140f, 0f, 0f));
        rate.RaycastTarget = false;
        MenuUi.Label(rate, "Ask", "Enjoying Quorvale?\nTell other drivers in the store.", MenuUi.TopCentre, new Vector2(0f, 40f), new Vector2(640f, 140f), 38f, TextAnchor.MiddleCenter);
        MenuUi.Button(rate, "Rate", "RATE THE GAME", MenuUi.TopCentre, new Vector2(0f, 220f), new Vector2(520f, 100f), more.RateGame, MenuUi.Good);
        MenuUi.Button(rate, "More Games", "MORE GAMES", MenuUi.TopCentre, new Vector2(0f, 350f), new Vector2(520f, 100f), more.MoreGame, MenuUi.Primary);
        MenuUi.Button(rate, "Share", "SHARE WITH FRIENDS", MenuUi.TopCentre, new Vector2(0f, 480f), new Vector2(520f, 100f), () => more.ShareGame(shareGift), MenuUi.Primary);
        more.RatePaenl = rate.Object;

        drawer.Object.SetActive(false);
        return animator;
    }
}
