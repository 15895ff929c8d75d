using Quorvale.Engine.Hosting;
using Quorvale.Game.Platform.Ads;

namespace Quorvale.Game.Tests.Platform;

public sealed class DesktopAdsServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private DesktopAdsService Service(AdsSettings? settings = null, bool initialize = true)
    {
        // Default settings offer no interstitial, so the helper switches it on. The lengths of 2
        // and 3 seconds are what the countdown tests below count against.
        var ads = new DesktopAdsService(_host, settings ?? new AdsSettings { InterstitialAvailable = true, InterstitialSeconds = 2, RewardedVideoSeconds = 3 });
        _host.AddSystem(ads);
        if (initialize)
        {
            ads.Initialize();
        }
        return ads;
    }

    [Fact]
    public void Consent_is_on_record_once_set_and_outlives_the_service()
    {
        DesktopAdsService first = Service(initialize: false);
        Assert.False(first.UserConsentWasSet);
        first.SetUserConsent(false);
        // The two services share only the host, so the answer has to be kept there. Refusing also
        // counts as an answer: UserConsentWasSet turns true while ConsentGranted stays false.
        var second = new DesktopAdsService(_host);
        Assert.True(second.UserConsentWasSet);
        Assert.False(second.ConsentGranted);
    }

    // There is no ad network on the desktop: out of the box, and with the shipped settings file,
    // an interstitial is "no fill" while a rewarded video (which the player asks for) still plays.
    [Fact]
    public void No_interstitial_shows_by_default_or_with_the_shipped_settings_file()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, Quorvale.Game.Content.Settings.GameSettings.RelativePath);
        Assert.True(File.Exists(shipped), shipped);
        foreach (AdsSettings settings in new[] { new AdsSettings(), Quorvale.Game.Content.Settings.GameSettings.Load(shipped).Ads, Quorvale.Game.Content.Settings.GameSettings.BuiltIn().Ads })
        {
            using var host = new HeadlessHost();
            var ads = new DesktopAdsService(host, settings);
            host.AddSystem(ads);
            ads.Initialize();
            // A few frames pass first, so an ad that became ready shortly after Initialize would
            // be caught too.
            host.RunFrames(5);
            Assert.False(ads.IsInterstitialAvailable());
            ads.ShowInterstitial();
            Assert.Null(ads.Current);
            Assert.True(ads.IsRewardedVideoAvailable());
        }
    }

    // Escape closes the placeholder like its close button; a rewarded video closed early pays nothing.
    [Fact]
    public void Escape_closes_a_rewarded_video_as_not_completed()
    {
        var script = new Quorvale.Engine.Input.ScriptedInput();
        using var host = new HeadlessHost(new HostOptions { Input = script });
        var ads = new DesktopAdsService(host);
        host.AddSystem(ads);
        // The view is built only for its effect: it puts the placeholder object into the host and
        // listens for Escape.
        _ = new AdPlaceholderView(host, ads);
        ads.Initialize();
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        host.RunFrames(3);
        Assert.NotNull(host.Find(AdPlaceholderView.ObjectName));
        // The tap is scheduled for the coming frame; the three frames after it leave room for the
        // key to be read, the ad to close and the placeholder object to go.
        script.TapKey(Quorvale.Engine.Input.Key.Escape, host.FrameCount + 1);
        host.RunFrames(3);
        Assert.Equal(new[] { false }, results);
        Assert.Null(ads.Current);
        Assert.Null(host.Find(AdPlaceholderView.ObjectName));
    }

    [Fact]
    public void Nothing_is_available_before_initialisation()
    {
        DesktopAdsService ads = Service(initialize: false);
        Assert.False(ads.IsInterstitialAvailable());
        Assert.False(ads.IsRewardedVideoAvailable());
        ads.ShowInterstitial();
        Assert.Null(ads.Current);
    }

    // An interstitial counts down in real seconds, ignoring the time scale, and goes away at its end.
    [Fact]
    public void An_interstitial_runs_its_countdown_in_real_time_and_closes_itself()
    {
        DesktopAdsService ads = Service();
        var closed = new List<bool>();
        ads.AdClosed += (_, completed) => closed.Add(completed);
        // With scaled time frozen, only a countdown on unscaled time can reach its end.
        _host.Time.TimeScale = 0f;

        ads.ShowInterstitial();

        Assert.Equal(AdKind.Interstitial, ads.Current!.Kind);
        Assert.False(ads.IsInterstitialAvailable()); // one ad at a time
        Assert.Equal(2, ads.Current.CountdownSeconds);
        _host.Advance(1.1f);
        // After 1.1 of 2 seconds 0.9 remain, shown rounded up as 1. The next second brings the
        // total to 2.1 and ends the ad.
        Assert.Equal(1, ads.Current!.CountdownSeconds);
        _host.Advance(1f);
        Assert.Null(ads.Current);
        Assert.Equal(new[] { true }, closed);
        Assert.True(ads.IsInterstitialAvailable()); // the next one is loaded
    }

    // Columns: seconds watched before the close button (null = never pressed), reported completion.
    [Theory]
    [InlineData(null, true)]
    [InlineData(1.0f, false)]
    [InlineData(2.9f, false)]
    public void A_rewarded_video_reports_completed_only_when_watched_to_the_end(float? closeAfter, bool expected)
    {
        DesktopAdsService ads = Service();
        var results = new List<(bool Completed, long Frame)>();
        ads.ShowRewardedVideo(c => results.Add((c, _host.FrameCount)));
        if (closeAfter is float seconds)
        {
            _host.Advance(seconds);
            Assert.Empty(results);
            // The result is expected as soon as CloseAd returns, with no further frame, unlike the
            // unavailable video in the next test.
            ads.CloseAd();
        }
        else
        {
            // 3.1 seconds runs just past the 3-second video, while the 2.9 case above stops just
            // short of it.
            _host.Advance(3.1f);
        }
        Assert.Equal(expected, Assert.Single(results).Completed);
        Assert.Null(ads.Current);
    }

    [Fact]
    public void An_unavailable_rewarded_video_reports_not_completed_on_the_next_frame_not_inside_the_call()
    {
        DesktopAdsService ads = Service(new AdsSettings { InterstitialAvailable = true, RewardedVideoAvailable = false });
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        Assert.Empty(results);
        Assert.Null(ads.Current);
        // The caller's callback is held until this step, so it never runs while ShowRewardedVideo
        // is still on the stack.
        _host.Step();
        Assert.Equal(new[] { false }, results);
    }

    // A fill rate of 0 never loads an ad; 1 always does; in between, the share of filled
    // loads follows the rate (seeded, so this is exact for the seed).
    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(1.0, 200, 200)]
    [InlineData(0.5, 70, 130)]
    public void Fill_rate_decides_how_often_an_ad_is_ready(double fillRate, int atLeast, int atMost)
    {
        int filled = 0;
        for (int i = 0; i < 200; i++)
        {
            // Each pass makes one load attempt, in Initialize, and no frames run, so no retry adds
            // to the count. A rate of 0.5 should fill about 100 of 200. The 70 to 130 band can be
            // met only if the random draws continue from one service to the next instead of
            // restarting.
            var ads = new DesktopAdsService(_host, new AdsSettings { InterstitialAvailable = true, FillRate = fillRate });
            ads.Initialize();
            filled += ads.IsInterstitialAvailable() ? 1 : 0;
        }
        Assert.InRange(filled, atLeast, atMost);
    }

    [Fact]
    public void An_unfilled_ad_tries_again_after_the_retry_time()
    {
        var settings = new AdsSettings { InterstitialAvailable = true, FillRate = 0, RetrySeconds = 1 };
        DesktopAdsService ads = Service(settings);
        Assert.False(ads.IsInterstitialAvailable());
        // The service holds this same settings object, so the new rate applies at the next
        // attempt. At 0.5 seconds the 1-second retry is not yet due; at 1.1 it is.
        settings.FillRate = 1;
        _host.Advance(0.5f);
        Assert.False(ads.IsInterstitialAvailable());
        _host.Advance(0.6f);
        Assert.True(ads.IsInterstitialAvailable());
    }
}
