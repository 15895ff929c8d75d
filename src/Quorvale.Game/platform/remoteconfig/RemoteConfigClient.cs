using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Game.Platform.RemoteConfig;

/// <summary>
/// Our remote-configuration client. A fetch reads a JSON object of key to value from
/// the configured address (web or local file) on a worker, with a time-out; the
/// outcome is handed to the main thread at the top of the next frame, where values
/// are replaced and <see cref="FetchCompleted"/> is raised. Every failure (a reply that
/// is not a JSON object, an unreachable address, a time-out, a redirect away from the
/// web) is one warning and changes nothing, so the values stored by an earlier run stay
/// in force; every fetch started hands over an outcome, so <see cref="PendingFetches"/>
/// always returns to 0. Redirects are followed by hand, to http and https only: the
/// answer of a server is outside input and must not send the game to a local file.
/// It must never run game code off the main thread.
/// </summary>
public sealed class RemoteConfigClient : IRemoteConfigService, IHostSystem
{
    public const string EnvironmentPlaceholder = "{environment}";

    /// <summary>Redirects followed before a fetch counts as failed.</summary>
    public const int MaxRedirects = 5;

    /// <summary>The time-out used when the settings give none that makes sense, and its bounds.</summary>
    private const double DefaultTimeoutSeconds = 5;
    private const double MinTimeoutSeconds = 0.05;
    private const double MaxTimeoutSeconds = 600;

    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
    {
        // Each request carries its own time-out; the client-wide one would cap it at 100 s.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly RemoteConfigSettings _settings;
    private readonly ConcurrentQueue<FetchOutcome> _outcomes = new();
    private Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    public RemoteConfigClient(RemoteConfigSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public string EnvironmentId { get; set; } = "";

    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>The latest fetch's work, finished once its outcome is queued for the main thread (for tests and tools).</summary>
    public Task LastFetch { get; private set; } = Task.CompletedTask;

    /// <summary>Fetches started and not yet handed to the main thread.</summary>
    public int PendingFetches { get; private set; }

    public void FetchConfigs(object userAttributes, object appAttributes)
    {
        string environment = EnvironmentId ?? "";
        string configured = _settings.Address ?? "";
        string address = configured.Replace(EnvironmentPlaceholder, Uri.EscapeDataString(environment), StringComparison.Ordinal);
        Func<CancellationToken, Task<string>> read;
        string source;
        try
        {
            if (!TryResolve(address, environment, userAttributes ?? new object(), appAttributes ?? new object(), out read, out source))
            {
                Log.Warning($"Remote configuration not fetched: '{configured}' is neither a web address (http, https) nor a file; keeping stored values.");
                return;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or UriFormatException or NotSupportedException or JsonException)
        {
            Log.Warning($"Remote configuration not fetched: '{configured}' cannot be used ({ex.Message}); keeping stored values.");
            return;
        }
        PendingFetches++;
        TimeSpan timeout = FetchTimeout(_settings.TimeoutSeconds);
        LastFetch = Task.Run(async () =>
        {
            FetchOutcome outcome;
            try
            {
                using var cancel = new CancellationTokenSource(timeout);
                string text = await read(cancel.Token).ConfigureAwait(false);
                outcome = Parse(text, source, environment);
            }
            catch (OperationCanceledException)
            {
                outcome = FetchOutcome.Failed(source, $"no reply within {timeout.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture)} s");
            }
#pragma warning disable CA1031 // every failure must become an outcome, or the fetch stays pending for ever
            catch (Exception ex)
#pragma warning restore CA1031
            {
                outcome = FetchOutcome.Failed(source, ex.Message);
            }
            _outcomes.Enqueue(outcome);
        });
    }

    /// <summary>The fetch's time-out: the setting when it is a sane number of seconds, 5 s otherwise.</summary>
    private static TimeSpan FetchTimeout(double seconds) =>
        TimeSpan.FromSeconds(double.IsFinite(seconds) && seconds > 0 ? Math.Clamp(seconds, MinTimeoutSeconds, MaxTimeoutSeconds) : DefaultTimeoutSeconds);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out JsonElement v))
        {
            return defaultValue;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out bool b) => b,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out JsonElement v))
        {
            return defaultValue;
        }
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? defaultValue,
            // A version typed as a bare number (1.1) keeps the digits as written.
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        };
    }

    void IHostSystem.BeginFrame(Host host)
    {
        while (_outcomes.TryDequeue(out FetchOutcome? outcome))
        {
            PendingFetches--;
            if (outcome.Values == null)
            {
                Log.Warning($"Remote configuration from {outcome.Source} failed: {outcome.Error}; keeping stored values.");
                continue;
            }
            _values = outcome.Values;
            FetchCompleted?.Invoke(new ConfigResponse(outcome.Source, outcome.EnvironmentId, outcome.Values.Keys.ToArray()));
        }
    }

    private bool TryResolve(string address, string environment, object user, object app,
        out Func<CancellationToken, Task<string>> read, out string source)
    {
        read = _ => Task.FromResult("");
        source = address;
        if (string.IsNullOrWhiteSpace(address))
        {
            return false;
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && !uri.IsFile)
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                return false;
            }
            Uri request = WithQuery(uri, environment, user, app);
            source = request.GetLeftPart(UriPartial.Path);
            read = token => ReadWebAsync(request, token);
            return true;
        }
        string path = uri is { IsFile: true } ? uri.LocalPath : Path.Combine(_settings.BaseDirectory, address);
        source = path;
        read = token => ReadFileAsync(path, token);
        return true;
    }

    private static Uri WithQuery(Uri uri, string environment, object user, object app)
    {
        string query = $"environment={Uri.EscapeDataString(environment)}"
            + $"&user={Uri.EscapeDataString(JsonSerializer.Serialize(user, user.GetType()))}"
            + $"&app={Uri.EscapeDataString(JsonSerializer.Serialize(app, app.GetType()))}";
        var builder = new UriBuilder(uri);
        builder.Query = string.IsNullOrEmpty(builder.Query) || builder.Query == "?" ? query : builder.Query.TrimStart('?') + "&" + query;
        return builder.Uri;
    }

    private async Task<string> ReadWebAsync(Uri request, CancellationToken token)
    {
        for (int redirects = 0; ; redirects++)
        {
            using HttpResponseMessage reply = await Http.GetAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(reply))
            {
                return await ReadReplyAsync(reply, token).ConfigureAwait(false);
            }
            if (redirects == MaxRedirects)
            {
                throw new HttpRequestException($"the server redirected more than {MaxRedirects} times");
            }
            request = RedirectTarget(request, reply);
        }
    }

    private static bool IsRedirect(HttpResponseMessage reply) =>
        (int)reply.StatusCode is 301 or 302 or 303 or 307 or 308;

    private static Uri RedirectTarget(Uri request, HttpResponseMessage reply)
    {
        string? location = reply.Headers.TryGetValues("Location", out IEnumerable<string>? values) ? values.FirstOrDefault() : null;
        if (string.IsNullOrWhiteSpace(location) || !Uri.TryCreate(request, location.Trim(), out Uri? target))
        {
            throw new HttpRequestException($"the server redirected to '{location}', which is not an address");
        }
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            throw new HttpRequestException($"the server redirected to '{location}'; only http and https redirects are followed");
        }
        return target;
    }

    private async Task<string> ReadReplyAsync(HttpResponseMessage reply, CancellationToken token)
    {
        if (!reply.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"the server answered {(int)reply.StatusCode} {reply.ReasonPhrase}");
        }
        if (reply.Content.Headers.ContentLength > _settings.MaxReplyBytes)
        {
            throw new InvalidOperationException($"the reply is larger than {_settings.MaxReplyBytes} bytes");
        }
        await using Stream body = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await ReadLimitedAsync(body, token).ConfigureAwait(false);
    }

    private async Task<string> ReadFileAsync(string path, CancellationToken token)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, useAsync: true);
        return await ReadLimitedAsync(file, token).ConfigureAwait(false);
    }

    private async Task<string> ReadLimitedAsync(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > _settings.MaxReplyBytes)
            {
                throw new InvalidOperationException($"the reply is larger than {_settings.MaxReplyBytes} bytes");
            }
            buffer.Write(chunk, 0, read);
        }
        // A byte-order mark is allowed, as it is in settings.json; it is not part of the JSON.
        ReadOnlySpan<byte> bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(System.Text.Encoding.UTF8.Preamble))
        {
            bytes = bytes[System.Text.Encoding.UTF8.Preamble.Length..];
        }
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private static FetchOutcome Parse(string text, string source, string environment)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return FetchOutcome.Failed(source, $"the reply is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of settings");
            }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.Clone();
            }
            return new FetchOutcome(source, environment, values, null);
        }
        catch (JsonException ex)
        {
            return FetchOutcome.Failed(source, $"the reply is not JSON ({ex.Message})");
        }
    }

    private sealed record FetchOutcome(string Source, string EnvironmentId, Dictionary<string, JsonElement>? Values, string? Error)
    {
        public static FetchOutcome Failed(string source, string error) => new(source, "", null, error);
    }
}
