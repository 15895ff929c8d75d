using Quorvale.Engine.Core;
using Quorvale.Game.Platform.Ads;

namespace Quorvale.Game.Monetization;

/// <summary>
/// Starts the ads service when its scene starts: a first launch records consent as
/// granted, a later one leaves the recorded decision alone; then the service is
/// initialised. It sits in the boot scene so it runs before any ad is asked for.
/// </summary>
public sealed class AdsIntialize : Behaviour
{
    protected override void OnStart()
    {
        IAdsService? ads = Host.GetSystem<IAdsService>();
        if (ads == null)
        {
            return;
        }
        if (!ads.UserConsentWasSet)
        {
            ads.SetUserConsent(true);
        }
        ads.Initialize();
    }
}
