using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;

namespace Quorvale.Game.Platform.Ads;

/// <summary>
/// Our ads service for the desktop: no network, no tracking. An ad is a full-screen
/// placeholder with a countdown and a close button (drawn by whoever listens to
/// <see cref="AdOpened"/>). Each kind is "loaded" by a fill roll against
/// <see cref="AdsSettings.FillRate"/> with the host's random source; an unfilled kind
/// retries after <see cref="AdsSettings.RetrySeconds"/>. A rewarded video that runs to
/// the end reports completed; one closed early reports not completed. Every callback
/// runs on the main thread from the frame loop, never inside the call that asked.
/// The consent decision is kept in the profile store under <see cref="ConsentKey"/>.
/// </summary>
public sealed class DesktopAdsService : IAdsService, IHostSystem
{
    public const string ConsentKey = "AdsServiceUserConsent";

    private readonly Host _host;
    private readonly List<Action> _deferred = new();
    private readonly Slot _interstitial = new();
    private readonly Slot _rewarded = new();

    public DesktopAdsService(Host host, AdsSettings? settings = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        Settings = settings ?? new AdsSettings();
    }

    public AdsSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    public bool UserConsentWasSet => Store.HasKey(ConsentKey);

    /// <summary>The recorded decision; false when none is on record.</summary>
    public bool ConsentGranted => Store.GetInt(ConsentKey, 0) == 1;

    /// <summary>The ad on screen, or null.</summary>
    public ShowingAd? Current { get; private set; }

    /// <summary>Raised when a placeholder ad appears.</summary>
    public event Action<ShowingAd>? AdOpened;

    /// <summary>Raised when it goes away, with whether it ran to the end.</summary>
    public event Action<ShowingAd, bool>? AdClosed;

    private ProfileStore Store => _host.Store;

    public void SetUserConsent(bool granted) => Store.SetInt(ConsentKey, granted ? 1 : 0);

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        Log.Info($"Ads service initialised (consent {(ConsentGranted ? "granted" : "not granted")}).");
        TryLoad(_interstitial, Settings.InterstitialAvailable);
        TryLoad(_rewarded, Settings.RewardedVideoAvailable);
    }

    public bool IsInterstitialAvailable() => IsInitialized && Settings.InterstitialAvailable && _interstitial.Loaded && Current == null;

    public bool IsRewardedVideoAvailable() => IsInitialized && Settings.RewardedVideoAvailable && _rewarded.Loaded && Current == null;

    public void ShowInterstitial()
    {
        if (!IsInterstitialAvailable())
        {
            Log.Info($"Interstitial not shown: {WhyUnavailable(_interstitial, Settings.InterstitialAvailable)}.");
            return;
        }
        Open(new ShowingAd(AdKind.Interstitial, Settings.InterstitialSeconds, null), _interstitial);
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!IsRewardedVideoAvailable())
        {
            Log.Info($"Rewarded video not shown: {WhyUnavailable(_rewarded, Settings.RewardedVideoAvailable)}.");
            _deferred.Add(() => completed(false));
            return;
        }
        Open(new ShowingAd(AdKind.RewardedVideo, Settings.RewardedVideoSeconds, completed), _rewarded);
    }

    /// <summary>The placeholder's close button: ends the ad now; a rewarded video closed before its end is not completed.</summary>
    public void CloseAd()
    {
        if (Current != null)
        {
            Finish(Current, Current.SecondsLeft <= 0f);
        }
    }

    void IHostSystem.BeginFrame(Host host)
    {
        if (_deferred.Count > 0)
        {
            Action[] due = _deferred.ToArray();
            _deferred.Clear();
            foreach (Action a in due)
            {
                a();
            }
        }
        float dt = host.Time.UnscaledDeltaTime;
        if (Current != null)
        {
            Current.SecondsLeft -= dt;
            if (Current.SecondsLeft <= 0f)
            {
                Finish(Current, true);
            }
        }
        Retry(_interstitial, Settings.InterstitialAvailable, dt);
        Retry(_rewarded, Settings.RewardedVideoAvailable, dt);
    }

    private void Open(ShowingAd ad, Slot slot)
    {
        slot.Loaded = false;
        Current = ad;
        AdOpened?.Invoke(ad);
    }

    private void Finish(ShowingAd ad, bool completed)
    {
        Current = null;
        AdClosed?.Invoke(ad, completed);
        ad.Completed?.Invoke(completed);
        Slot slot = ad.Kind == AdKind.Interstitial ? _interstitial : _rewarded;
        TryLoad(slot, ad.Kind == AdKind.Interstitial ? Settings.InterstitialAvailable : Settings.RewardedVideoAvailable);
    }

    private void TryLoad(Slot slot, bool offered)
    {
        if (!offered)
        {
            return;
        }
        slot.Loaded = _host.Random.Value < Settings.FillRate;
        slot.RetryIn = slot.Loaded ? 0f : Settings.RetrySeconds;
    }

    private void Retry(Slot slot, bool offered, float dt)
    {
        if (!IsInitialized || slot.Loaded || !offered)
        {
            return;
        }
        slot.RetryIn -= dt;
        if (slot.RetryIn <= 0f)
        {
            TryLoad(slot, offered);
        }
    }

    private string WhyUnavailable(Slot slot, bool offered)
    {
        if (!IsInitialized)
        {
            return "the ads service is not initialised";
        }
        if (!offered)
        {
            return "switched off in the settings";
        }
        if (Current != null)
        {
            return "another ad is on screen";
        }
        return slot.Loaded ? "unknown" : "no ad filled";
    }

    private sealed class Slot
    {
        public bool Loaded;
        public float RetryIn;
    }
}
