using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Quorvale.Net;

namespace Quorvale.RoomServer.Cluster;

/// <summary>
/// This room server's link to the cluster: it runs the Orleans silo, sends its room changes
/// to the directory grain every <see cref="SyncInterval"/> (which also tells the directory it
/// is alive) and keeps a copy of the other servers' rooms for the lobby. Answers come back
/// through <see cref="Drain"/> on the room server's own thread, so the room server stays
/// single-threaded; only the queues here are shared.
/// </summary>
internal sealed class ClusterDirectory : IDisposable
{
    public static readonly TimeSpan SyncInterval = TimeSpan.FromMilliseconds(250);

    private readonly ClusterSettings _settings;
    private readonly Action<string> _log;
    private readonly ConcurrentQueue<Action> _completions = new();
    private readonly ConcurrentQueue<ListedRoom> _outgoing = new();
    private readonly ConcurrentQueue<SyncReply> _replies = new();
    private readonly Dictionary<string, ListedRoom> _own = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ListedRoom> _remote = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private IHost? _host;
    private ILobbyGrain? _lobby;
    private Task? _syncLoop;
    private Guid _epoch;
    private long _since;
    private bool _needFull = true;
    private bool _settling;

    public ClusterDirectory(ClusterSettings settings, string host, int port, Action<string> log)
    {
        _settings = settings;
        _log = log;
        Host = host;
        Port = port;
    }

    public string ServerId { get; } = Guid.NewGuid().ToString("N");

    public string Host { get; }

    public int Port { get; }

    /// <summary>The other servers' rooms as last synced (read on the room server's thread).</summary>
    public IReadOnlyDictionary<string, ListedRoom> Remote => _remote;

    /// <summary>Syncs that reached the directory; a test waits for the first before counting on the lobby.</summary>
    public int Syncs => Volatile.Read(ref _syncs);

    private int _syncs;

