/*
 * Checks the menu's free gifts, sharing, store links and the swap between the gift and rate tabs.
 * Most tests call Launch, which opens the real menu on a profile file; calling it again acts as a
 * restart, because the file outlives the rig. Gifts are paid after a six-second delay, so the
 * tests advance host time and compare the balance with one read beforehand. The tab test wires a
 * bare MoreOption by hand instead.
 */
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Monetization;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Platform.Notice;
using Quorvale.Game.Platform.Share;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Monetization;

public sealed class MoreOptionTests : IDisposable
{
    private readonly ProfileFile _profile = new();
    private SceneRig? _rig;

    /// <summary>
    /// The rig goes first because it runs on a store opened from the profile file. It is null in
    /// the tab test, which uses a host of its own.
    /// </summary>
    public void Dispose()
    {
        _rig?.Dispose();
        _profile.Dispose();
    }

    /// <summary>A launch of the game on the profile file, straight into the menu.</summary>
    private MoreOption Launch()
    {
        // Closes the previous run before the file is opened again, so the new run starts from what
        // was saved.
        _rig?.Dispose();
        _rig = new SceneRig(_profile.Open());
        _rig.Load(MenuScene.Name);
        PrefManager.IsShowAd = 0;
        // Belongs to the scene just loaded, so a caller that launches again must replace the
        // MoreOption it held.
        return _rig.Host.FindObjectOfType<MoreOption>()!;
    }

    /// <summary>
    /// All three marks must match for true; false means that at least one differs, not that none is
    /// set.
    /// </summary>
    private static bool LooksPaid(FreeGift gift) =>
        gift.icon!.Sprite == MenuSprites.Tick && gift.icon.Colour == MoreOption.PaidGrey && gift.rewardText!.Colour == MoreOption.PaidGrey;

    [Fact]
    public void A_gift_pays_8000_six_seconds_after_its_link_once_and_stays_paid_after_a_restart()
    {
        MoreOption more = Launch();
        Assert.All(more.freeGift, g => Assert.False(LooksPaid(g))); // a fresh install shows the gifts' own icons
        // Later checks are relative to this balance, so the starting cash of a new profile does
        // not matter.
        int cash = PrefManager.PlayerLocalMoney;

        more.FreeReward(0);
        more.FreeReward(0); // a second tap inside the 6 s pays nothing more
        // Both taps open the link, although only one of them leads to a payment.
        Assert.Equal(new[] { more.freeGift[0].link, more.freeGift[0].link }, _rig!.Host.UrlsOpened!.Opened.Select(u => u.ToString()));
        // 5.8 s stops just short of the delay, and the further 0.4 s makes 6.2 s, just past it.
        _rig.Host.Advance(5.8f);
        Assert.Equal(cash, PrefManager.PlayerLocalMoney);
        _rig.Host.Advance(0.4f);
        Assert.Equal(cash + 8000, PrefManager.PlayerLocalMoney);
        Assert.Equal("Gift received: +$8000 cash.", Notice.Current(_rig.Host)?.Value); // the cash arriving is announced
        // The paid mark is stored under the gift's name, and the relaunch below depends on it.
        Assert.Equal(1, _rig.Host.Store.GetInt(more.freeGift[0].GiftName));
        Assert.True(LooksPaid(more.freeGift[0]));
        Assert.False(LooksPaid(more.freeGift[1]));
        Assert.Equal((cash + 8000).ToString(CultureInfo.InvariantCulture), MenuManagerCash());

        more = Launch();
        Assert.True(LooksPaid(more.freeGift[0]));
        Assert.False(LooksPaid(more.freeGift[1]));
        more.FreeReward(0);
        _rig!.Host.Advance(6.5f);
        // Still measured from the first launch's balance: the 8000 was saved, and the repeated tap
        // added nothing.
        Assert.Equal(cash + 8000, PrefManager.PlayerLocalMoney);
        Assert.Single(_rig.Host.UrlsOpened!.Opened); // the link still opens
    }

    // A link no browser can open shows its address with a copy button instead of doing nothing.
    [Fact]
    public void A_link_no_browser_opens_shows_its_address_to_copy()
    {
        // Launch accepts no host options, so the rig is built here to put in an opener that
        // refuses every address.
        _rig = new SceneRig(_profile.Open(), new HostOptions { UrlOpener = new NoBrowser() });
        _rig.Load(MenuScene.Name);
        MoreOption more = _rig.Host.FindObjectOfType<MoreOption>()!;
        more.MoreGame();
        string page = more.Links.DeveloperPage;
        Assert.Equal(Notice.NoBrowser + "\n" + page, Notice.Current(_rig.Host)?.Value);
        _rig.Click(Notice.ObjectName + "/Strip/Copy");
        Assert.Equal(page, _rig.Host.Clipboard.GetText());
        Assert.StartsWith(Notice.Copied, Notice.Current(_rig.Host)!.Value, StringComparison.Ordinal);
        // Half a second beyond the notice's display time, counted from the copy.
        _rig.Host.Advance(Notice.Seconds + 0.5f);
        Assert.Null(Notice.Current(_rig.Host));
    }

    private sealed class NoBrowser : IUrlOpener
    {
        /// <summary>
        /// False reports that no browser took the address, which leads the menu to show it as text.
        /// </summary>
        public bool Open(Uri address) => false;
    }

