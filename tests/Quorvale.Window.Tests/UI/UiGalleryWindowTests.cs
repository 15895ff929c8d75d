using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Ui;

namespace Quorvale.Window.Tests.UI;

public class UiGalleryWindowTests
{
    // The showcase in the real window: the gallery draws, a click on "More" slides the
    // drawer in over a dimmed screen, and the frame is kept for a person to look at.
    [WindowFact]
    public void The_gallery_draws_and_its_drawer_slides_in_over_a_dimmed_screen()
    {
        var script = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = script }, new WindowSettings { Title = "UI gallery test", Hidden = true, VSync = false });
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(UiGallery.SceneName);
        for (int i = 0; i < 5; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture closed = host.Window!.CaptureFrame();
        closed.SavePng(Artifacts.ScreenshotPath("ui-gallery.png"));
        RectTransform more = host.Scenes.ActiveScene.Find("Drawer")!.GetComponent<RectTransform>()!;
        RectTransform title = host.Scenes.ActiveScene.Find("Title")!.GetComponent<RectTransform>()!;
        UiRect t = title.ScreenRect;
        Assert.True(Pixels.CountBright(closed, (int)t.X, (int)t.Y, (int)t.Width, (int)t.Height) > 1000, "title text");

        script.Click(more.ScreenRect.Center, host.FrameCount + 1);
        for (int i = 0; i < 40; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture open = host.Window.CaptureFrame();
        open.SavePng(Artifacts.ScreenshotPath("ui-gallery-drawer.png"));

        UiRect drawer = host.Scenes.ActiveScene.Find("_MoreOptionPanel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(drawer.Right <= open.Width + 1 && drawer.X < open.Width - 300, $"drawer at {drawer}");
        // The dimmed background: the same pixel left of the drawer is darker than before.
        var before = closed.GetPixel(20, open.Height / 2);
        var after = open.GetPixel(20, open.Height / 2);
        Assert.True(after.R + after.G + after.B < (before.R + before.G + before.B) * 0.7, $"not dimmed: {before} -> {after}");
        Assert.True(Pixels.CountBright(open, (int)drawer.X, (int)drawer.Y, (int)drawer.Width, (int)drawer.Height) > 400, "drawer buttons' labels");
    }
}
