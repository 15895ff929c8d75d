using Quorvale.Engine.Core;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Platform.RemoteConfig;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Boot;

/// <summary>
/// Fetches the remote configuration once when it wakes and applies its two values:
/// the switch that allows the menu's interstitials (copied to the profile, so the last
/// fetched value stays in force in a run whose fetch never completes) and the newest
/// published version, which shows the update pop-up when it is above the installed one.
/// A version text that is not a version number leaves the pop-up as it was.
/// </summary>
public sealed class ConfigSetting : Behaviour
{
    public const string ShowAdKey = "IsShowAd";
    public const string VersionKey = "AndroidVersion";
    public const string DefaultVersion = "0.0.0";
    public const string UpToDateMessage = "EveryThing Is Cool No need To upgrade Game";
    public const string UpgradeMessage = "Upgrade Game ";

    /// <summary>The remote-configuration environment to fetch from.</summary>
    public string EnvironmentID = "";

    /// <summary>The update pop-up.</summary>
    public SceneObject? PopUp;

    /// <summary>Last fetched "IsShowAd".</summary>
    public bool showAd;

    /// <summary>Last fetched "AndroidVersion".</summary>
    public string versionCode = "";

    /// <summary>Where the store page is; the scene sets it from the settings file.</summary>
    public GameLinks Links = GameSettings.Default.Links;

    private IRemoteConfigService? _service;

    /// <summary>The game sends no user attributes.</summary>
    public struct UserAttributes
    {
    }

    /// <summary>The game sends no app attributes.</summary>
    public struct AppAttributes
    {
    }

    protected override void OnWake()
    {
        _service = Host.GetSystem<IRemoteConfigService>();
        if (_service == null)
        {
            return;
        }
        _service.EnvironmentId = EnvironmentID;
        _service.FetchCompleted += VersionCodeValue;
        _service.FetchConfigs(new UserAttributes(), new AppAttributes());
    }

    protected override void OnDestroyed()
    {
        if (_service != null)
        {
            _service.FetchCompleted -= VersionCodeValue;
        }
    }

    /// <summary>The fetch-completed handler; the response itself is not examined.</summary>
    public void VersionCodeValue(ConfigResponse response)
    {
        if (_service == null)
        {
            return;
        }
        showAd = _service.GetBool(ShowAdKey, false);
        PrefManager.IsShowAd = showAd ? 1 : 0;
        versionCode = _service.GetString(VersionKey, DefaultVersion);

        string installed = Host.App.Version;
        if (!VersionNumber.TryParse(versionCode, out VersionNumber remote) || !VersionNumber.TryParse(installed, out VersionNumber own))
        {
            Log.Warning($"Version check skipped: '{versionCode}' (remote) or '{installed}' (installed) is not a version number.");
            return;
        }
        if (remote <= own)
        {
            PopUp?.SetActive(false);
            Log.Info(UpToDateMessage);
        }
        else
        {
            PopUp?.SetActive(true);
            Log.Error(UpgradeMessage);
        }
    }

    /// <summary>The pop-up's update button: this game's page in the store.</summary>
    public void UpdateGame() => Platform.Notice.Notice.OpenLink(Host, Links.StoreDetailsPage(Host.App.Identifier));
}
