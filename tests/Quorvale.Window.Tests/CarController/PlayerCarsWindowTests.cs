using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Content.Roster;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.CarController;

public class PlayerCarsWindowTests
{
    // The orange Stallion is driven off with the W key held and the on-screen right-steer
    // button pressed by the mouse; the screenshot shows it from the chase camera with the
    // roster parked behind, the green gas and red brake pedals bottom right, the steering
    // buttons bottom left, the dashboard buttons on the right and the speed read-out top centre.
    [WindowFact]
    public void A_roster_car_drives_on_scripted_input_under_the_on_screen_controls()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Store.SetInt("PlayerSelectedCar", RosterCatalog.Names.ToList().IndexOf("Stallion"));
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(PlayerCarsScene.SceneName);
        Frames(host, 60);

        CarControllerManager manager = CarControllerManager.Find(host)!;
        Game.Platform.CarController.CarController car = manager.ActivePlayerVehicle!;
        Assert.Equal("Stallion", car.Object.Name);
        Vector3 start = car.Transform.Position;

        DrivingControls controls = host.FindObjectOfType<DrivingControls>()!;
        RectTransform right = host.Find("SteerRight")!.GetComponent<RectTransform>()!;
        input.Hold(Key.W);
        Frames(host, 150);
        input.MoveMouse(right.ScreenRect.Center);
        input.HoldMouse(MouseButton.Left);
        Frames(host, 45);
        Assert.True(car.Inputs.Steer > 0.5f, $"steer {car.Inputs.Steer:0.00}");

        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath("player-car-driving.png"));

        Vector3 moved = car.Transform.Position - start;
        Assert.True(moved.Z > 10f, $"the Stallion is at {car.Transform.Position}");
        Assert.True(moved.X > 0.3f, "steering right should have turned it right");
        Assert.True(car.Transform.Up.Y > 0.95f);

        Color sky = frame.GetPixel(frame.Width / 2, 8);
        Assert.True(sky.B > sky.R + 30, $"sky {sky.R},{sky.G},{sky.B}");
        // The pedals and steering buttons are drawn where the layout put them.
        Assert.True(Count(frame, controls.GasButton!, c => c.G > c.R + 40 && c.G > c.B + 30) > 0.5f, "no green gas pedal");
        Assert.True(Count(frame, controls.BrakeButton!, c => c.R > c.G + 60 && c.R > c.B + 60) > 0.5f, "no red brake pedal");
        // The orange car fills part of the middle of the view.
        int orange = 0;
        for (int y = frame.Height / 4; y < frame.Height * 3 / 4; y += 2)
        {
            for (int x = frame.Width / 4; x < frame.Width * 3 / 4; x += 2)
            {
                Color c = frame.GetPixel(x, y);
                orange += c.R > 150 && c.R > c.G + 40 && c.G > c.B + 40 ? 1 : 0;
            }
        }
        Assert.True(orange > 300, $"{orange} orange samples of the Stallion");
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
    }

    /// <summary>Share of sampled pixels inside a control's rectangle that match.</summary>
    private static float Count(FrameCapture frame, Component control, Func<Color, bool> match)
    {
        UiRect r = control.Object.GetComponent<RectTransform>()!.ScreenRect;
        int hits = 0;
        int all = 0;
        for (int y = (int)(r.Y + r.Height * 0.1f); y < r.Y + r.Height * 0.9f; y += 3)
        {
            for (int x = (int)(r.X + r.Width * 0.1f); x < r.X + r.Width * 0.9f; x += 3)
            {
                all++;
                hits += match(frame.GetPixel(x, y)) ? 1 : 0;
            }
        }
        return all == 0 ? 0f : hits / (float)all;
    }
}
