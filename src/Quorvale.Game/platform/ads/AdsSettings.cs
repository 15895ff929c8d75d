namespace Quorvale.Game.Platform.Ads;

/// <summary>
/// How the desktop ad service behaves: whether each kind is offered at all, the share
/// of load attempts that find an ad (fill rate, 0..1), how long each placeholder runs
/// and how soon an unfilled kind tries again. Seconds are real time.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>
    /// Off by default: the desktop has no ad network, so an interstitial is always "no fill"
    /// (which every flow already handles). Turned on in the settings file to test the flows with one.
    /// </summary>
    public bool InterstitialAvailable { get; set; }

    public bool RewardedVideoAvailable { get; set; } = true;

    public double FillRate { get; set; } = 1.0;

    public float InterstitialSeconds { get; set; } = 5f;

    public float RewardedVideoSeconds { get; set; } = 10f;

    public float RetrySeconds { get; set; } = 10f;
}
