using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Platform.RemoteConfig;
using Quorvale.Game.Platform.Share;

namespace Quorvale.Game.Boot;

/// <summary>
/// Fits a host with the platform services the boot, menu and monetization components
/// reach: remote configuration, ads, share and haptics. The clipboard and the gamepad
/// rumble are the host's: a window host's are the desktop's, any other host has a
/// clipboard of its own and a haptics record only. Components find the services with <c>Host.GetSystem</c> and skip
/// their step when one is absent, so tests may leave any of them out.
/// </summary>
public static class GameServices
{
    public static void Install(Host host, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        host.AddSystem(new RemoteConfigClient(new RemoteConfigSettings
        {
            Address = settings.RemoteConfig.Address,
            TimeoutSeconds = settings.RemoteConfig.TimeoutSeconds,
        }));
        var ads = new DesktopAdsService(host, settings.Ads);
        host.AddSystem(ads);
        _ = new AdPlaceholderView(host, ads);
        var share = new DesktopShareService(host.Clipboard);
        host.AddSystem(share);
        _ = new ShareNoticeView(host, share);
        host.AddSystem(new HapticsDevice(host, host.Rumble));
    }
}
