/*
 * Plays the vehicle demo scene in a headless host with scripted mouse, keyboard and gamepad input,
 * and reads the results from the spawner and the cars. Each test loads a fresh scene, presses
 * panel buttons by object name to spawn a car or change a setting, then advances simulated time so
 * that physics can act. Input that is held stays held across later steps until it is released or
 * replaced, and several tests rely on that to drive.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Content;

public class VehicleDemoTests
{
    /// <summary>
    /// Frames last a fixed 0.02 s, so a test that advances 0.5 s runs about 25 of them. Three
    /// frames pass before the host is handed over, and the caller disposes it.
    /// </summary>
    private static HeadlessHost Load()
    {
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleDemo.SceneName);
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Spreads one click over three steps: the pointer arrives, the button goes down, the button
    /// comes up. Each state gets a frame of its own, so the UI can see hover, press and release in
    /// turn.
    /// </summary>
    private static void Click(HeadlessHost host, string buttonName)
    {
        Selectable target = host.Scenes.ActiveScene.Find(o => o.Name == buttonName)!.GetComponent<Selectable>()!;
        Vector2 at = target.RectTransform.ScreenRect.Center;
        host.Script.MoveMouse(at);
        host.Step();
        host.Script.HoldMouse(MouseButton.Left);
        host.Step();
        host.Script.ReleaseMouse(MouseButton.Left);
        host.Step();
    }

    [Fact]
    public void TheSceneOpensOnTheOverviewWithTheDronesRacingAndEveryVehicleWaiting()
    {
        using HeadlessHost host = Load();
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        Assert.Same(spawner.levelViewCam!.GetComponent<Camera>(), Camera.GetMain(host));
        // The cars already exist in the scene, switched off; spawning activates one of them.
        Assert.All(spawner.Vehicles, v => Assert.False(v!.ActiveSelf));
        Assert.Equal(VehicleDemo.DroneModels.Count, spawner.droneControls.Length);
        Assert.All(spawner.droneControls, d => Assert.True(d.Object.ActiveInHierarchy));
        Assert.False(spawner.stuntTextSetup!.ActiveSelf);
        // One mark layer per surface is a rule the drift test depends on, as it picks the asphalt
        // layer with Single.
        Assert.Single(host.FindObjectsOfType<SkidMarkMeshGenerator>(), l => l.markType == MarkType.Asphalt);
        Assert.Single(host.FindObjectsOfType<SkidMarkMeshGenerator>(), l => l.markType == MarkType.Dirt);
        host.Advance(3f);
        // Speed is read after three seconds, which shows that the drones drive and aren't merely
        // active.
        Assert.All(spawner.droneControls, d => Assert.True(d.vehicle!.m_currentSpeed > 10f));
    }

    // A click on a spawn button brings the car into play under the chase camera; held
    // throttle, steering and handbrake on the skid pad make it slide, laying black marks
    // on the asphalt layer with smoke at the wheels.
    [Fact]
    public void ASpawnedCarDriftingOnTheSkidPadLaysMarksAndSmokes()
    {
        using HeadlessHost host = Load();
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        Click(host, "Spawn Sport");
        SceneObject sport = spawner.Sport!;
        Assert.True(sport.ActiveSelf);
        Assert.Same(spawner.playerCam!.GetComponent<Camera>(), Camera.GetMain(host));
        Assert.True(spawner.Tachometer!.ActiveSelf);
        Assert.True(spawner.stuntTextSetup!.ActiveSelf);
        // With touch controls off, a spawn shows the tachometer and hides the pad; the touch test
        // below expects the reverse.
        Assert.False(spawner.mobileInputObj!.ActiveSelf);

        host.Advance(0.5f);
        // Throttle goes down first and is never released, so the car has two seconds to gain speed
        // before the steering and handbrake join in. Pulling the handbrake at a standstill would
        // give no slide to leave marks.
        host.Script.Hold(Key.Up);
        host.Advance(2f);
        host.Script.Hold(Key.Right);
        host.Script.Hold(Key.Space);
        host.Advance(0.6f);
        // Only the handbrake is let go. Throttle and right steering stay held for the last 0.6 s,
        // which keeps the car turning under power.
        host.Script.Release(Key.Space);
        host.Advance(0.6f);

        SkidMarkMeshGenerator asphalt = host.FindObjectsOfType<SkidMarkMeshGenerator>().Single(l => l.markType == MarkType.Asphalt);
        Assert.True(asphalt.numMarks > 20, $"{asphalt.numMarks} sections");
        Assert.True(asphalt.MarkMesh!.VertexCount > 40);
        VehicleSkidMarks[] wheels = sport.GetComponentsInChildren<VehicleSkidMarks>();
        Assert.Equal(4, wheels.Length);
        // The pattern also rejects a wheel without a smoke system, so a null there counts as no
        // smoke. One smoking wheel is enough.
        Assert.Contains(wheels, w => w.SmokeParticles is { ParticleCount: > 0 });
        // The chase camera follows the car it drives.
        Assert.Same(sport.Transform, spawner.playerCam.GetComponent<VehicleCameraControl>()!.playerCar);
    }

    // With the touch controls switched on, the pad's gas button held down with the mouse drives the car.
    [Fact]
    public void TheTouchPadDrivesTheSpawnedCarWithTheMouse()
    {
        using HeadlessHost host = Load();
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        // The control mode is chosen before the spawn, so the car must come up already set to
        // mobile input.
        Click(host, "Touch controls");
        Click(host, "Spawn Buggy");
        Assert.True(spawner.isMobileInput);
        Assert.True(spawner.mobileInputObj!.ActiveSelf);
        Assert.False(spawner.Tachometer!.ActiveSelf);
        VehicleControl buggy = spawner.Buggy!.GetComponent<VehicleControl>()!;
        Assert.Equal(Controls.Mobile, buggy.GetComponent<VehicleControlInput>()!.ControlType);

        Selectable gas = host.Scenes.ActiveScene.Find(o => o.Name == "Throttle")!.GetComponent<Selectable>()!;
        // The pointer rests on the gas button for one step before the press, and then stays down
        // for the whole three seconds.
        host.Script.MoveMouse(gas.RectTransform.ScreenRect.Center);
        host.Step();
        host.Script.HoldMouse(MouseButton.Left);
        host.Advance(3f);
        Assert.True(buggy.m_currentSpeed > 10f, $"{buggy.m_currentSpeed} mph");
        host.Script.ReleaseMouse(MouseButton.Left);
        host.Step();
        Assert.Equal(0f, spawner.mobileInputObj.GetComponent<MobileControls>()!.a1);
    }

    // A gamepad works the same pad: right trigger to accelerate, the stick to steer.
    [Fact]
    public void AGamepadDrivesThroughTheTouchPad()
    {
        using HeadlessHost host = Load();
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        Click(host, "Touch controls");
        Click(host, "Spawn Compact");
        VehicleControl compact = spawner.Compact!.GetComponent<VehicleControl>()!;
        MobileControls pad = spawner.mobileInputObj!.GetComponent<MobileControls>()!;
        // The script keeps this gamepad state until the next call, so one call drives the full two
        // seconds.
        host.Script.SetGamepad(new Vector2(0.9f, 0f), rightTrigger: 1f);
        host.Advance(2f);
        Assert.Equal(1f, pad.a1);
        Assert.Equal(1f, pad.s1);
        Assert.True(compact.m_currentSpeed > 5f, $"{compact.m_currentSpeed} mph");
        // The bound is strict, so a raw stick value of 0.9 passed straight through would fail.
        Assert.True(compact.steerInput > 0.9f);
        // The trigger is left to its default here, so this one call lets go of both stick and
        // trigger.
        host.Script.SetGamepad(Vector2.Zero);
        host.Step();
        Assert.Equal(0f, pad.a1);
        Assert.Equal(0f, pad.s1);
    }

    // The handling buttons go through the spawner; reset puts every car away again.
    [Fact]
    public void HandlingChoicesAndResetWorkFromThePanel()
    {
        using HeadlessHost host = Load();
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        using LogCapture log = Log.Capture();
        Click(host, "Spawn Coupe");
        Click(host, "Drift");
        // One car is in play, yet the choice must reach the whole list, including cars that are
        // still switched off. A car spawned later then has the same handling.
        Assert.All(spawner.Vehicles, v => Assert.Equal(Handling.Drift, v!.GetComponent<VehicleControl>()!.CarHandlingType));
        Assert.Contains(VehicleSpawner.DriftMessage, log.Messages(LogLevel.Info));
        Click(host, "Reset");
        Assert.All(spawner.Vehicles, v => Assert.False(v!.ActiveSelf));
        // Reset must also give the view back to the overview camera, as at scene start.
        Assert.Same(spawner.levelViewCam!.GetComponent<Camera>(), Camera.GetMain(host));
    }
}
