/*
 * Checks the countdown panel that leads into an interstitial ad, first on a hand-wired AdBreak and
 * then on the panel built for gameplay. The first two tests get an inactive break from Make,
 * activate it and call ChnageTime and ShowAd themselves. The last test only steps frames and lets
 * the panel's timeline do that work. Where an ad is expected, the ads service is added to the host
 * and initialised before the break opens.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Monetization;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Monetization;

public sealed class AdBreakTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a service added in one case is absent
    /// from the next.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private (AdBreak Break, SceneObject Backdrop, Text Time) Make()
    {
        // Both locals are assigned inside the build callback, and the null-forgiving return relies
        // on it having run by then.
        SceneObject? backdrop = null;
        Text? time = null;
        AdBreak adBreak = Build.Component<AdBreak>(_game.Host, (b, o) =>
        {
            backdrop = Build.Child(o, "BG Fill");
            time = Build.Child(o, "Time").AddComponent<Text>();
            b.BGFill = backdrop;
            b.timeText = time;
            b.commercialAdObj = o;
            o.SetActive(false); // the break waits inactive until the gameplay opens it
        });
        return (adBreak, backdrop!, time!);
    }

    [Fact]
    public void Each_activation_restarts_the_countdown_at_3_and_hides_the_backdrop()
    {
        (AdBreak adBreak, SceneObject backdrop, Text time) = Make();
        // The first round leaves the text at 1, so seeing 3 again in the second proves that
        // activation resets it.
        for (int round = 0; round < 2; round++)
        {
            adBreak.Object.SetActive(true);
            Assert.Equal("3", time.Value);
            Assert.False(backdrop.ActiveSelf);
            adBreak.ChnageTime();
            adBreak.ChnageTime();
            Assert.Equal("1", time.Value);
            // Needed for the next round: switching on an object that is already active would not
            // count as a new activation.
            adBreak.Object.SetActive(false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_break_shows_the_backdrop_for_a_second_then_asks_for_an_ad_and_closes_with_or_without_a_service(bool withService)
    {
        DesktopAdsService? ads = null;
        if (withService)
        {
            ads = new DesktopAdsService(_game.Host, new AdsSettings { InterstitialAvailable = true });
            _game.Host.AddSystem(ads);
            ads.Initialize();
        }
        (AdBreak adBreak, SceneObject backdrop, Text time) = Make();
        adBreak.Object.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            adBreak.ChnageTime();
        }
        Assert.Equal("0", time.Value);
        adBreak.ShowAd();
        Assert.True(backdrop.ActiveSelf);
        // 0.9 s and then 0.2 s more land on either side of the one-second wait.
        _game.Host.Advance(0.9f);
        Assert.True(adBreak.Object.ActiveSelf);
        Assert.Null(ads?.Current);
        _game.Host.Advance(0.2f);
        Assert.False(adBreak.Object.ActiveSelf);
        // Without a service the left-hand null is not equal to Interstitial, so the comparison
        // gives false, as withService does.
        Assert.Equal(withService, ads?.Current?.Kind == AdKind.Interstitial);
    }

    // The panel as the gameplay scene gets it: its timeline counts down a second at a
    // time, then the ad, and the panel closes about four seconds after it opened.
    [Fact]
    public void The_built_panel_counts_down_in_real_seconds_and_closes_after_the_ad()
    {
        var ads = new DesktopAdsService(_game.Host, new AdsSettings { InterstitialAvailable = true });
        _game.Host.AddSystem(ads);
        ads.Initialize();
        Canvas canvas = UiFactory.Canvas(_game.Host, "Canvas");
        AdBreak adBreak = Quorvale.Game.Content.Scenes.AdBreakPanel.Build(canvas);
        adBreak.Object.SetActive(true);
        long opened = _game.Host.FrameCount;
        var seen = new List<string>();
        // The limit of 300 frames makes a panel that never closes fail the test instead of hanging
        // it.
        for (int i = 0; i < 60 * 5 && adBreak.Object.ActiveSelf; i++)
        {
            _game.Host.Step();
            // Records changes only, so a digit shown for many frames is listed once. The count
            // check protects the last-item lookup while the list is empty.
            if (seen.Count == 0 || seen[^1] != adBreak.timeText!.Value)
            {
                seen.Add(adBreak.timeText!.Value);
            }
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, seen);
        Assert.Equal(AdKind.Interstitial, ads.Current?.Kind);
        Assert.False(adBreak.Object.ActiveSelf);
        // Three seconds of countdown plus one second of backdrop make 4 s, with 0.1 s allowed for
        // frame rounding.
        Assert.InRange((_game.Host.FrameCount - opened) * _game.Host.FrameTime, 4f, 4.1f);
    }
}
