/*
 * Checks how remote settings are fetched from a file or a web address, and that a failed fetch
 * leaves the stored values alone with one warning. Most tests build a client on the host and call
 * FetchAsync, which waits for the background fetch and then steps one frame, since the outcome
 * reaches the client's listeners only inside a frame. Files live in a temporary directory per
 * test; web replies come from LocalHttpServer.
 */
using System.Net;
using System.Net.Sockets;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Platform.RemoteConfig;

namespace Quorvale.Game.Tests.Platform;

public sealed class RemoteConfigClientTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvale-rc-").FullName;
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host and its clients go first, so nothing is still running over the directory when
        // it is deleted.
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private RemoteConfigClient Client(string address, double timeout = 5)
    {
        var client = new RemoteConfigClient(new RemoteConfigSettings { Address = address, BaseDirectory = _dir, TimeoutSeconds = timeout });
        // Registration matters: the host's step is what passes a finished fetch on to
        // FetchCompleted.
        _host.AddSystem(client);
        return client;
    }

    // Fetches, then runs the frame that hands the outcome to the main thread.
    private async Task<List<ConfigResponse>> FetchAsync(RemoteConfigClient client)
    {
        var responses = new List<ConfigResponse>();
        // No managed thread has the id -1, so a completion raised before the step fails the check
        // in the handler.
        int frameThread = -1;
        // The handler stays subscribed after the method returns, so a second completion on the
        // same client would reach the older handler too. Tests that fetch twice on one client
        // expect no second completion.
        client.FetchCompleted += r =>
        {
            Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
            Assert.True(_host.InFrame);
            responses.Add(r);
        };
        client.FetchConfigs(new { }, new { });
        await client.LastFetch;
        Assert.Empty(responses); // never raised before the frame loop runs
        // Taken after the await, because the test may resume on a different thread from the one
        // that started the fetch.
        frameThread = Environment.CurrentManagedThreadId;
        _host.Step();
        return responses;
    }

    [Fact]
    public async Task A_local_file_for_the_environment_gives_typed_values_on_the_next_frame()
    {
        File.WriteAllText(Path.Combine(_dir, "rc.staging.json"), """{ "IsShowAd": true, "AndroidVersion": "1.0.10", "Build": 1.1, "Flag": "false" }""");
        RemoteConfigClient client = Client("rc.{environment}.json");
        // The id replaces {environment} in the address, giving rc.staging.json. It is set before
        // the fetch, which uses it.
        client.EnvironmentId = "staging";

        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Single(responses);
        Assert.Equal("staging", responses[0].EnvironmentId);
        Assert.True(client.GetBool("IsShowAd"));
        // The text "false" is read as a flag; the default of true shows that the stored value was
        // used.
        Assert.False(client.GetBool("Flag", true));
        Assert.Equal("1.0.10", client.GetString("AndroidVersion", "0.0.0"));
        Assert.Equal("1.1", client.GetString("Build")); // a bare number keeps its digits
        Assert.Equal("0.0.0", client.GetString("Missing", "0.0.0"));
        Assert.True(client.GetBool("AndroidVersion", true)); // wrong type reads the default
    }

    [Fact]
    public async Task A_web_reply_is_read_and_the_request_names_the_environment()
    {
        using var server = new LocalHttpServer("""{ "IsShowAd": false, "AndroidVersion": "2.0" }""");
        RemoteConfigClient client = Client(server.Address + "config");
        client.EnvironmentId = "production";

        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Single(responses);
        Assert.Equal("2.0", client.GetString("AndroidVersion"));
        // %7B%7D is the URL-encoded {}, the JSON of the two empty objects FetchAsync passes. The
        // space at the end proves that no further parameter follows.
        Assert.StartsWith("GET /config?environment=production&user=%7B%7D&app=%7B%7D ", server.RequestLines.Single());
    }

    /// <summary>
    /// The array and the quoted text are valid JSON but not objects; the rest are no JSON at all,
    /// cut short, or empty.
    /// </summary>
    public static TheoryData<string> MalformedReplies => new() { "not json", "[1, 2]", "\"text\"", "{ \"IsShowAd\": tru", "" };

    // A reply that is not an object of settings, a refused connection, a silent server and an error status all
    // leave the previous values, raise no completion and log one warning.
    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public async Task A_malformed_reply_keeps_the_previous_values_and_warns(string reply)
    {
        File.WriteAllText(Path.Combine(_dir, "good.json"), """{ "IsShowAd": true }""");
        File.WriteAllText(Path.Combine(_dir, "bad.json"), reply);
        var settings = new RemoteConfigSettings { Address = "good.json", BaseDirectory = _dir };
        var client = new RemoteConfigClient(settings);
        _host.AddSystem(client);
        await FetchAsync(client);
        // The client reads its settings at each fetch, so the same client, with its values from
        // good.json, now turns to the bad file.
        settings.Address = "bad.json";

        using LogCapture log = Log.Capture();
        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Empty(responses);
        Assert.True(client.GetBool("IsShowAd"));
        // The capture began after the good fetch, so this one warning belongs to the bad reply.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("keeping stored values"));
    }

    [Fact]
    public async Task Unreachable_silent_and_failing_servers_change_nothing_and_warn()
    {
        int closedPort;
        // Binding to a free port and releasing it leaves a port number where nothing listens, so
        // the connection is refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var silent = new LocalHttpServer((string?)null, silent: true);
        // The body would be accepted with status 200, so only the status can cause its rejection.
        using var failing = new LocalHttpServer("""{ "IsShowAd": true }""", status: 500);
        string[] addresses = { $"http://127.0.0.1:{closedPort}/rc", silent.Address, failing.Address, Path.Combine(_dir, "absent.json") };
        foreach (string address in addresses)
        {
            // The short limit makes the silent server fail in 0.3 seconds. Each address gets a new
            // client, so no key can be left over from an earlier pass.
            RemoteConfigClient client = Client(address, timeout: 0.3);
            using LogCapture log = Log.Capture();
            List<ConfigResponse> responses = await FetchAsync(client);
            Assert.Empty(responses);
            Assert.False(client.HasKey("IsShowAd"));
            Assert.Single(log.Messages(LogLevel.Warning));
        }
    }

    [Theory]
    [InlineData("ftp://example.com/rc.json")]
    [InlineData("")]
    public void An_address_that_is_neither_web_nor_file_is_not_fetched(string address)
    {
        RemoteConfigClient client = Client(address);
        using LogCapture log = Log.Capture();
        client.FetchConfigs(new { }, new { });
        // The address is turned down inside the call: nothing is pending, and the warning is there
        // without a frame.
        Assert.Equal(0, client.PendingFetches);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    // Regression: a redirect to file:// or javascript: failed silently (the
    // worker's exception escaped, no outcome, the pending count stuck at 1).
    // Redirects are followed to http and https only; anything else is one
    // warning, the stored values stay and nothing is left pending.
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/rc.json")]
    [InlineData("http://[broken")]
    public async Task A_redirect_away_from_the_web_is_one_warning_and_nothing_pending(string location)
    {
        File.WriteAllText(Path.Combine(_dir, "good.json"), """{ "IsShowAd": true }""");
        var settings = new RemoteConfigSettings { Address = "good.json", BaseDirectory = _dir };
        var client = new RemoteConfigClient(settings);
        _host.AddSystem(client);
        await FetchAsync(client);
        // The server itself answers properly; only the Location it names is unacceptable, so the
        // warning must come from following the redirect.
        using var server = new LocalHttpServer([], status: 302, headers: $"Location: {location}");
        settings.Address = server.Address + "rc";

        using LogCapture log = Log.Capture();
        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Empty(responses);
        // Zero shows that the failure came back as an outcome; a worker that died without one
        // would leave the count at 1.
        Assert.Equal(0, client.PendingFetches);
        Assert.True(client.GetBool("IsShowAd"));
        Assert.Contains("keeping stored values", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    // A redirect to another web address is followed.
    [Fact]
    public async Task A_redirect_to_another_web_address_is_followed()
    {
        using var target = new LocalHttpServer("""{ "AndroidVersion": "3.1" }""");
        // Address ends in a slash, so the target is asked for /moved. The request line recorded
        // there proves that the second request was made.
        using var server = new LocalHttpServer([], status: 301, headers: $"Location: {target.Address}moved");
        RemoteConfigClient client = Client(server.Address + "rc");

        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Single(responses);
        Assert.Equal("3.1", client.GetString("AndroidVersion"));
        Assert.StartsWith("GET /moved", target.RequestLines.Single());
    }

    // Regression: a reply starting with a UTF-8 byte-order mark was "not JSON",
    // while settings.json with one was read.
    [Fact]
    public async Task A_reply_with_a_byte_order_mark_is_read()
    {
        // The first three bytes are the UTF-8 mark. The same bytes are served over HTTP and from a
        // file, so both ways of reading are covered.
        byte[] body = [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{ "IsShowAd": true }""")];
        using var server = new LocalHttpServer(body);
        File.WriteAllBytes(Path.Combine(_dir, "bom.json"), body);

        foreach (string address in new[] { server.Address, "bom.json" })
        {
            RemoteConfigClient client = Client(address);
            List<ConfigResponse> responses = await FetchAsync(client);
            Assert.Single(responses);
            Assert.True(client.GetBool("IsShowAd"), address);
        }
    }

    // Odd settings from the file never throw out of a fetch or leave it pending.
    [Theory]
    [InlineData(1e308)]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public async Task Any_time_out_value_gives_a_fetch_that_ends(double timeout)
    {
        using var server = new LocalHttpServer("""{ "IsShowAd": true }""");
        // 1e308 seconds is beyond what a TimeSpan can hold, NaN cannot be converted to one, and -1
        // is negative. The fetch must still succeed, so such a value may neither throw nor cancel
        // the request at once.
        RemoteConfigClient client = Client(server.Address, timeout);

        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Single(responses);
        Assert.Equal(0, client.PendingFetches);
    }
}
