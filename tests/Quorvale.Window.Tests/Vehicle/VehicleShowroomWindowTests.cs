/*
 * Loads the vehicle showroom in a hidden window, checks the parked row by colour and then drives
 * the Sport with a scripted key. Both halves step frames of 1/60 s by hand, so simulated time does
 * not depend on the machine's speed. Count turns a colour rule into a number of matching pixels,
 * which frees the checks from exact vehicle positions.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.Vehicle;

public class VehicleShowroomWindowTests
{
    // The row of demo vehicles is drawn behind the driven Sport (the orange Super and the
    // green Pickup among them, under sky); driven for three seconds with the up arrow held,
    // the Sport leaves its spot under the chase view.
    [WindowFact]
    public void The_showroom_shows_the_parked_row_and_the_sport_drives_off()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleShowroom.SceneName);
        // One simulated second passes before the picture is taken and the start position is read.
        for (int i = 0; i < 60; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture parked = host.Window!.CaptureFrame();
        parked.SavePng(Artifacts.ScreenshotPath("vehicle-showroom-parked.png"));

        Color sky = parked.GetPixel(parked.Width / 2, 40);
        Assert.True(sky.B > sky.R + 30, $"sky {sky.R},{sky.G},{sky.B}");
        // The two gaps between channels single out orange: (230, 120, 30) passes, while a red such
        // as (200, 30, 30) fails because green must exceed blue by more than 30.
        Assert.True(Count(parked, c => c.R > 150 && c.R > c.G + 50 && c.G > c.B + 30) > 200, "no orange Super in the row");
        Assert.True(Count(parked, c => c.G > c.R + 20 && c.G > c.B + 20 && c.G > 70) > 200, "no green Pickup in the row");

        SceneObject sport = host.Find(VehicleShowroom.DrivenVehicle)!;
        float startZ = sport.Transform.Position.Z;
        input.Hold(Key.Up);
        for (int i = 0; i < 180; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture driving = host.Window!.CaptureFrame();
        driving.SavePng(Artifacts.ScreenshotPath("vehicle-showroom-driving.png"));
        Assert.True(sport.Transform.Position.Z > startZ + 10f, $"the Sport is at {sport.Transform.Position}");
        // An up vector with Y above 0.95 leans less than about 18 degrees, so a vehicle that
        // rolled over fails even if it went far enough.
        Assert.True(sport.Transform.Up.Y > 0.95f);
    }

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the frame, so a count of 200
    /// stands for roughly 800 pixels. Thresholds have to change if the step does.
    /// </summary>
    private static int Count(FrameCapture frame, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y += 2)
        {
            for (int x = 0; x < frame.Width; x += 2)
            {
                if (match(frame.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
