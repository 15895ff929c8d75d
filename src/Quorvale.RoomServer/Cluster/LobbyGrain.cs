namespace Quorvale.RoomServer.Cluster;

/// <summary>
/// The directory's state lives in memory only: if the silo holding it dies, the grain starts
/// afresh elsewhere with a new epoch, and every live server sends all its rooms again on its
/// next sync (a quarter of a second later), so nothing needs storing. Removed rooms stay as
/// tombstones for a while so servers that poll for changes learn of the removal.
/// </summary>
public sealed class LobbyGrain(DirectoryLog? log = null) : Grain, ILobbyGrain
{
    /// <summary>Silence after which a server's rooms leave the directory.</summary>
    public static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// After starting afresh, the time every live server needs to send all its rooms again
    /// (a sync to hear of the new epoch and one to send them, with room for a slow call).
    /// </summary>
    public static readonly TimeSpan SettlingTime = TimeSpan.FromSeconds(2.5);

    private static readonly TimeSpan TombstoneLife = TimeSpan.FromSeconds(60);

    private readonly long _startedMs = Environment.TickCount64;

    private readonly Guid _epoch = Guid.NewGuid();
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _lastSeenMs = new(StringComparer.Ordinal);
    private long _version;
    private long _trimmedVersion;

    private sealed class Entry
    {
        public required ListedRoom Room { get; set; }

        public long Version { get; set; }

        public long RemovedAtMs { get; set; }

        public long UpdatedAtMs { get; set; }
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        log?.Write($"Room server: the room directory started on this server (epoch {_epoch:N})");
        return Task.CompletedTask;
    }

    public Task<SyncReply> Sync(SyncRequest request)
    {
        long now = Environment.TickCount64;
        ExpireServers(now);
        if ((request.Epoch != _epoch || !_lastSeenMs.ContainsKey(request.ServerId)) && !request.Full)
        {
            // A server that knew an earlier directory, or that was silent so long its rooms were
            // dropped: its rooms are unknown here until it sends them all.
            _lastSeenMs[request.ServerId] = now;
            return Task.FromResult(new SyncReply(_epoch, true, false, _version, [], IsSettling(now)));
        }
        _lastSeenMs[request.ServerId] = now;
        if (request.Full)
        {
            var sent = new HashSet<string>(request.Changes.Select(r => r.Name), StringComparer.Ordinal);
            foreach (Entry entry in _rooms.Values.Where(e => !e.Room.Removed && e.Room.ServerId == request.ServerId && !sent.Contains(e.Room.Name)).ToList())
            {
                Remove(entry, now);
            }
        }
        foreach (ListedRoom room in request.Changes)
        {
            if (room.ServerId != request.ServerId)
            {
                continue;
            }
            _rooms.TryGetValue(room.Name, out Entry? entry);
            if (entry is { Room.Removed: false } && entry.Room.ServerId != room.ServerId)
            {
                // Another server holds the name; this one lost a race it should have claimed first.
                continue;
            }
            if (room.Removed)
            {
                if (entry is { Room.Removed: false })
                {
                    Remove(entry, now);
                }
                continue;
            }
            if (entry == null)
            {
                entry = new Entry { Room = room };
                _rooms[room.Name] = entry;
            }
            entry.Room = room;
            entry.Version = ++_version;
            entry.UpdatedAtMs = now;
        }
        Trim(now);
        bool full = request.Since <= 0 || request.Since < _trimmedVersion || request.Epoch != _epoch;
        List<ListedRoom> rooms = full
            ? _rooms.Values.Where(e => !e.Room.Removed).Select(e => e.Room).ToList()
            : _rooms.Values.Where(e => e.Version > request.Since).Select(e => e.Room).ToList();
        return Task.FromResult(new SyncReply(_epoch, false, full, _version, rooms, IsSettling(now)));
    }

    public Task<ClaimReply> Claim(ListedRoom room)
    {
        long now = Environment.TickCount64;
        ExpireServers(now);
        if (_rooms.TryGetValue(room.Name, out Entry? entry) && !entry.Room.Removed)
        {
            return Task.FromResult(new ClaimReply(entry.Room.ServerId == room.ServerId, entry.Room));
        }
        _rooms[room.Name] = new Entry { Room = room with { Removed = false }, Version = ++_version, UpdatedAtMs = now };
        return Task.FromResult(new ClaimReply(true, null));
    }

    public Task<ListedRoom?> Find(string name)
    {
        ExpireServers(Environment.TickCount64);
        return Task.FromResult(_rooms.TryGetValue(name, out Entry? entry) && !entry.Room.Removed ? entry.Room : null);
    }

    private bool IsSettling(long now) => now - _startedMs < SettlingTime.TotalMilliseconds;

    private void ExpireServers(long now)
    {
        // A name claimed by a server that never synced since (it died first) is freed as well.
        foreach (Entry entry in _rooms.Values.Where(e => !e.Room.Removed && !_lastSeenMs.ContainsKey(e.Room.ServerId)
            && now - e.UpdatedAtMs > ServerTimeout.TotalMilliseconds).ToList())
        {
            Remove(entry, now);
        }
        foreach ((string server, long seen) in _lastSeenMs.ToList())
        {
            if (now - seen <= ServerTimeout.TotalMilliseconds)
            {
                continue;
            }
            _lastSeenMs.Remove(server);
            foreach (Entry entry in _rooms.Values.Where(e => !e.Room.Removed && e.Room.ServerId == server).ToList())
            {
                Remove(entry, now);
            }
        }
    }

    private void Remove(Entry entry, long now)
    {
        entry.Room = entry.Room with { Removed = true };
        entry.Version = ++_version;
        entry.RemovedAtMs = now;
    }

    private void Trim(long now)
    {
        foreach (Entry entry in _rooms.Values.Where(e => e.Room.Removed && now - e.RemovedAtMs > TombstoneLife.TotalMilliseconds).ToList())
        {
            _rooms.Remove(entry.Room.Name);
            _trimmedVersion = Math.Max(_trimmedVersion, entry.Version);
        }
    }
}

/// <summary>The room server's log, for the directory grain to say where it runs.</summary>
public sealed class DirectoryLog(Action<string> write)
{
    public void Write(string line) => write(line);
}
