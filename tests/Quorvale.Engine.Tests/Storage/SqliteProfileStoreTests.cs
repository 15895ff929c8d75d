/*
 * Checks that a SQLite-backed profile store gives back what it was given, and that a file it
 * cannot use is neither lost nor overwritten. Where a value must have reached the disk, a test
 * closes one store and reads the value through a second one on the same path. Broken files are
 * planted as raw bytes or through a SQLite connection of the test's own. Every test has its own
 * temp directory and a controlled clock, so the names given to files moved aside are known in
 * advance. Log capture has to begin before the open that is expected to report something.
 */
using Microsoft.Data.Sqlite;
using Quorvale.Engine.Core;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Tests.Storage;

public sealed class SqliteProfileStoreTests : IDisposable
{
    /// <summary>
    /// MovedSuffix spells out this same instant, 10:00:00 UTC, so the two must be changed together.
    /// </summary>
    private static readonly DateTime OpenedAt = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
    private const string MovedSuffix = ".corrupt-20261223T100000Z";
    private const string Lock = "profile.db" + SqliteProfileStore.LockSuffix;

    private readonly TempDirectory _directory = new();

    private string ProfilePath => _directory.File("profile.db");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this removes only that
    /// case's directory.
    /// </summary>
    public void Dispose() => _directory.Dispose();

    private SqliteProfileStore Open(string? path = null) => SqliteProfileStore.Open(path ?? ProfilePath, () => OpenedAt);

    [Fact]
    public void ValuesAndKindsSurviveReopenWhileAbsentReadsLeaveNoTrace()
    {
        using (SqliteProfileStore store = Open())
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("tenth", 0.1f);
            store.SetFloat("negativeZero", -0f);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("infinity", float.NegativeInfinity);
            store.SetFloat("nan", float.NaN);
            store.SetString("empty", "");
            store.SetString("null", null);
            store.SetString("unicode", "Fahrer ★ 🚗 \"quoted\" 'x'");
            // The results are thrown away: these two calls let the reopened store show that asking
            // with a fallback does not create the key.
            store.GetInt("ghost", 5);
            store.GetString("phantom", "x");
        }

