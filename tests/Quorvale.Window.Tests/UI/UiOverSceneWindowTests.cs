using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Window.Tests.Rendering;

namespace Quorvale.Window.Tests.UI;

public class UiOverSceneWindowTests
{
    // The UI draws after the 3D renderer in the same frame, whichever was made first: the
    // canvas here exists before the camera. A panel covers its part of the 3D view, a half
    // transparent strip lets the scene show through tinted, and the rest of the view is
    // left as the renderer drew it.
    [WindowFact]
    public void The_canvas_draws_over_the_3d_frame_and_leaves_the_rest_of_it()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        Canvas canvas = UiFactory.Canvas(host, "HUD");
        Image panel = UiFactory.Panel(canvas, "SpeedPanel", new Colour(0.1f, 0.6f, 0.2f), new Vector2(420f, 160f), 20f);
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(420f, 160f));
        UiFactory.Label(panel, "Speed", "88 mph", 72f).RectTransform.Stretch();
        Image strip = UiFactory.Panel(canvas, "Strip", new Colour(0f, 0f, 0f, 0.5f), Vector2.Zero);
        strip.RectTransform.StretchHorizontally(0f, 120f);
        var scene = new CubeScene(host);

        for (int i = 0; i < 4; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath("ui-over-scene.png"));

        Assert.IsType<Renderer>(host.Systems.First(s => s is Renderer or UiSystem));
        UiRect p = panel.RectTransform.ScreenRect;
        var inPanel = frame.GetPixel((int)(p.X + 12f), (int)p.Center.Y);
        Assert.True(Math.Abs(inPanel.R - 26) <= 3 && Math.Abs(inPanel.G - 153) <= 3 && Math.Abs(inPanel.B - 51) <= 3, $"panel pixel {inPanel}");

        // The sky under the half-black strip is darkened to about half; the sky below it is not.
        var underStrip = frame.GetPixel(frame.Width / 2, 20);
        var sky = frame.GetPixel(frame.Width / 2, 140);
        Assert.True(sky.B > 150, $"sky {sky}");
        Assert.InRange(underStrip.B, sky.B * 0.35, sky.B * 0.65);

        // The cube is still drawn where nothing of the UI covers it.
        Vector3 cube = scene.Camera.WorldToScreenPoint(new Vector3(0f, 1f, -1f));
        var paint = frame.GetPixel((int)cube.X, (int)cube.Y);
        Assert.True(paint.R > 120 && paint.G < 80, $"cube {paint}");
    }
}
