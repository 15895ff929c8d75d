using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests;

public sealed class ExecutableTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvale-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    // --screenshot renders the boot scene in the real window and writes the
    // frame as a PNG with the consent card drawn over the background.
    [WindowFact]
    public void Screenshot_writes_a_png_of_the_requested_frame()
    {
        string shot = Artifacts.ScreenshotPath("executable-boot.png");
        File.Delete(shot);
        string profile = Path.Combine(_dir, "profile.db");

        var run = QuorvaleProcess.Run(["--screenshot", shot, "--frames", "10", "--profile", profile]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("screenshot of frame 10", run.Stdout);
        FrameCapture frame = FrameCapture.LoadPng(shot);
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        // The boot scene draws its consent panel over the background: the centre is not the corner's colour.
        var background = frame.GetPixel(frame.Width - 1, frame.Height - 1);
        Assert.True(Pixels.CountDifferent(frame, frame.Width / 4, frame.Height / 4, frame.Width / 2, frame.Height / 2, background) > 10_000, "boot scene drew nothing");
        Assert.True(File.Exists(Path.Combine(_dir, "quorvale.log")));
    }

    // A screenshot that cannot be written is a failed run, not a silent success.
    [WindowFact]
    public void Unwritable_screenshot_exits_1()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");

        var run = QuorvaleProcess.Run(
            ["--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2", "--profile", Path.Combine(_dir, "profile.db")]);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Stderr}");
        Assert.Contains("could not write screenshot", run.Stderr);
    }

    // A headless run needs no display, runs its frames, keeps the profile and
    // the log in the profile's folder, and exits 0.
    [Fact]
    public void Headless_run_needs_no_display_and_keeps_profile_and_log_together()
    {
        string profile = Path.Combine(_dir, "nested", "profile.db");

        var run = QuorvaleProcess.Run(
            ["--headless", "--frames", "30", "--profile", profile],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(File.Exists(profile));
        string log = File.ReadAllText(Path.Combine(_dir, "nested", "quorvale.log"));
        Assert.Contains("ran 30 frames headless", log);
    }

    // Without a usable display the native window call would crash the
    // process; the executable must instead say why and exit 1.
    // Columns: DISPLAY, WAYLAND_DISPLAY, a piece of the message.
    [Theory]
    [InlineData(null, null, "No display found")]
    [InlineData(":4217", null, "DISPLAY is set to ':4217' but no window can be opened there")]
    [InlineData(null, "wayland-4217", "the window needs X11")]
    public void Window_without_a_usable_display_exits_1_with_a_clear_message(string? display, string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var run = QuorvaleProcess.Run(
            ["--frames", "1", "--profile", Path.Combine(_dir, "profile.db")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Stderr}");
        Assert.Contains(message, run.Stderr);
    }
}
