/*
 * Checks the showcase gallery scene in two ways: inside a host the test steps itself, and by
 * running the game's executable to write a screenshot. The first test samples fixed pixels for sky
 * and road, projects named objects to find where the car and title should be, and reads the
 * renderer's counters. The second loads the PNG the process wrote and applies coarser checks.
 * Fixed coordinates and ScreenBox's limits assume a 1280 by 720 picture.
 */
using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Game;
using Quorvale.Game.Content.Showcase;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.Rendering;

public class RenderShowcaseTests
{
    // The showcase through the executable: sky at the top, ground below, the lit car in
    // the middle with a highlight on its paint, and a readable label.
    [WindowFact]
    public void The_gallery_renders_sky_ground_a_lit_car_with_a_highlight_and_labels()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        GameSetup.Configure(host);
        host.Open();
        host.Scenes.LoadScene(RenderShowcase.SceneName);
        // Half a second of game time, during which particles can build up for the count checked at
        // the end.
        for (int i = 0; i < 30; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath("render-showcase.png"));
        Camera cam = Camera.GetMain(host)!;
        Renderer renderer = host.GetSystem<Renderer>()!;

        Color top = frame.GetPixel(200, 3);
        Assert.True(top.B > top.R + 40, $"sky at the top: {top}");
        Color road = frame.GetPixel(640, 700);
        Assert.True(Math.Abs(road.R - road.B) < 30 && road.R < 120, $"road at the bottom: {road}");

        (int X0, int Y0, int X1, int Y1) car = ScreenBox(cam, host.Find("Body")!.GetComponent<MeshRenderer>()!.WorldBounds);
        // The box around the car also holds background, so colour decides what counts as paint.
        int paint = 0, highlight = 0;
        for (int y = car.Y0; y < car.Y1; y++)
        {
            for (int x = car.X0; x < car.X1; x++)
            {
                Color c = frame.GetPixel(x, y);
                // Red must be more than double both other channels: (180, 40, 35) counts as paint.
                // A highlight is a brighter subset, so (230, 90, 80) counts in both totals, while
                // a washed-out (255, 200, 190) counts in neither.
                if (c.R > 100 && c.R > c.G * 2 && c.R > c.B * 2)
                {
                    paint++;
                    if (c.R > 215 && c.G > 60)
                    {
                        highlight++;
                    }
                }
            }
        }
        Assert.True(paint > 3000, $"red paint pixels {paint}");
        Assert.True(highlight > 20, $"highlight pixels on the paint {highlight}");

        Vector3 title = cam.WorldToScreenPoint(host.Find("Title")!.Transform.Position);
        int letters = Pixels.CountBright(frame, (int)title.X - 150, (int)title.Y - 15, 300, 30, threshold: 180);
        Assert.True(letters > 300, $"title letters {letters}");

        // Zero batches would mean that nothing was combined; the upper limit catches a scene split
        // into too many.
        Assert.True(renderer.StaticBatchCount > 0 && renderer.StaticBatchCount < 40, $"{renderer.StaticBatchCount} static batches");
        Assert.True(renderer.Stats.ShadowCasters > 0);
        Assert.True(renderer.Stats.Particles > 20);
    }

    // --screenshot of the executable uses the same frame: the gallery written as a PNG.
    [WindowFact]
    public void The_executable_writes_a_screenshot_of_the_gallery()
    {
        string shot = Artifacts.ScreenshotPath("executable-render-showcase.png");
        // Removes the picture of an earlier run, so that the file loaded below can only come from
        // this process. A missing file is no error here.
        File.Delete(shot);
        // A new folder for each run gives the process a profile path that no other run shares.
        string profile = Path.Combine(Path.GetTempPath(), "quorvale-gallery-" + Guid.NewGuid().ToString("N"), "profile.db");
        try
        {
            var run = QuorvaleProcess.Run(["--scene", RenderShowcase.SceneName, "--screenshot", shot, "--frames", "20", "--profile", profile]);
            Assert.True(run.ExitCode == 0, run.Stderr);
            FrameCapture frame = FrameCapture.LoadPng(shot);
            Assert.Equal((1280, 720), (frame.Width, frame.Height));
            Color top = frame.GetPixel(640, 3);
            Assert.True(top.B > top.R + 40, $"sky at the top: {top}");
            // The band is 1280 by 400 pixels, 512,000 in all, so about a tenth must differ from
            // the bottom-left pixel by more than the tolerance.
            Assert.True(Pixels.CountDifferent(frame, 0, 300, 1280, 400, frame.GetPixel(0, 719), tolerance: 30) > 50_000, "the lower half is more than one flat colour");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(profile)!, recursive: true);
        }
    }

    /// <summary>
    /// Projects the eight corners of the bounds and keeps the smallest and largest screen
    /// positions, cut to the picture. A box wholly off to the right, starting at 1500, keeps that
    /// start but ends at 1279, so the caller's loop runs zero times.
    /// </summary>
    private static (int, int, int, int) ScreenBox(Camera cam, Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose minimum or maximum for X, Y and Z. For example, i = 5
            // (binary 101) gives Max.X, Min.Y, Max.Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            Vector3 p = cam.WorldToScreenPoint(corner);
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        return ((int)Math.Max(0, x0), (int)Math.Max(0, y0), (int)Math.Min(1279, x1), (int)Math.Min(719, y1));
    }
}
