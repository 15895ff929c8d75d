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
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private RemoteConfigClient Client(string address, double timeout = 5)
    {
        var client = new RemoteConfigClient(new RemoteConfigSettings { Address = address, BaseDirectory = _dir, TimeoutSeconds = timeout });
        _host.AddSystem(client);
        return client;
    }

    // Fetches, then runs the frame that hands the outcome to the main thread.
    private async Task<List<ConfigResponse>> FetchAsync(RemoteConfigClient client)
    {
        var responses = new List<ConfigResponse>();
        int frameThread = -1;
        client.FetchCompleted += r =>
        {
            Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
            Assert.True(_host.InFrame);
            responses.Add(r);
        };
        client.FetchConfigs(new { }, new { });
        await client.LastFetch;
        Assert.Empty(responses); // never raised before the frame loop runs
        frameThread = Environment.CurrentManagedThreadId;
        _host.Step();
        return responses;
    }

    [Fact]
    public async Task A_local_file_for_the_environment_gives_typed_values_on_the_next_frame()
    {
        File.WriteAllText(Path.Combine(_dir, "rc.staging.json"), """{ "IsShowAd": true, "AndroidVersion": "1.0.10", "Build": 1.1, "Flag": "false" }""");
        RemoteConfigClient client = Client("rc.{environment}.json");
        client.EnvironmentId = "staging";

        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Single(responses);
        Assert.Equal("staging", responses[0].EnvironmentId);
        Assert.True(client.GetBool("IsShowAd"));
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
        Assert.StartsWith("GET /config?environment=production&user=%7B%7D&app=%7B%7D ", server.RequestLines.Single());
    }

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
        settings.Address = "bad.json";

        using LogCapture log = Log.Capture();
        List<ConfigResponse> responses = await FetchAsync(client);

        Assert.Empty(responses);
        Assert.True(client.GetBool("IsShowAd"));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("keeping stored values"));
    }

    [Fact]
    public async Task Unreachable_silent_and_failing_servers_change_nothing_and_warn()
    {
        int closedPort;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var silent = new LocalHttpServer(null, silent: true);
        using var failing = new LocalHttpServer("""{ "IsShowAd": true }""", status: 500);
        string[] addresses = { $"http://127.0.0.1:{closedPort}/rc", silent.Address, failing.Address, Path.Combine(_dir, "absent.json") };
        foreach (string address in addresses)
        {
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
        Assert.Equal(0, client.PendingFetches);
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
