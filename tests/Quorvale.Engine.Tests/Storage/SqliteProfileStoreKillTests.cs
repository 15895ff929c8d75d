using System.Diagnostics;
using System.Reflection;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Tests.Storage;

/// <summary>
/// A value whose setter has returned must be in the file even when the process
/// dies right after, with no chance to close the store. The writer runs as a
/// child process (tests/Quorvale.StoreWriter) that reports each value it wrote;
/// this test kills it in the middle of writing and reads the file back.
/// </summary>
public sealed class SqliteProfileStoreKillTests
{
    // Columns: how many rounds the writer does before it blocks with the store
    // still open, and the round after whose report the test kills it. The
    // first kills an idle writer (nothing may still be held back in memory),
    // the second kills one in the middle of writing (a half-done write must
    // not cost the earlier ones).
    [Theory]
    [InlineData(200, 199)]
    [InlineData(100_000, 300)]
    public async Task EveryReportedWriteSurvivesAKill(int rounds, int killAfter)
    {
        using var directory = new TempDirectory();
        string path = directory.File("profile.db");
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));

        using Process writer = StartWriter(path, rounds);
        int lastReported = -1;
        try
        {
            while (lastReported < killAfter)
            {
                string? line = await writer.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null)
                {
                    Assert.Fail($"the writer ended early: {await writer.StandardError.ReadToEndAsync()}");
                }
                if (line.StartsWith("written ", StringComparison.Ordinal))
                {
                    lastReported = int.Parse(line["written ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            if (lastReported == rounds - 1)
            {
                Assert.Equal("done", await writer.StandardOutput.ReadLineAsync(timeout.Token));
            }
        }
        finally
        {
            writer.Kill(entireProcessTree: true);
            await writer.WaitForExitAsync(timeout.Token);
        }

        // The writer never closed the store, so its latest commits sit in the write-ahead log.
        Assert.True(File.Exists(path + "-wal"), "the kill left the store open");
        using SqliteProfileStore store = SqliteProfileStore.Open(path, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        for (int i = 0; i <= lastReported; i++)
        {
            Assert.Equal(i, store.GetInt($"int{i}", -1));
            Assert.Equal(i + 0.5f, store.GetFloat($"float{i}", -1f));
            Assert.Equal($"value {i}", store.GetString($"text{i}"));
        }
    }

    private static Process StartWriter(string profilePath, int rounds)
    {
        string writerDll = typeof(SqliteProfileStoreKillTests).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value!;
        Assert.True(File.Exists(writerDll), $"the writer was not built at {writerDll}");

        // The SDK names the dotnet host that runs the tests; fall back to the one on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(profilePath);
        start.ArgumentList.Add(rounds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }
}
