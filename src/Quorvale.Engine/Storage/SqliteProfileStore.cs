using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Storage;

/// <summary>
/// The profile kept in one SQLite file: table <c>profile(key, kind, value)</c>,
/// one row per key, the value stored in SQLite's own type for its kind
/// (INTEGER, REAL, TEXT; a NaN float is stored as NULL because SQLite cannot
/// hold NaN).
///
/// Durability: every setter runs one committed transaction through a prepared
/// upsert before it returns, so once a setter has returned the value survives
/// the process being killed. The file is in WAL mode with
/// <c>synchronous=NORMAL</c>: a commit is a write into the WAL without an fsync,
/// which the operating system keeps through a crash of our process; only an
/// operating-system crash or power cut can lose the last few commits (never
/// the file's consistency). <c>FULL</c> would fsync on each commit and survive
/// those too, at about a quarter of the write rate on this machine; losing a
/// few seconds of progress to a power cut is the better trade for a game that
/// writes its profile from gameplay.
///
/// Reads come from an in-memory copy loaded at open, so a per-frame read never
/// touches the disk.
///
/// A file that is not a database, fails <c>PRAGMA integrity_check</c> or holds
/// some other schema is closed and renamed aside (with its sidecar files) to
/// <c>profile.db.corrupt-yyyyMMddTHHmmssZ</c>, an error is logged and a fresh
/// profile starts. Nothing is ever deleted: the moved file is the player's
/// only copy of their progress, and the sidecars keep their SQLite names
/// (<c>…corrupt-…-wal</c>) so the pair can still be opened for a rescue.
///
/// A write that fails (disk full, another process holding the file) is logged,
/// stays visible to reads, and is retried with the next write and on dispose;
/// <see cref="ProfileStore.SaveProblem"/> says so meanwhile. While another
/// process holds the file, each attempt waits out the busy time-out on the
/// main thread, so after one such failure the next attempt waits
/// <see cref="BusyRetryInterval"/> (by the clock given to Open) instead of
/// freezing every frame that writes.
///
/// One running game per profile: an open store holds an exclusive lock on
/// <c>profile.db.lock</c> beside the file (released by the system if the
/// process dies), and a second <see cref="Open(string, Func{DateTime})"/>
/// fails with <see cref="ProfileInUseException"/>. The lock file is left in
/// place; deleting it could race with the next game taking it.
/// </summary>
public sealed class SqliteProfileStore : ProfileStore
{
    /// <summary>How long a write waits for another process's lock before it counts as failed.</summary>
    internal const int DefaultBusyTimeoutSeconds = 2;

    /// <summary>Written into the file so a later version can tell which layout it holds.</summary>
    private const int SchemaVersion = 1;

    private const string CreateSchemaSql =
        "CREATE TABLE IF NOT EXISTS profile (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;";

    private const string UpsertSql =
        "INSERT INTO profile (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";

    // Sidecars SQLite may keep next to the file. A stale one left beside a
    // fresh file would be replayed into it, so they move with the file.
    private static readonly string[] SidecarSuffixes = { "-wal", "-shm", "-journal" };

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>The smallest page SQLite writes; a shorter file has no page at all.</summary>
    private const int MinimumDatabaseLength = 512;

    /// <summary>How long writes stay in memory after the file was found locked by another process.</summary>
    public static readonly TimeSpan BusyRetryInterval = TimeSpan.FromSeconds(10);

    /// <summary>Appended to the profile's path to name the file holding the one-game lock.</summary>
    public const string LockSuffix = ".lock";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _kindParameter;
    private readonly SqliteParameter _valueParameter;
    private readonly Dictionary<string, ProfileValue> _values;
    private readonly Dictionary<string, ProfileValue> _unsaved = new(StringComparer.Ordinal);
    private bool _writesFailing;
    private string? _saveProblem;
    private Func<DateTime> _utcNow = () => DateTime.MinValue;
    private DateTime _retryAfter = DateTime.MinValue;
    private bool _disposed;
    private FileStream? _instanceLock;

