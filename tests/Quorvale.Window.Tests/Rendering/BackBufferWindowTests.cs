using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests.Rendering;

/// <summary>
/// A shown window draws straight into its back buffer; what a screenshot reads from there
/// must be the picture the off-screen target (the hidden window's way) gives.
/// </summary>
public class BackBufferWindowTests
{
    private static readonly WindowSettings ShownWindow = new() { Title = "back buffer test", VSync = false, Resizable = false };

    // Columns: quality level (1 draws without multisampling, 2 resolves multisampling into the target).
    [WindowFact]
    public void The_back_buffer_and_the_off_screen_target_give_the_same_picture()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, ShownWindow);
        host.Overlay.Visible = true;
        host.Open();
        RaylibWindow window = host.Window!;
        Assert.False(window.DrawsOffScreen);
        window.KeepFrames = true;
        var scene = new CubeScene(host);
        foreach (int level in new[] { 1, 2 })
        {
            host.Quality.Level = level;
            host.Quality.Shadows = true;
            host.Quality.ShadowDistance = 40f;
            window.DrawsOffScreen = true;
            FrameCapture offScreen = Frames(host, 3);
            window.DrawsOffScreen = false;
            FrameCapture backBuffer = Frames(host, 3);
            backBuffer.SavePng(Artifacts.ScreenshotPath($"back-buffer-cube-level{level}.png"));

            Assert.Equal((offScreen.Width, offScreen.Height), (backBuffer.Width, backBuffer.Height));
            // The frame-rate readout's digits (bottom-left) may change between the two; everything else matches.
            int different = Pixels.CountDifferent(backBuffer, 0, 0, backBuffer.Width, backBuffer.Height - 80, offScreen);
            Assert.True(different < 50, $"level {level}: {different} pixels differ");
            Assert.True(Pixels.CountBright(backBuffer, 8, backBuffer.Height - 72, 200, 64) > 50, "the frame-rate readout drawn last is in the kept frame");
            Pixel cube = backBuffer.GetPixel(Center(scene).X, Center(scene).Y);
            Assert.True(cube.R > 150 && cube.G < 90, $"level {level}: the lit cube face in the middle, not upside down: {cube}");
        }
    }

    // Without KeepFrames the back buffer is presented and gone: asking for it is an error, not stale pixels.
    [WindowFact]
    public void Capturing_a_frame_that_was_not_kept_fails_clearly()
    {
        using RaylibWindow window = RaylibWindow.Open(ShownWindow);
        window.BeginFrame(new Pixel(10, 20, 30).ToColour());
        window.EndFrame();
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => window.CaptureFrame());
        Assert.Contains("KeepFrames", error.Message);

        window.KeepFrames = true;
        var green = new Pixel(20, 200, 40);
        window.BeginFrame(green.ToColour());
        window.EndFrame();
        FrameCapture frame = window.CaptureFrame();
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        Assert.Equal(0, Pixels.CountDifferent(frame, 0, 0, frame.Width, frame.Height, green));
    }

    // rlgl keeps its own copy of the back buffer's size, which nothing refreshed when the
    // window drew straight into it: after a resize the views restored the old viewport and
    // the picture came out cropped and shifted.
    [WindowFact]
    public void After_a_resize_the_back_buffer_picture_fills_the_new_window()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, new WindowSettings { Title = "back buffer resize test", VSync = false, Resizable = true });
        host.Overlay.Visible = false;
        host.Open();
        RaylibWindow window = host.Window!;
        Assert.False(window.DrawsOffScreen);
        window.KeepFrames = true;
        var scene = new CubeScene(host);
        Frames(host, 3);
        window.SetWindowedSize(1000, 700);
        FrameCapture frame = Frames(host, 10);
        frame.SavePng(Artifacts.ScreenshotPath("back-buffer-after-resize.png"));

        Assert.False(window.DrawsOffScreen);
        Assert.Equal((1000, 700), (frame.Width, frame.Height));
        Pixel cube = frame.GetPixel(Center(scene).X, Center(scene).Y);
        Assert.True(cube.R > 150 && cube.G < 90, $"the lit cube face where the camera puts it in the new window: {cube}");
    }

    private static FrameCapture Frames(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        return host.Window!.CaptureFrame();
    }

    private static (int X, int Y) Center(CubeScene scene)
    {
        System.Numerics.Vector3 p = scene.Camera.WorldToScreenPoint(new System.Numerics.Vector3(0.2f, 1.2f, -1f));
        return ((int)p.X, (int)p.Y);
    }
}
