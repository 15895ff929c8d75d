using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Vehicle;

namespace Quorvale.Window.Tests.CarController;

/// <summary>A roster car driven on the keyboard in the real window: mid-corner, and landing off the kicker.</summary>
public class DrivingFeelWindowTests
{
    private static DesktopHost Open(ScriptedInput input, string car)
    {
        var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Store.SetInt("PlayerSelectedCar", RosterCatalog.Names.ToList().IndexOf(car));
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(PlayerCarsScene.SceneName);
        Frames(host, 60);
        return host;
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
    }

    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    // The Tourer at about 50 km/h with D held: the screenshot shows it from the chase camera
    // leaning out of a right-hand turn, front wheels turned in, on the apron by the parked roster.
    [WindowFact]
    public void A_roster_car_holds_a_keyboard_corner_on_its_tyres()
    {
        var input = new ScriptedInput();
        using DesktopHost host = Open(input, "Tourer");
        Game.Platform.CarController.CarController car = CarControllerManager.Find(host)!.ActivePlayerVehicle!;
        input.Hold(Key.W);
        for (int i = 0; i < 900 && car.ForwardSpeed < 50f / 3.6f; i++)
        {
            Frames(host, 1);
        }
        input.Release(Key.W);
        float start = Heading(car.Transform);
        input.Hold(Key.D);
        Frames(host, 70);
        host.Window!.CaptureFrame().SavePng(Artifacts.ScreenshotPath("roster-car-mid-corner.png"));

        Vector3 local = car.Transform.InverseTransformDirection(car.Body!.Velocity);
        float slip = MathF.Abs(MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg);
        Assert.True(Heading(car.Transform) - start > 20f, $"turned {Heading(car.Transform) - start:0}°");
        Assert.True(slip < 12f, $"sliding at {slip:0}°");
        Assert.True(car.Transform.Up.Y > 0.97f);
        VehicleControl model = car.Vehicle!;
        Assert.All(model.wheels, w => Assert.True(w.collider!.IsGrounded));
        Assert.True(model.wheels.First(w => w.steerable).collider!.SteerAngle > 3f);
    }

    // The Hatchback off the kicker at speed: the screenshot is the frame its wheels meet the
    // apron again, all four tyres on the road, none drawn in it, the body level above them.
    [WindowFact]
    public void A_roster_car_lands_off_the_kicker_on_its_wheels()
    {
        var input = new ScriptedInput();
        using DesktopHost host = Open(input, "Hatchback");
        Game.Platform.CarController.CarController car = CarControllerManager.Find(host)!.ActivePlayerVehicle!;
        // Lined up with the kicker (8 m to the right, its foot 84 m ahead) from far enough back to be quick.
        car.Transform.Position = new Vector3(8f, 0.05f, -40f);
        Frames(host, 30);
        input.Hold(Key.W);
        VehicleControl model = car.Vehicle!;
        bool flown = false;
        bool landed = false;
        for (int i = 0; i < 1500 && !landed; i++)
        {
            Frames(host, 1);
            bool air = model.wheels.All(w => !w.collider!.IsGrounded);
            flown |= air;
            landed = flown && car.Transform.Position.Z > 100f && model.wheels.Count(w => w.collider!.IsGrounded) >= 2;
        }
        Assert.True(landed, $"never jumped: at {car.Transform.Position}, {car.ForwardSpeed * 3.6f:0} km/h");
        Frames(host, 3);
        host.Window!.CaptureFrame().SavePng(Artifacts.ScreenshotPath("roster-car-landing.png"));

        Assert.All(model.wheels, w => Assert.True(w.tireObj!.Position.Y - w.collider!.Radius > -0.01f, $"{w.tireObj!.Object.Name} drawn in the road"));
        Frames(host, 60);
        Assert.True(car.Transform.Up.Y > 0.97f, "not back on its wheels");
        Assert.All(model.wheels, w => Assert.True(w.collider!.IsGrounded));
    }

    // The showroom's Buggy seen low from its front left, the chase camera parked: the rim
    // blur disc is clear at rest, the shocks with their yellow springs and the lower arms run
    // from the cage down to the wheel hubs, and a steering wheel stands ahead of the seat.
    [WindowFact]
    public void A_demo_buggy_shows_its_suspension_and_steering_wheel()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleShowroom.SceneName);
        Frames(host, 30);
        SceneObject buggy = host.Find("Buggy")!;
        Camera camera = Camera.GetMain(host)!;
        foreach (Behaviour b in camera.Object.Components.OfType<Behaviour>().Where(b => b is not Camera))
        {
            b.Enabled = false;
        }
        Vector3 at = buggy.Transform.Position;
        camera.Transform.Position = at + new Vector3(-3.2f, 1.1f, 3.4f);
        camera.Transform.LookAt(at + new Vector3(0f, 0.5f, 0.3f), Vector3.UnitY);
        Frames(host, 5);
        host.Window!.CaptureFrame().SavePng(Artifacts.ScreenshotPath("demo-buggy-suspension.png"));
        SceneObject pickup = host.Find("Pickup")!;
        at = pickup.Transform.Position;
        camera.Transform.Position = at + new Vector3(-3.6f, 2.2f, -4.6f);
        camera.Transform.LookAt(at + new Vector3(0f, 0.6f, -0.8f), Vector3.UnitY);
        Frames(host, 5);
        host.Window!.CaptureFrame().SavePng(Artifacts.ScreenshotPath("demo-pickup-suspension.png"));

        Assert.Equal(4, buggy.GetComponentsInChildren<SuspensionMovement>().Length);
        Assert.NotNull(buggy.GetComponent<SteeringArmControl>());
    }
}