    private SqliteProfileStore(string path, SqliteConnection connection, Dictionary<string, ProfileValue> values)
    {
        Path = path;
        _connection = connection;
        _values = values;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kindParameter = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as its own SQLite type (INTEGER, REAL, TEXT or NULL).
        _valueParameter = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();
    }

    /// <summary>The full path of the profile file.</summary>
    public string Path { get; }

    /// <summary>Writes that have not reached the file yet (0 unless the file is refusing writes).</summary>
    public int UnsavedWriteCount => _unsaved.Count;

    public override IReadOnlyCollection<string> Keys => _values.Keys.ToArray();

    public override string? SaveProblem => _writesFailing ? _saveProblem : null;

    /// <summary>
    /// Opens the profile at <paramref name="path"/>, creating the file and its
    /// directory when missing. A corrupt file is moved aside and a fresh profile
    /// started; <paramref name="utcNow"/> names the moved file and paces retries while another process holds the file.
    /// </summary>
    /// <exception cref="ProfileInUseException">Another running game has the profile open; nothing was touched.</exception>
    /// <exception cref="SqliteException">The file cannot be used for another reason (locked, unreadable disk); it is left untouched.</exception>
    /// <exception cref="IOException">The directory cannot be made, or a corrupt file cannot be moved aside.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not ours to write.</exception>
    public static SqliteProfileStore Open(string path, Func<DateTime> utcNow) =>
        Open(path, utcNow, DefaultBusyTimeoutSeconds);

    /// <summary>
    /// Like <see cref="Open(string, Func{DateTime})"/>, but never fails: when the file
    /// cannot be written (a read-only folder or mount, a full disk, another running
    /// game holding it) its values are read without writing anything, and this run
    /// keeps its changes in memory until it exits, with one error in the log and
    /// <see cref="ProfileStore.SaveProblem"/> saying why. A file that cannot even be
    /// read gives an empty profile the same way.
    /// </summary>
    public static ProfileStore OpenOrInMemory(string path, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(path);
        string fullPath = System.IO.Path.GetFullPath(path);
        Exception failure;
        try
        {
            return Open(path, utcNow);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            failure = ex;
        }
        string problem = ForPlayer(failure, fullPath);
        Dictionary<string, ProfileValue>? values = ReadWithoutWriting(fullPath, out string note);
        if (values is { Count: > 0 })
        {
            Log.Error($"profile {fullPath} cannot be written ({failure.Message}); this run uses its {values.Count} saved values{note}, and progress made in this run will not be saved");
        }
        else
        {
            Log.Error($"profile {fullPath} cannot be opened ({failure.Message}); this run starts from a fresh profile in memory, and progress made in this run will not be saved");
        }
        return new UnsavedProfileStore(fullPath, values ?? new Dictionary<string, ProfileValue>(StringComparer.Ordinal), problem);
    }

    internal static SqliteProfileStore Open(string path, Func<DateTime> utcNow, int busyTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(utcNow);
        string fullPath = System.IO.Path.GetFullPath(path);
        string? directory = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        FileStream instanceLock = TakeInstanceLock(fullPath);
        try
        {
            SqliteProfileStore store = TryOpenExisting(fullPath, busyTimeoutSeconds, out string? problem) ?? StartAfresh(fullPath, utcNow, busyTimeoutSeconds, problem);
            store._instanceLock = instanceLock;
            store._utcNow = utcNow;
            return store;
        }
        catch
        {
            instanceLock.Dispose();
            throw;
        }
    }

    private static SqliteProfileStore StartAfresh(string fullPath, Func<DateTime> utcNow, int busyTimeoutSeconds, string? problem)
    {
        string movedTo = MoveAside(fullPath, utcNow());
        Log.Error($"profile {fullPath} is unreadable ({problem}); it was moved aside to {movedTo} and a fresh profile was started");
        return TryOpenExisting(fullPath, busyTimeoutSeconds, out problem)
            ?? throw new IOException($"a fresh profile at {fullPath} could not be started: {problem}");
    }

