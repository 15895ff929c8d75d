/*
 * Times integer writes through the profile store and through a hand-written SQLite baseline, each
 * on its own database in a fresh temporary directory. Both sides get the same keys and values and
 * an unmeasured run first, then take turns for the measured rounds. The medians and their ratio
 * are printed, and the directory is deleted even when a write throws.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvale.Engine.Storage;

namespace Quorvale.Bench;

/// <summary>
/// Profile writes per second through <see cref="SqliteProfileStore"/> against
/// bare Microsoft.Data.Sqlite doing the same work: the same table, WAL with
/// synchronous=NORMAL, a prepared upsert and one committed transaction per
/// write, on a temporary file each. Rounds alternate between the two so drift
/// in the machine's speed hits both alike; the median round is reported.
/// </summary>
public static class ProfileBench
{
    /// <summary>
    /// Fewer than the warm-up writes, so every key exists before timing starts and the measured
    /// writes update rows instead of inserting them.
    /// </summary>
    private const int KeyCount = 64;
    private const int WarmUpWrites = 500;
    /// <summary>
    /// Odd, so the median is a round that was really measured.
    /// </summary>
    private const int Rounds = 7;
    private const int WritesPerRound = 3000;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS profile (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;";

    private const string Upsert =
        "INSERT INTO profile (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";

    public static void Run()
    {
        // The random name gives each run new, empty databases and keeps runs at the same time
        // apart.
        string directory = Path.Combine(Path.GetTempPath(), "quorvale-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        string[] keys = Enumerable.Range(0, KeyCount).Select(i => $"EnginUpgradeValue{i}").ToArray();
        // Both databases are opened inside the try, so they are disposed before the finally block
        // deletes their directory. On Windows an open file would make that delete fail.
        try
        {
            using SqliteProfileStore store = SqliteProfileStore.Open(Path.Combine(directory, "store.db"), () => new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            using var raw = new RawUpserts(Path.Combine(directory, "raw.db"));

            TimeWrites(n => store.SetInt(keys[n % KeyCount], n), WarmUpWrites);
            TimeWrites(n => raw.Write(keys[n % KeyCount], n), WarmUpWrites);

            var storeRates = new List<double>();
            var rawRates = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                storeRates.Add(TimeWrites(n => store.SetInt(keys[n % KeyCount], n), WritesPerRound));
                rawRates.Add(TimeWrites(n => raw.Write(keys[n % KeyCount], n), WritesPerRound));
            }

            double storeRate = Median(storeRates);
            double rawRate = Median(rawRates);
            Console.WriteLine($"profile writes: WAL, synchronous=NORMAL, one transaction per write, {KeyCount} keys, median of {Rounds} rounds x {WritesPerRound}");
            Console.WriteLine($"  SqliteProfileStore          {Format(storeRate)} writes/s");
            Console.WriteLine($"  raw Microsoft.Data.Sqlite   {Format(rawRate)} writes/s");
            Console.WriteLine($"  ratio store / raw           {(storeRate / rawRate).ToString("0.00", CultureInfo.InvariantCulture)}");
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Returns writes per second. The counter restarts at 0 on each call and picks the key by
    /// remainder, so write 130 goes to key 130 % 64 = 2.
    /// </summary>
    private static double TimeWrites(Action<int> write, int count)
    {
        var watch = Stopwatch.StartNew();
        for (int n = 0; n < count; n++)
        {
            write(n);
        }
        watch.Stop();
        return count / watch.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> values)
    {
        double[] sorted = values.Order().ToArray();
        // Index 3 of seven sorted rates; an even count would give the upper of the two middle
        // values.
        return sorted[sorted.Length / 2];
    }

    private static string Format(double rate) => rate.ToString("N0", CultureInfo.InvariantCulture).PadLeft(9);

    /// <summary>The baseline: what the store does for a write, without the store.</summary>
    private sealed class RawUpserts : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _upsert;
        private readonly SqliteParameter _key;
        private readonly SqliteParameter _kind;
        private readonly SqliteParameter _value;

        public RawUpserts(string path)
        {
            // Without pooling, disposing the connection really closes the file, which the
            // directory delete needs.
            _connection = new SqliteConnection($"Data Source={path};Pooling=False");
            _connection.Open();
            using (SqliteCommand setup = _connection.CreateCommand())
            {
                // The synchronous setting belongs to the connection, so it is made on the one that
                // does the writes. The table must exist before the upsert is prepared against it.
                setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " + Schema;
                setup.ExecuteNonQuery();
            }
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = Upsert;
            // The parameters are created once and kept; a write only changes their values, so the
            // prepared statement is reused.
            _key = _upsert.Parameters.Add("$key", SqliteType.Text);
            _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No type is set here, so SQLite stores the value by the type of what is bound, an
            // integer in this benchmark.
            _value = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            _upsert.Prepare();
        }

        public void Write(string key, int value)
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            // Microsoft.Data.Sqlite refuses to run a command whose transaction is not the
            // connection's current one, so each write hands over its new transaction.
            _upsert.Transaction = transaction;
            _key.Value = key;
            _kind.Value = 1L;
            _value.Value = value;
            _upsert.ExecuteNonQuery();
            // If the upsert throws, this is skipped and disposing the transaction rolls the write
            // back.
            transaction.Commit();
        }

        public void Dispose()
        {
            _upsert.Dispose();
            _connection.Dispose();
        }
    }
}