        using SqliteProfileStore reopened = Open();
        ProfileStoreContractTests.AssertSpecialValues(reopened);
        Assert.False(reopened.HasKey("ghost"));
        Assert.False(reopened.HasKey("phantom"));
    }

    [Fact]
    public void AKindChangeSurvivesReopen()
    {
        using (SqliteProfileStore store = Open())
        {
            // One key, two kinds: the later int must replace the float. After the reopen GetInt
            // gives 4, while GetFloat finds no float and returns its fallback, -1.
            store.SetFloat("Language", 2f);
            store.SetInt("Language", 4);
        }

        using SqliteProfileStore reopened = Open();
        Assert.Equal(4, reopened.GetInt("Language"));
        Assert.Equal(-1f, reopened.GetFloat("Language", -1f));
    }

    [Fact]
    public void MissingDirectoriesAreCreated()
    {
        // Neither "a" nor "a/b" exists yet, so the open has to make both levels.
        string nested = Path.Combine(_directory.Path, "a", "b", "profile.db");
        using (SqliteProfileStore store = Open(nested))
        {
            store.SetInt("cash", 1);
        }
        using SqliteProfileStore reopened = Open(nested);
        Assert.Equal(1, reopened.GetInt("cash"));
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with an action that writes the file, because
    /// the path is known only once the test has its directory. The cases run from bytes that are no
    /// database, through a real profile with scrambled pages, to well-formed databases the store
    /// must still refuse: other tables, a profile table without a kind column, and a user_version
    /// of 7.
    /// </summary>
    public static TheoryData<string, Action<string>> UnreadableFiles => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray()) },
        { "a short text", path => File.WriteAllText(path, "cash=500\n") },
        { "a profile with damaged pages", WriteDamagedProfile },
        { "another program's database", path => RunSql(path, "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ana', 3);") },
        { "a profile table of another layout", path => RunSql(path, "CREATE TABLE profile (key TEXT PRIMARY KEY, value); PRAGMA user_version = 1;") },
        { "a profile of an unknown version", path => RunSql(path, "CREATE TABLE profile (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; PRAGMA user_version = 7;") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideUntouchedLoggedAndAFreshProfileStarts(string what, Action<string> writeFile)
    {
        writeFile(ProfilePath);
        // Read before the store sees the file, so the later comparison proves that the move
        // changed no byte.
        byte[] original = File.ReadAllBytes(ProfilePath);
        string moved = ProfilePath + MovedSuffix;

        using LogCapture log = Log.Capture();
        using (SqliteProfileStore store = Open())
        {
            Assert.Empty(store.Keys);
            store.SetInt("PlayerLocalMoney", 500);
        }

        Assert.Equal(original, File.ReadAllBytes(moved));
        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(ProfilePath, error);
        Assert.Contains(moved, error);
        // A sidecar left under the old name, such as "profile.db-wal", passes the filter and then
        // fails the prefix check.
        Assert.All(_directory.FileNames().Where(n => n is not "profile.db" and not Lock), n => Assert.StartsWith("profile.db" + MovedSuffix, n));
        using SqliteProfileStore reopened = Open();
        // Assert.Equal takes no message for integers, so the comparison goes through Assert.True
        // to name the failing case.
        Assert.True(500 == reopened.GetInt("PlayerLocalMoney"), $"fresh profile after {what} keeps its writes");
    }

    [Fact]
    public void SidecarsMoveWithTheFileUnderItsNewName()
    {
        File.WriteAllText(ProfilePath, "not a database at all");
        File.WriteAllText(ProfilePath + "-wal", "wal bytes");
        File.WriteAllText(ProfilePath + "-shm", "shm bytes");

        // Opening alone triggers the move; no read or write is needed.
        using (Open())
        {
        }

        Assert.Equal("wal bytes", File.ReadAllText(ProfilePath + MovedSuffix + "-wal"));
        Assert.Equal("shm bytes", File.ReadAllText(ProfilePath + MovedSuffix + "-shm"));
        // No stale sidecar is left beside the fresh file, where SQLite would replay it.
        Assert.Equal(
            new[] { "profile.db", "profile.db" + MovedSuffix, "profile.db" + MovedSuffix + "-shm", "profile.db" + MovedSuffix + "-wal", Lock },
            _directory.FileNames());
    }

    [Fact]
    public void AWriteAheadLogWithoutItsDatabaseIsMovedAsideNotDropped()
    {
        // Only the log exists, with no "profile.db" beside it. A write-ahead log can hold changes
        // that never reached the database, so this counts as a fault and the bytes must be kept.
        File.WriteAllText(ProfilePath + "-wal", "wal bytes");
        using LogCapture log = Log.Capture();

        using (SqliteProfileStore store = Open())
        {
            Assert.Empty(store.Keys);
        }

        Assert.Equal("wal bytes", File.ReadAllText(ProfilePath + MovedSuffix + "-wal"));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASecondFaultInTheSameSecondKeepsTheFirstCopy()
    {
        // Takes the name the move would choose. With the clock fixed, the new fault falls in the
        // same second, so its file gets "-2" appended instead of replacing this one.
        File.WriteAllText(ProfilePath + MovedSuffix, "first copy");
        File.WriteAllText(ProfilePath, "second garbage");

        using (Open())
        {
        }

        Assert.Equal("first copy", File.ReadAllText(ProfilePath + MovedSuffix));
        Assert.Equal("second garbage", File.ReadAllText(ProfilePath + MovedSuffix + "-2"));
    }

    [Fact]
    public void AnEmptyFileIsAFreshProfileNotAFault()
    {
        // SQLite accepts a zero-byte file as an empty database, so there is nothing to rescue.
        File.WriteAllBytes(ProfilePath, Array.Empty<byte>());
        using LogCapture log = Log.Capture();

        using (SqliteProfileStore store = Open())
        {
            store.SetString("PlayerName", "Ana");
        }

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.DoesNotContain(_directory.FileNames(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
        using SqliteProfileStore reopened = Open();
        Assert.Equal("Ana", reopened.GetString("PlayerName"));
    }

    [Fact]
    public void RowsTheGameCannotReadAreIgnoredAndKeptInTheFile()
    {
        using (SqliteProfileStore store = Open())
        {
            store.SetInt("good", 1);
        }
        // Three rows fail for different reasons: text under kind 1, the number 9999999999 under
        // kind 1, which is past int.MaxValue (2147483647), and the kind 9.
        RunSql(ProfilePath, "INSERT INTO profile VALUES ('textAsInt', 1, 'abc'), ('hugeInt', 1, 9999999999), ('badKind', 9, 1);");
        using LogCapture log = Log.Capture();

        using (SqliteProfileStore store = Open())
        {
            Assert.Equal(1, store.GetInt("good"));
            Assert.False(store.HasKey("textAsInt"));
            Assert.False(store.HasKey("hugeInt"));
            Assert.False(store.HasKey("badKind"));
            Assert.Equal(3, log.Messages(LogLevel.Warning).Count());
            // Writing to a key whose row was unreadable must replace that row and make the key
            // usable again.
            store.SetInt("badKind", 2);
        }

        // One good row and three planted ones make 4: the ignored rows were not deleted, and
        // "badKind" was replaced without adding a row. The literal is a long because SQLite
        // integers come back boxed as Int64, which an int 4 would not equal.
        Assert.Equal(4L, QueryScalar(ProfilePath, "SELECT count(*) FROM profile;"));
        using SqliteProfileStore reopened = Open();
        Assert.Equal(2, reopened.GetInt("badKind"));
    }

    // Regression: 200,000 unreadable rows wrote 200,000 warnings on every start.
    // Now a few are shown and the rest counted in one line.
    [Fact]
    public void ManyUnreadableRowsGiveAFewWarningsAndACount()
    {
        using (SqliteProfileStore store = Open())
        {
            store.SetInt("good", 1);
        }
        // The recursive query counts from 1 to 5000 and inserts the keys "bad1" to "bad5000", all
        // with text under kind 1.
        RunSql(ProfilePath, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5000) "
            + "INSERT INTO profile SELECT 'bad' || i, 1, 'not an int' FROM n;");
        using LogCapture log = Log.Capture();

        using (SqliteProfileStore store = Open())
        {
            Assert.Equal(1, store.GetInt("good"));
        }

        string[] warnings = log.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(Log.RepeatLimit + 2, warnings.Length);
        // 5000 rows less the 4990 left out means that 10 were reported one by one. The count must
        // be the last warning.
        Assert.EndsWith("4990 more lines like that (unreadable keys in " + ProfilePath + ") were left out; 5000 in all", warnings[^1]);
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsLeftAloneAndTheRunFallsBackToMemory()
    {
        // A directory where the file should be: not the file's content at fault, so nothing may be moved.
        Directory.CreateDirectory(ProfilePath);
        using LogCapture log = Log.Capture();

        // The strict open throws and logs no error of its own, since the single error expected
        // below has to come from OpenOrInMemory.
        Assert.Throws<SqliteException>(() => Open());
        using ProfileStore store = SqliteProfileStore.OpenOrInMemory(ProfilePath, () => OpenedAt);

        Assert.NotNull(store.SaveProblem);
        store.SetInt("cash", 5);
        Assert.Equal(5, store.GetInt("cash"));
        // FileNames lists files only, so the directory needs its own check.
        Assert.True(Directory.Exists(ProfilePath));
        Assert.Contains(ProfilePath, Assert.Single(log.Messages(LogLevel.Error)));
        // Only the one-game lock beside it, which every open leaves.
        Assert.Equal([Lock], _directory.FileNames());
    }

    /// <summary>
    /// Both cases end with the same saved values. With true, a later write saves the waiting ones;
    /// with false, only closing the store is left to do it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWriteRefusedByALockedFileIsKeptAndSavedLater(bool savedByNextWrite)
    {
        using (Open())
        {
        }
        using LogCapture log = Log.Capture();
        // The store's clock reads this variable through the lambda, so assigning to it moves the
        // store's time forward.
        DateTime now = OpenedAt;
        // The refused write waits out the busy time-out, so one second keeps the test short.
        SqliteProfileStore store = SqliteProfileStore.Open(ProfilePath, () => now, busyTimeoutSeconds: 1);
        try
        {
            // BeginTransaction takes SQLite's write lock at once, even with no statement run.
            // Leaving the block rolls the transaction back, and with pooling off the file is
            // really closed, which frees the lock.
            using (var other = new SqliteConnection($"Data Source={ProfilePath};Pooling=False"))
            {
                other.Open();
                using SqliteTransaction held = other.BeginTransaction();
                store.SetInt("cash", 700);

                Assert.Equal(700, store.GetInt("cash"));
                Assert.Equal(1, store.UnsavedWriteCount);
                Assert.Single(log.Messages(LogLevel.Error));
                Assert.Equal("another program is holding the profile", store.SaveProblem);
            }

            // The lock is gone, but a write this soon stays in memory: trying at once would
            // mean waiting out the busy time-out on every frame that writes while it is held.
            store.SetInt("soon", 1);
            Assert.Equal(2, store.UnsavedWriteCount);

            if (savedByNextWrite)
            {
                // Moving forward by exactly the retry interval is enough for the next write to try
                // the file again. That write carries "cash" and "soon" with it, so the count drops
                // from 2 to 0.
                now += SqliteProfileStore.BusyRetryInterval;
                store.SetInt("other", 1);
                Assert.Equal(0, store.UnsavedWriteCount);
                Assert.Null(store.SaveProblem);
            }
        }
        finally
        {
            // Must run before the reopen below, because closing is what saves the two waiting
            // writes in the false case.
            store.Dispose();
        }

        using SqliteProfileStore reopened = Open();
        Assert.Equal(700, reopened.GetInt("cash"));
        Assert.Equal(1, reopened.GetInt("soon"));
        // Still the one error from the first refusal: neither the write held back in memory nor
        // the later save adds another.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    private static void WriteDamagedProfile(string path)
    {
        using (SqliteProfileStore store = SqliteProfileStore.Open(path, () => OpenedAt))
        {
            // 500 values of 46 characters come to 23,000 characters, enough to run well past the
            // first 4096 bytes and leave pages to scramble.
            for (int i = 0; i < 500; i++)
            {
                store.SetString($"SavedColorBody{i}", $"{i:X6}{new string('A', 40)}");
            }
        }
        // Keep the header page intact so the file still looks like a database, and scramble the rest.
        byte[] bytes = File.ReadAllBytes(path);
        // Changes one byte in seven. XOR with a non-zero value alters every byte it touches.
        for (int i = 4096; i < bytes.Length; i += 7)
        {
            bytes[i] ^= 0x5A;
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Works on the file behind the store's back, creating it if it is missing. Pooling is off
    /// because a pooled connection would keep the file open after dispose, while the tests go on to
    /// read, move or reopen it.
    /// </summary>
    private static void RunSql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, or null when the query gives no rows.
    /// </summary>
    private static object? QueryScalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