    private static FileStream TakeInstanceLock(string fullPath)
    {
        try
        {
            // FileShare.None is an exclusive, non-blocking lock on Unix (flock) and a sharing lock on Windows.
            return new FileStream(fullPath + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new ProfileInUseException(fullPath, ex);
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>What stops saving, in a player's words (the log keeps the technical reason).</summary>
    private static string ForPlayer(Exception failure, string fullPath)
    {
        if (failure is ProfileInUseException)
        {
            return "the profile is open in another Quorvale";
        }
        if (IsDiskFull(failure, fullPath))
        {
            return "the disk is full";
        }
        bool readOnly = failure is UnauthorizedAccessException
            || failure is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM }
            || failure.HResult is 13 or 30; // EACCES, EROFS
        return readOnly ? "the profile's folder cannot be written" : "the profile cannot be written";
    }

    private static bool IsDiskFull(Exception failure, string fullPath)
    {
        if (failure is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL } || failure.HResult is 28 or unchecked((int)0x80070070))
        {
            return true;
        }
        try
        {
            // A full disk often shows only as an I/O error on SQLite's side files.
            string root = System.IO.Path.GetDirectoryName(fullPath) ?? fullPath;
            return new DriveInfo(root).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The values of the file at <paramref name="fullPath"/>, read without writing a
    /// byte, or null when it is absent, empty or unreadable. A plain read-only
    /// connection needs SQLite's shared-memory file; where even that cannot be made
    /// (a read-only mount, a full disk) the file is read as immutable, which skips
    /// changes still in its write-ahead log (<paramref name="note"/> says so).
    /// </summary>
    private static Dictionary<string, ProfileValue>? ReadWithoutWriting(string fullPath, out string note)
    {
        note = "";
        try
        {
            if (!File.Exists(fullPath) || CheckHeader(fullPath) != null)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (bool immutable in new[] { false, true })
        {
            try
            {
                using SqliteConnection connection = ConnectReadOnly(fullPath, immutable);
                connection.Open();
                if (Inspect(connection, out bool isEmpty) != null)
                {
                    // Damaged: it is moved aside by the next run that can write; this one leaves it be.
                    return null;
                }
                Dictionary<string, ProfileValue> values = isEmpty ? new(StringComparer.Ordinal) : LoadValues(connection, fullPath);
                if (immutable && File.Exists(fullPath + "-wal") && new FileInfo(fullPath + "-wal").Length > 0)
                {
                    note = $" (its latest changes, in {System.IO.Path.GetFileName(fullPath)}-wal, cannot be read without writing; they stay there)";
                }
                return values;
            }
            catch (SqliteException)
            {
                // Try the next way, or give up.
            }
        }
        return null;
    }

    private static SqliteConnection ConnectReadOnly(string fullPath, bool immutable)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(fullPath).AbsoluteUri + "?immutable=1" : fullPath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        return new SqliteConnection(builder.ToString());
    }

    protected override bool TryRead(string key, out ProfileValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out value);
    }

    protected override void Write(string key, ProfileValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values[key] = value;
        _unsaved[key] = value;
        if (_retryAfter == DateTime.MinValue || _utcNow() >= _retryAfter)
        {
            SaveUnsaved();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed || !disposing)
        {
            base.Dispose(disposing);
            return;
        }
        if (_unsaved.Count > 0)
        {
            SaveUnsaved();
            if (_unsaved.Count > 0)
            {
                Log.Error($"profile {Path}: {_unsaved.Count} change(s) could not be saved before closing and are lost");
            }
        }
        _disposed = true;
        _upsert.Dispose();
        _connection.Dispose();
        _instanceLock?.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Checks and opens the file. Returns null with the reason when its content
    /// is unusable, having changed none of its bytes and left every sidecar in
    /// place so that the whole set can be moved aside; any other failure is
    /// thrown and the files left alone.
    /// </summary>
    private static SqliteProfileStore? TryOpenExisting(string fullPath, int busyTimeoutSeconds, out string? problem)
    {
        problem = CheckHeader(fullPath);
        if (problem != null)
        {
            return null;
        }
        if (File.Exists(fullPath) && new FileInfo(fullPath).Length > 0)
        {
            // Checked on a read-only connection first: a read-write one would
            // switch a foreign file to WAL, and closing it would checkpoint into
            // a damaged file and drop its write-ahead log.
            using SqliteConnection check = Connect(fullPath, SqliteOpenMode.ReadOnly, busyTimeoutSeconds);
            check.Open();
            problem = Inspect(check, out _);
            if (problem != null)
            {
                return null;
            }
        }

        SqliteConnection connection = Connect(fullPath, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = NORMAL;");
            problem = Inspect(connection, out bool isEmpty);
            if (problem == null)
            {
                if (isEmpty)
                {
                    using SqliteTransaction transaction = connection.BeginTransaction();
                    Execute(connection, CreateSchemaSql, transaction);
                    Execute(connection, $"PRAGMA user_version = {SchemaVersion};", transaction);
                    transaction.Commit();
                }
                return new SqliteProfileStore(fullPath, connection, LoadValues(connection, fullPath));
            }
        }
        catch (SqliteException ex) when (IsContentFault(ex))
        {
            problem = ex.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        connection.Dispose();
        return null;
    }

    /// <summary>
    /// What can be told without letting SQLite open the file. SQLite treats a
    /// file shorter than one page as an empty database and deletes the
    /// write-ahead log beside it, which may hold the player's progress.
    /// </summary>
    private static string? CheckHeader(string fullPath)
    {
        long length = File.Exists(fullPath) ? new FileInfo(fullPath).Length : 0;
        if (length == 0)
        {
            return File.Exists(fullPath + "-wal") ? "a write-ahead log without its database" : null;
        }
        Span<byte> header = stackalloc byte[SqliteMagic.Length];
        using (FileStream stream = new(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        if (length < MinimumDatabaseLength || !header.SequenceEqual(SqliteMagic))
        {
            return "not a database";
        }
        return null;
    }

    private static SqliteConnection Connect(string fullPath, SqliteOpenMode mode, int busyTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, and a
            // file we mean to move aside must really be closed.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        return new SqliteConnection(builder.ToString());
    }

    /// <summary>Faults in the file's bytes, as opposed to locks, permissions or the disk.</summary>
    private static bool IsContentFault(SqliteException ex) =>
        ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    /// <summary>
    /// Integrity and layout; null when the file is a usable profile or an empty
    /// database (<paramref name="isEmpty"/>) that can become one.
    /// </summary>
    private static string? Inspect(SqliteConnection connection, out bool isEmpty)
    {
        isEmpty = false;
        try
        {
            return CheckIntegrity(connection) ?? CheckSchema(connection, out isEmpty);
        }
        catch (SqliteException ex) when (IsContentFault(ex))
        {
            return ex.Message;
        }
    }

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        string? first = command.ExecuteScalar() as string;
        return first == "ok" ? null : $"integrity check: {FirstLine(first)}";
    }

    private static string? CheckSchema(SqliteConnection connection, out bool isEmpty)
    {
        isEmpty = false;
        var columns = new List<(string Name, int PrimaryKey)>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('profile') ORDER BY cid;";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetInt32(1)));
            }
        }
        long version = ScalarLong(connection, "PRAGMA user_version;");

        if (columns.Count == 0)
        {
            long tables = ScalarLong(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table';");
            if (tables > 0 || version != 0)
            {
                return "it holds another database, not a profile";
            }
            isEmpty = true;
            return null;
        }

        bool layoutMatches = columns.Count == 3
            && columns[0] == ("key", 1)
            && columns[1] == ("kind", 0)
            && columns[2] == ("value", 0);
        if (!layoutMatches)
        {
            return "its profile table has an unknown layout";
        }
        return version == SchemaVersion ? null : $"unknown profile version {version}";
    }

    private static Dictionary<string, ProfileValue> LoadValues(SqliteConnection connection, string fullPath)
    {
        var values = new Dictionary<string, ProfileValue>(StringComparer.Ordinal);
        string unreadable = $"unreadable keys in {fullPath}";
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM profile;";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }
            string key = reader.GetString(0);
            ProfileValue? value = Decode(reader.GetInt64(1), reader.GetValue(2));
            if (value.HasValue)
            {
                values[key] = value.Value;
            }
            else
            {
                // Only a foreign hand can write such a row. It stays in the file
                // untouched and reads as absent until the game writes the key again.
                // A file full of them must not flood the console and the log.
                Log.Limited(LogLevel.Warning, unreadable, $"profile {fullPath}: key \"{key}\" holds a value the game cannot read; it is ignored");
            }
        }
        Log.EndRepeats(unreadable);
        return values;
    }

    private static ProfileValue? Decode(long kind, object stored) => ((ProfileValueKind)kind, stored) switch
    {
        (ProfileValueKind.Int, long l) when l is >= int.MinValue and <= int.MaxValue => ProfileValue.FromInt((int)l),
        (ProfileValueKind.Float, double d) => ProfileValue.FromFloat((float)d),
        (ProfileValueKind.Float, DBNull) => ProfileValue.FromFloat(float.NaN),
        (ProfileValueKind.Text, string s) => ProfileValue.FromText(s),
        _ => null,
    };

    private void SaveUnsaved()
    {
        try
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
            foreach ((string key, ProfileValue value) in _unsaved)
            {
                _keyParameter.Value = key;
                _kindParameter.Value = (long)value.Kind;
                _valueParameter.Value = value.Kind switch
                {
                    ProfileValueKind.Int => value.IntValue,
                    ProfileValueKind.Float when float.IsNaN(value.FloatValue) => DBNull.Value,
                    ProfileValueKind.Float => (double)value.FloatValue,
                    _ => value.TextValue,
                };
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            _unsaved.Clear();
            _retryAfter = DateTime.MinValue;
            if (_writesFailing)
            {
                _writesFailing = false;
                Log.Info($"profile {Path}: changes are being saved again");
            }
        }
        catch (SqliteException ex)
        {
            bool busy = ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;
            _retryAfter = busy ? _utcNow() + BusyRetryInterval : DateTime.MinValue;
            if (!_writesFailing)
            {
                _writesFailing = true;
                _saveProblem = busy ? "another program is holding the profile" : ForPlayer(ex, Path);
                Log.Error($"profile {Path}: a change could not be saved ({ex.Message}); it is kept and saving is retried with a later change and on exit");
            }
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    /// <summary>Renames the file and its sidecars to a free <c>.corrupt-</c> name; returns the new path of the file.</summary>
    private static string MoveAside(string fullPath, DateTime utcNow)
    {
        DateTime utc = utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        string stem = $"{fullPath}.corrupt-{utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 2; IsTaken(target); n++)
        {
            // Two faults within one second must not overwrite the first copy.
            target = $"{stem}-{n}";
        }
        if (File.Exists(fullPath))
        {
            File.Move(fullPath, target, overwrite: false);
        }
        foreach (string suffix in SidecarSuffixes)
        {
            if (File.Exists(fullPath + suffix))
            {
                File.Move(fullPath + suffix, target + suffix, overwrite: false);
            }
        }
        return target;
    }

    private static bool IsTaken(string target) =>
        File.Exists(target) || SidecarSuffixes.Any(suffix => File.Exists(target + suffix));

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static long ScalarLong(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string FirstLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "no result";
        }
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
