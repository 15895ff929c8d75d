using System.Diagnostics;
using Quorvale.Engine.Hosting;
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
            string error = Assert.Single(Lines(run.Stderr), l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.Contains("will not be saved", error);
        }
    }

    // Regression: a profile the game could read but not write started from an
    // empty profile. Now its values are used, said once, and nothing is written.
    [Fact]
    public void A_read_only_profile_runs_with_its_values_and_exits_0()
    {
        using var folder = new ReadOnlyFolder(dir =>
        {
            var seed = QuorvaleProcess.Run(["--headless", "--frames", "5", "--scene", "Menu", "--profile", Path.Combine(dir, "profile.db")], NoDisplay);
            Assert.True(seed.ExitCode == 0, seed.Stderr);
        });
        string profile = Path.Combine(folder.Path, "profile.db");
        byte[] before = File.ReadAllBytes(profile);

        var run = QuorvaleProcess.Run(["--headless", "--frames", "60", "--scene", "Menu", "--profile", profile], NoDisplay);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
        string error = Assert.Single(Lines(run.Stderr), l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains("cannot be written", error);
        Assert.Contains("saved values", error);
        Assert.Equal(before, File.ReadAllBytes(profile));
    }

    // What the player sees on a read-only profile: the saved cash, and the red
    // strip along the bottom edge saying progress is not being saved.
    [WindowFact]
    public void The_menu_on_a_read_only_profile_shows_the_not_saved_strip()
    {
        using var folder = new ReadOnlyFolder(dir =>
        {
            var seed = QuorvaleProcess.Run(["--headless", "--frames", "5", "--scene", "Menu", "--profile", Path.Combine(dir, "profile.db")], NoDisplay);
            Assert.True(seed.ExitCode == 0, seed.Stderr);
        });
        string shot = Artifacts.ScreenshotPath("menu-profile-not-saved.png");
        File.Delete(shot);

        var run = QuorvaleProcess.Run(["--scene", "Menu", "--screenshot", shot, "--frames", "20", "--profile", Path.Combine(folder.Path, "profile.db")]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}");
        FrameCapture frame = FrameCapture.LoadPng(shot);
        // The strip is the bottom 50 of 1080 reference pixels: sample a band inside it, away from its text.
        int y = frame.Height - (frame.Height * 15 / 1080) - 1;
        int red = 0;
        for (int x = 0; x < frame.Width / 8; x++)
        {
            Pixel p = frame.GetPixel(x, y);
            red += p.R > 110 && p.G < 60 && p.B < 60 ? 1 : 0;
        }
        Assert.True(red > frame.Width / 10, $"{red} strip-red pixels at the bottom left");
        // Above the strip is the page's dark background, not red.
        Pixel above = frame.GetPixel(10, frame.Height - (frame.Height * 80 / 1080));
        Assert.True(above.R < 60, $"the strip reaches higher than it should: {above}");
    }

    // Regression: a second copy of the game on one profile waited out the busy
    // time-out on every write (a 300-frame menu run took 51 s) and lost changes.
    // Now the second copy is told at start, runs read-only and never waits.
    [Fact]
    public void A_second_game_on_one_profile_runs_read_only_without_waiting()
    {
        string profile = Path.Combine(_dir, "profile.db");
        using Process first = QuorvaleProcess.Start(["--headless", "--frames", "100000000", "--scene", "Menu", "--profile", profile], NoDisplay);
        try
        {
            // The menu's remote-configuration line comes after the profile is open and its settings written.
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            string? line;
            do
            {
                line = first.StandardOutput.ReadLine();
            }
            while (line != null && !line.Contains("No need To upgrade", StringComparison.Ordinal) && !timeout.IsCancellationRequested);
            Assert.NotNull(line);

            var second = QuorvaleProcess.Run(["--headless", "--frames", "300", "--scene", "Menu", "--profile", profile], NoDisplay);

            Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}: {second.Stderr}");
            Assert.Contains("ran 300 frames headless", second.Stdout);
            string error = Assert.Single(Lines(second.Stderr), l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.Contains("in use by another Quorvale", error);
            Assert.False(first.HasExited, "the first game stopped");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    private static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
