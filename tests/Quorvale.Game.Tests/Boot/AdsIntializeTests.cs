using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Monetization;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Boot;

public sealed class AdsIntializeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static DesktopAdsService Launch(HeadlessHost host)
    {
        var ads = new DesktopAdsService(host);
        host.AddSystem(ads);
        host.CreateObject("Ads").AddComponent<AdsIntialize>();
        Assert.False(ads.IsInitialized); // runs when its scene starts, not when made
        host.Step();
        Assert.True(ads.IsInitialized);
        return ads;
    }

    [Fact]
    public void The_first_launch_grants_consent_before_initialising_and_later_launches_keep_the_decision()
    {
        using var profile = new ProfileFile();
        using (var first = new HeadlessHost(new HostOptions { Store = profile.Open() }))
        {
            DesktopAdsService ads = Launch(first);
            Assert.True(ads.ConsentGranted);
            // The player withdrew consent later; the next launch must not overwrite it.
            ads.SetUserConsent(false);
        }
        using var second = new HeadlessHost(new HostOptions { Store = profile.Open() });
        Assert.False(Launch(second).ConsentGranted);
    }

    [Fact]
    public void Without_a_service_nothing_happens()
    {
        using LogCapture log = Log.Capture();
        _host.CreateObject("Ads").AddComponent<AdsIntialize>();
        // Its start runs in this step; the headless host fails the step if it throws.
        _host.Step();
        Assert.Empty(_host.Store.Keys);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
