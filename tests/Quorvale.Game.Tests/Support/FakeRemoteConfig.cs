/*
 * Lets a test hold a configuration fetch open: asking for one just raises a counter, and nothing
 * arrives until the test calls Complete, which swaps in the new values and then notifies
 * subscribers, so before that the getters return the caller's defaults.
 */
using Quorvale.Engine.Hosting;
using Quorvale.Game.Platform.RemoteConfig;

namespace Quorvale.Game.Tests.Support;

/// <summary>A remote configuration whose fetch completes only when the test says, with the values it gives.</summary>
public sealed class FakeRemoteConfig : IRemoteConfigService, IHostSystem
{
    private Dictionary<string, object> _values = new();

    public string EnvironmentId { get; set; } = "";

    public int Fetches { get; private set; }

    public bool HasSubscribers => FetchCompleted != null;

    public event Action<ConfigResponse>? FetchCompleted;

    public void FetchConfigs(object userAttributes, object appAttributes) => Fetches++;

    public void Complete(params (string Key, object Value)[] values)
    {
        // Replaced before the event is raised, so a handler that reads values sees the new set.
        // Keys from an earlier call are dropped, and a duplicate key throws.
        _values = values.ToDictionary(v => v.Key, v => v.Value);
        FetchCompleted?.Invoke(new ConfigResponse("fake", EnvironmentId, _values.Keys.ToArray()));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A stored value of another type, such as the string "true", gives the default and is not
    /// converted.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) => _values.TryGetValue(key, out object? v) && v is bool b ? b : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;
}
