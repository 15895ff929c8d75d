namespace Quorvale.Game.Platform.RemoteConfig;

/// <summary>
/// The remote configuration the game reads at start-up: one fetch per request, a
/// completion event raised on the main thread once values arrived, and typed reads
/// with defaults over the values of the last completed fetch. A fetch that fails
/// (unreachable, timed out, malformed) raises nothing and leaves the last values.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Which environment's values the next fetch asks for.</summary>
    string EnvironmentId { get; set; }

    /// <summary>Raised on the main thread when a fetch completed with values (possibly none of the keys asked for).</summary>
    event Action<ConfigResponse>? FetchCompleted;

    /// <summary>Starts a fetch; the attribute records' public properties travel with the request.</summary>
    void FetchConfigs(object userAttributes, object appAttributes);

    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue = false);

    string GetString(string key, string defaultValue = "");
}
