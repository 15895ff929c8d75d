using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Regression;

// Fixed faults, met by trying the vehicle demo as a new user: after Reset a car came back
// where it had been left (on the grass) in first gear at the rev limiter, and the manual
// gear keys did nothing.
public sealed class VehicleDemoResetAndShiftTests
{
    private static HeadlessHost Load(float frameTime = 0.02f)
    {
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = frameTime });
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleDemo.SceneName);
        host.RunFrames(3);
        return host;
    }

    private static void Click(HeadlessHost host, string name)
    {
        Selectable target = host.Scenes.ActiveScene.Find(o => o.Name == name)!.GetComponent<Selectable>()!;
        host.Script.MoveMouse(target.RectTransform.ScreenRect.Center);
        host.Step();
        host.Script.HoldMouse(MouseButton.Left);
        host.Step();
        host.Script.ReleaseMouse(MouseButton.Left);
        host.Step();
    }

    [Fact]
    public void After_reset_a_respawned_car_waits_on_its_spot_at_idle_in_first_gear()
    {
        using HeadlessHost host = Load();
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        SceneObject sport = spawner.Sport!;
        Vector3 spot = sport.Transform.Position;
        Click(host, "Spawn Sport");
        VehicleControl car = sport.GetComponent<VehicleControl>()!;
        host.Script.Hold(Key.Up);
        host.Script.Hold(Key.Right);
        host.Advance(6f);
        Assert.True(Vector3.Distance(sport.Transform.Position, spot) > 10f, $"drove only to {sport.Transform.Position}");

        // Reset with the throttle still held, then back in.
        Click(host, "Reset");
        host.Script.ReleaseAll();
        Click(host, "Spawn Sport");
        host.Advance(1.5f);

        Assert.True(Vector3.Distance(sport.Transform.Position, spot) < 1f, $"{sport.Transform.Position} against {spot}");
        Assert.Equal(0, car.m_currentGear);
        Assert.InRange(car.m_engineRPM, car.EngineOptions.IdleRPM - 1f, car.EngineOptions.IdleRPM * 1.3f);
        Assert.All(car.wheels, w => Assert.InRange(w.collider!.Rpm, -30f, 30f));
    }

    // A key press lasts one frame; a window drawing faster than the physics steps has frames
    // with no physics step in them, where a press read only in the step was lost.
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.007f)]
    public void The_manual_gear_keys_change_gear_once_a_press(float frameTime)
    {
        using HeadlessHost host = Load(frameTime);
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        Click(host, "Manual");
        Click(host, "Spawn Compact");
        VehicleControl car = spawner.Compact!.GetComponent<VehicleControl>()!;
        host.Script.Hold(Key.Up);
        host.Advance(1f);
        for (int i = 1; i <= 3; i++)
        {
            host.Script.TapKey(Key.E, host.FrameCount + 1); // the shared shift-up key, as in every driving scene
            host.Advance(0.6f);
            Assert.Equal(i, car.m_currentGear);
        }
        host.Script.TapKey(Key.Q, host.FrameCount + 1);
        host.Advance(0.6f);
        Assert.Equal(2, car.m_currentGear);
    }
}
