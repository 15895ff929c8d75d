using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests;

public class DesktopHostTests
{
    private static readonly WindowSettings TestWindow = new() { Hidden = true, VSync = false };

    // Counts its frames with the real deltas the desktop loop feeds, and asks
    // the game to quit on a chosen frame.
    private sealed class FrameCounter : Behaviour
    {
        public int Frames { get; private set; }

        public float SmallestDelta { get; private set; } = float.MaxValue;

        public int QuitOnFrame { get; set; } = int.MaxValue;

        protected override void OnFrame()
        {
            Frames++;
            SmallestDelta = Math.Min(SmallestDelta, Host.Time.UnscaledDeltaTime);
            if (Frames == QuitOnFrame)
            {
                Host.RequestQuit(3);
            }
        }
    }

    // The loop runs behaviours every frame with a real, positive delta, draws
    // the clear colour with the overlay on top, and stops at the frame limit.
    [WindowFact]
    public void Runs_the_frame_limit_with_real_time_and_presents_each_frame()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow);
        host.ClearColour = Colour.FromBytes(200, 60, 40);
        host.Overlay.Visible = true; // what F3 turns on
        host.Open();
        var counter = host.CreateObject("counter").AddComponent<FrameCounter>();

        int exitCode = host.Run(frameLimit: 12);

        Assert.Equal(0, exitCode);
        Assert.Equal(12, host.FrameCount);
        // The behaviour starts on the first frame, so it sees all twelve.
        Assert.Equal(12, counter.Frames);
        Assert.True(counter.SmallestDelta > 0f);
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath("desktop-host-frame.png"));
        Assert.Equal(0, Pixels.CountDifferent(frame, frame.Width - 50, frame.Height - 50, 50, 50, Pixel.From(host.ClearColour)));
        Assert.True(Pixels.CountBright(frame, 8, 8, 200, 36) > 50, "overlay text missing");
    }

    // A quit asked for by the game ends the loop after that frame, with its exit code.
    [WindowFact]
    public void A_quit_request_ends_the_loop_with_its_exit_code()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow);
        host.Open();
        var counter = host.CreateObject("counter").AddComponent<FrameCounter>();
        counter.QuitOnFrame = 4;

        Assert.Equal(3, host.Run(frameLimit: 100));
        Assert.Equal(4, counter.Frames);
    }

    // Opening asks the driver what renders: on a software rasteriser (Xvfb's, for one) the
    // level nobody chose is the one without multisampling; a chosen level stays.
    [WindowFact]
    public void The_window_suggests_the_level_that_fits_the_renderer()
    {
        using (var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow))
        {
            host.Open();
            Assert.False(string.IsNullOrWhiteSpace(host.RendererName));
            int expected = QualitySettings.LevelForRenderer(host.RendererName);
            Assert.Equal((expected, expected), (host.Quality.SuggestedLevel, host.Quality.Level));
        }
        using (var chosen = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow))
        {
            chosen.Quality.Level = 3;
            chosen.Open();
            Assert.Equal(3, chosen.Quality.Level);
        }
    }

    // The quality settings' vertical sync switch reaches the open window.
    [WindowFact]
    public void Vertical_sync_follows_the_quality_setting()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow);
        host.Open();
        Assert.False(host.Window!.VSync);
        host.Quality.VSync = true;
        Assert.True(host.Window.VSync);
        host.Quality.VSync = false;
        Assert.False(host.Window.VSync);
    }
}