    public void Start()
    {
        IHostBuilder builder = new HostBuilder()
            .ConfigureServices(services => services.AddSingleton(new DirectoryLog(_log)))
            .ConfigureLogging(logging => logging.SetMinimumLevel(LogLevel.Warning).AddFilter("Orleans", LogLevel.Error))
            .UseOrleans(silo =>
            {
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = _settings.ClusterId;
                    o.ServiceId = "quorvale-rooms";
                });
                if (_settings.Membership == Membership.Redis)
                {
                    silo.UseRedisClustering(_settings.Redis);
                    silo.Configure<EndpointOptions>(o =>
                    {
                        o.AdvertisedIPAddress = _settings.SiloAddress;
                        o.SiloPort = _settings.SiloPort;
                        o.GatewayPort = 0;
                    });
                }
                else
                {
                    silo.UseLocalhostClustering(_settings.SiloPort, 0,
                        new IPEndPoint(IPAddress.Loopback, _settings.PrimarySiloPort), "quorvale-rooms", _settings.ClusterId);
                }
                // A dead server must leave every lobby within seconds, not the default minute.
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                    o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                    o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                    o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
                });
                silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(3));
            });
        _host = builder.Build();
        _host.Start();
        _lobby = _host.Services.GetRequiredService<IGrainFactory>().GetGrain<ILobbyGrain>(0);
        _syncLoop = Task.Run(SyncLoop);
        _log($"Room server: joined cluster '{_settings.ClusterId}' ({_settings.Membership} membership, silo port {_settings.SiloPort}) as {Host}:{Port}");
    }

    /// <summary>Queues a change of one of this server's rooms (removed ones too) for the next sync.</summary>
    public void Publish(RoomInfo info) => _outgoing.Enqueue(Listed(info));

    public ListedRoom Listed(RoomInfo info) =>
        new(info.Name, ServerId, Host, Port, info.PlayerCount, info.MaxPlayers, info.IsOpen, info.IsVisible, info.RemovedFromList);

    /// <summary>Claims a room name for this server; <paramref name="done"/> runs in <see cref="Drain"/> (null: the directory did not answer).</summary>
    public void Claim(RoomInfo info, Action<ClaimReply?> done) => Call(lobby => lobby.Claim(Listed(info)), done);

    /// <summary>Looks a room up in the directory itself, for a name the copy does not have yet.</summary>
    public void Find(string name, Action<ListedRoom?> done) => Call<ListedRoom?>(lobby => lobby.Find(name), done);

    private void Call<T>(Func<ILobbyGrain, Task<T>> call, Action<T?> done)
    {
        ILobbyGrain lobby = _lobby ?? throw new InvalidOperationException("The cluster directory is not started.");
        _ = Task.Run(async () =>
        {
            T? result = default;
            try
            {
                result = await call(lobby).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _log($"Room server: the room directory did not answer: {ex.GetType().Name}: {ex.Message}");
            }
            _completions.Enqueue(() => done(result));
        });
    }

    /// <summary>
    /// Runs the answers that arrived and applies the synced room lists; returns the other
    /// servers' rooms that changed (removed ones marked) for the lobby.
    /// </summary>
    public List<ListedRoom> Drain()
    {
        while (_completions.TryDequeue(out Action? completion))
        {
            completion();
        }
        var changes = new List<ListedRoom>();
        while (_replies.TryDequeue(out SyncReply? reply))
        {
            // A directory that has just started afresh may not know every live server's rooms
            // yet: its full list then only adds; the full list asked for after settling removes.
            if (reply.Full && !reply.Settling)
            {
                var present = new HashSet<string>(reply.Rooms.Where(r => r.ServerId != ServerId).Select(r => r.Name), StringComparer.Ordinal);
                foreach (ListedRoom gone in _remote.Values.Where(r => !present.Contains(r.Name)).ToList())
                {
                    _remote.Remove(gone.Name);
                    changes.Add(gone with { Removed = true });
                }
            }
            foreach (ListedRoom room in reply.Rooms)
            {
                if (room.ServerId == ServerId)
                {
                    // Our own room: the room server knows it better; drop a stale copy from when another server had the name.
                    if (_remote.Remove(room.Name, out ListedRoom? stale))
                    {
                        changes.Add(stale with { Removed = true });
                    }
                    continue;
                }
                if (room.Removed)
                {
                    if (_remote.Remove(room.Name))
                    {
                        changes.Add(room);
                    }
                    continue;
                }
                if (!_remote.TryGetValue(room.Name, out ListedRoom? known) || known != room)
                {
                    _remote[room.Name] = room;
                    changes.Add(room);
                }
            }
        }
        return changes;
    }

    private async Task SyncLoop()
    {
        using var timer = new PeriodicTimer(SyncInterval);
        try
        {
            do
            {
                await SyncOnce().ConfigureAwait(false);
            }
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task SyncOnce()
    {
        var changed = new Dictionary<string, ListedRoom>(StringComparer.Ordinal);
        while (_outgoing.TryDequeue(out ListedRoom? room))
        {
            changed[room.Name] = room;
            if (room.Removed)
            {
                _own.Remove(room.Name);
            }
            else
            {
                _own[room.Name] = room;
            }
        }
        bool full = _needFull;
        var request = new SyncRequest(ServerId, _epoch, full, full ? _own.Values.ToList() : changed.Values.ToList(), full || _settling ? 0 : _since);
        try
        {
            SyncReply reply = await _lobby!.Sync(request).ConfigureAwait(false);
            if (reply.NeedFull)
            {
                _epoch = reply.Epoch;
                _needFull = true;
                return;
            }
            _epoch = reply.Epoch;
            _needFull = false;
            _settling = reply.Settling;
            _since = reply.Version;
            _replies.Enqueue(reply);
            Interlocked.Increment(ref _syncs);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The directory is moving to another silo or the cluster is settling; send everything next time.
            _needFull = true;
            if (!_stop.IsCancellationRequested)
            {
                _log($"Room server: room directory sync failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _syncLoop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        if (_host != null)
        {
            try
            {
                _host.StopAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is OperationCanceledException or TimeoutException)
            {
            }
            _host.Dispose();
        }
        _stop.Dispose();
    }
}
