/*
 * Drives the playground car in a hidden desktop window with scripted input and checks the result
 * twice: in scene state (car position, gate passes) and in the pixels of one captured frame. The
 * test steps the host by hand at 1/60 s, so simulated time follows the frame count and not the
 * clock.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Physics;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.Physics;

public class PhysicsPlaygroundWindowTests
{
    // Driven for four seconds with the up arrow held, the car is drawn where the camera
    // follows it (red in the middle of the frame), under sky, on its way up the course.
    [WindowFact]
    public void The_playground_car_drives_off_under_the_follow_camera()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(PhysicsPlayground.SceneName);
        // Sixty frames give one simulated second with no key held before the drive starts.
        for (int i = 0; i < 60; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        input.Hold(Key.Up);
        for (int i = 0; i < 240; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath("physics-playground-driving.png"));

        SceneObject car = host.Find("PlaygroundCar")!;
        Assert.True(car.Transform.Position.Z > 20f, $"car at {car.Transform.Position}");
        Assert.Equal(1, host.FindObjectOfType<PlaygroundGate>()!.Passes);

        Color sky = frame.GetPixel(frame.Width / 2, 150);
        Assert.True(sky.B > sky.R + 30, $"sky {sky.R},{sky.G},{sky.B}");
        int red = 0;
        // Only every second pixel is read each way, so a count of 500 stands for about 2,000 red
        // pixels.
        for (int y = frame.Height / 3; y < frame.Height * 5 / 6; y += 2)
        {
            for (int x = frame.Width / 3; x < frame.Width * 2 / 3; x += 2)
            {
                Color c = frame.GetPixel(x, y);
                // Red must be over twice both other channels: 130,60,60 counts, 130,70,60 does
                // not.
                if (c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2)
                {
                    red++;
                }
            }
        }
        Assert.True(red > 500, $"{red} red pixels of the car in the middle of the frame");
    }
}
