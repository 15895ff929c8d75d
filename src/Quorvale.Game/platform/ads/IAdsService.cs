namespace Quorvale.Game.Platform.Ads;

/// <summary>
/// The ads service the game talks to. Every callback and event arrives on the main
/// thread, never during the call that asked for it.
/// </summary>
public interface IAdsService
{
    /// <summary>Whether a consent decision is on record.</summary>
    bool UserConsentWasSet { get; }

    /// <summary>Records a consent decision; it persists across runs.</summary>
    void SetUserConsent(bool granted);

    bool IsInitialized { get; }

    void Initialize();

    /// <summary>Shows an interstitial if one is ready; otherwise nothing happens.</summary>
    void ShowInterstitial();

    bool IsInterstitialAvailable();

    /// <summary>Shows a rewarded video; <paramref name="completed"/> gets true only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> completed);

    bool IsRewardedVideoAvailable();
}
