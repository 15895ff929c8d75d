using Quorvale.TestSupport;

namespace Quorvale.Window.Tests.Regression;

/// <summary>
/// The real executable, headless, on the inputs an unlucky player meets: each
/// run says once what is wrong, keeps running and exits 0.
/// </summary>
public sealed class BadInputRunTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private readonly string _dir = Directory.CreateTempSubdirectory("quorvale-bad-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Regression: on a full disk the run aborted with exit code 134, an
    // IOException thrown by the log's close. On a real full file system when
    // the tests may mount one; otherwise the log alone is on /dev/full.
    [Fact]
    public void A_full_disk_runs_reports_once_and_exits_0()
    {
        using SmallFileSystem? full = SmallFileSystem.TryMountFull();
        string folder = full?.Path ?? _dir;
        if (full == null)
        {
            File.CreateSymbolicLink(Path.Combine(folder, "quorvale.log"), "/dev/full");
        }

        var run = QuorvaleProcess.Run(["--headless", "--frames", "60", "--scene", "Menu", "--profile", Path.Combine(folder, "profile.db")], NoDisplay);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("Unhandled", run.Stderr);
        Assert.Single(Lines(run.Stderr), l => l.Contains("log file") && l.Contains("cannot be written"));
        Assert.Contains("ran 60 frames headless", run.Stdout);
        if (full != null)
        {
            Assert.Single(Lines(run.Stderr), l => l.Contains("profile") && l.Contains("will not save"));
        }
    }

    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