    [Fact]
    public void Sharing_copies_the_invitation_logs_the_result_and_pays_its_gift_once()
    {
        MoreOption more = Launch();
        // Looked up by name, so reordering the gifts does not break the test; ShareGame expects
        // the index.
        int share = Array.FindIndex(more.freeGift, g => g.GiftName == "FreeGiftShare");
        int cash = PrefManager.PlayerLocalMoney;
        using LogCapture log = Log.Capture();

        more.ShareGame(share);
        _rig!.Host.RunFrames(3);
        // The cast holds while the headless host supplies an in-memory clipboard; any other kind
        // would throw here.
        var clipboard = (MemoryClipboard)_rig.Host.GetSystem<DesktopShareService>()!.Clipboard;
        Assert.Equal("Quorvale\n" + MoreOption.ShareText + "https://store.quorvale.example/store/apps/details?id=com.quorvale.game", clipboard.GetText());
        Assert.Contains("Share result: Shared, selected app: Clipboard", log.Messages(LogLevel.Info));
        Assert.NotNull(_rig.Host.Find(ShareNoticeView.ObjectName));
        _rig.Host.Advance(6f);
        Assert.Equal(cash + 8000, PrefManager.PlayerLocalMoney);
        Assert.Null(_rig.Host.Find(ShareNoticeView.ObjectName)); // the notice went away by itself

        more.ShareGame(share);
        _rig.Host.Advance(6.5f);
        Assert.Equal(cash + 8000, PrefManager.PlayerLocalMoney);
        // Both shares log a result, while the balance above rose for the first one only.
        Assert.Equal(2, log.Messages(LogLevel.Info).Count(m => m.StartsWith("Share result: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaving_the_menu_within_six_seconds_pays_nothing()
    {
        MoreOption more = Launch();
        // An empty scene is enough, since all that matters is that loading it unloads the menu.
        _rig!.Host.Scenes.Register("Elsewhere", _ => { });
        int cash = PrefManager.PlayerLocalMoney;
        more.FreeReward(1);
        _rig.Host.Advance(2f);
        _rig.Host.Scenes.LoadScene("Elsewhere");
        // 2 s before leaving and 6 s after make 8 s, so a payment that outlived the menu would
        // have arrived by now.
        _rig.Host.Advance(6f);
        Assert.Equal(cash, PrefManager.PlayerLocalMoney);
        // The key is missing altogether, so the gift has not been marked as paid.
        Assert.False(_rig.Host.Store.HasKey(more.freeGift[1].GiftName));
    }

    [Fact]
    public void The_rate_tab_opens_first_silently_and_the_tabs_swap_colours()
    {
        using var game = new GameHost();
        Quorvale.Game.Frontend.MenuManager menu = Build.Component<Quorvale.Game.Frontend.MenuManager>(game.Host, (_, o) => o.AddComponent<HapticFeedback>());
        MoreOption more = Build.Component<MoreOption>(game.Host, (m, o) =>
        {
            m.menuManager = menu;
            m.FreeGiftPanel = Build.Child(o, "gifts");
            // Starts hidden, so finding it active after the first step shows that the start itself
            // switched tabs.
            m.RatePaenl = Build.Child(o, "rate", active: false);
            m.FreeGiftImg = Build.Child(o, "gift tab").AddComponent<Image>();
            m.RateImg = Build.Child(o, "rate tab").AddComponent<Image>();
            m.FreeGiftText = Build.Child(o, "gift label").AddComponent<Text>();
            m.RateText = Build.Child(o, "rate label").AddComponent<Text>();
        });
        game.Host.Step();
        HapticsDevice haptics = HapticsDevice.For(game.Host);
        Assert.True(more.isloaded);
        Assert.Empty(haptics.Record); // the start's tab switch gives no feedback
        Assert.True(more.RatePaenl!.ActiveSelf);
        Assert.False(more.FreeGiftPanel!.ActiveSelf);
        // The open tab has the tinted image with white text, the other a white image with black
        // text. Both pairs list the gift tab first.
        Assert.Equal((Colour.White, more.color), (more.FreeGiftImg!.Colour, more.RateImg!.Colour));
        Assert.Equal((Colour.Black, Colour.White), (more.FreeGiftText!.Colour, more.RateText!.Colour));

        more.SwitchPanel(true);
        Assert.True(more.FreeGiftPanel.ActiveSelf);
        Assert.False(more.RatePaenl.ActiveSelf);
        Assert.Equal((more.color, Colour.White), (more.FreeGiftImg.Colour, more.RateImg.Colour));
        Assert.Equal((Colour.White, Colour.Black), (more.FreeGiftText.Colour, more.RateText.Colour));
        // The record was empty after the start, so this one entry comes from the SwitchPanel call
        // above.
        Assert.Single(haptics.Record); // once loaded, a tab click gives feedback
    }

    [Fact]
    public void Rating_and_more_games_open_the_store_pages()
    {
        MoreOption more = Launch();
        more.RateGame();
        more.MoreGame();
        // Compares order as well as content: the rating page first, then the developer page.
        Assert.Equal(new[]
        {
            "https://store.quorvale.example/store/apps/details?id=com.quorvale.game",
            "https://store.quorvale.example/store/apps/developer?id=Quorvale+Studio",
        }, _rig!.Host.UrlsOpened!.Opened.Select(u => u.ToString()));
    }

    /// <summary>
    /// Reads the amount from the on-screen text rather than the stored value, so the menu scene
    /// must be loaded first.
    /// </summary>
    private string MenuManagerCash() => Quorvale.Game.Frontend.MenuManager.Instance!._MainCashText!.Value;
}
