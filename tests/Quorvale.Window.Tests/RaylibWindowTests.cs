using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests;

public class RaylibWindowTests
{
    private static readonly Pixel Clear = new(30, 90, 160);

    private static readonly WindowSettings TestWindow = new()
    {
        Title = "Quorvale window test",
        Hidden = true,
        VSync = false,
    };

    // The clear colour fills the frame, the overlay draws light text on a dark
    // backing at the bottom-left (clear of every screen's title and cash), and the PNG
    // written holds the same pixels.
    [WindowFact]
    public void Frames_show_clear_colour_and_overlay_and_screenshot_keeps_them()
    {
        using var window = RaylibWindow.Open(TestWindow);
        var overlay = new FrameOverlay();
        for (int i = 0; i < 5; i++)
        {
            window.BeginFrame(Clear.ToColour());
            overlay.Record(1f / 60f);
            overlay.Draw();
            window.EndFrame();
        }
        FrameCapture frame = window.CaptureFrame();
        string path = Artifacts.ScreenshotPath("window-clear-and-overlay.png");
        frame.SavePng(path);

        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        Assert.Equal(0, Pixels.CountDifferent(frame, frame.Width - 64, frame.Height - 64, 64, 64, Clear));
        Assert.Equal(0, Pixels.CountDifferent(frame, 0, 0, 64, 64, Clear));
        Assert.Equal(0, Pixels.CountDifferent(frame, frame.Width - 64, 0, 64, 64, Clear));
        // The overlay's box sits 8 px in from the bottom-left corner; its text is white.
        Assert.True(Pixels.CountDifferent(frame, 8, frame.Height - 40, 160, 30, Clear) > 1000, "overlay backing missing");
        Assert.True(Pixels.CountBright(frame, 8, frame.Height - 44, 200, 36) > 50, "overlay text missing");
        Assert.Equal("60 fps  16.7 ms", overlay.Text);
        Assert.Equal(0, Enumerable.Range(0, frame.Width * frame.Height).Count(i => frame.Rgba[(i * 4) + 3] != 255));

        FrameCapture saved = FrameCapture.LoadPng(path);
        Assert.Equal((frame.Width, frame.Height), (saved.Width, saved.Height));
        Assert.Equal(frame.Rgba, saved.Rgba);
    }

    // After a resize the render target follows the window, so captures and
    // what is drawn on screen keep the window's size.
    [WindowFact]
    public void Render_target_follows_a_resize()
    {
        using var window = RaylibWindow.Open(TestWindow with { Width = 800, Height = 600 });
        window.BeginFrame(Clear.ToColour());
        window.EndFrame();
        Assert.Equal((800, 600), (window.CaptureFrame().Width, window.CaptureFrame().Height));

        window.Resize(640, 360);
        var green = new Pixel(20, 200, 40);
        for (int i = 0; i < 3; i++)
        {
            window.BeginFrame(green.ToColour());
            window.EndFrame();
        }
        FrameCapture frame = window.CaptureFrame();
        Assert.Equal((640, 360), (frame.Width, frame.Height));
        Assert.Equal(0, Pixels.CountDifferent(frame, 0, 0, frame.Width, frame.Height, green));
    }

    // Without a display the native call would crash the process, so opening
    // must refuse with a message that says what to do.
    [Fact]
    public void Opening_without_a_display_fails_with_a_clear_error()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var error = Assert.Throws<DisplayUnavailableException>(() => RaylibWindow.Open(TestWindow));
            Assert.Contains("DISPLAY", error.Message);
            Assert.Contains("--headless", error.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
