/*
 * Plays the vehicle demo in a hidden desktop window with scripted mouse and keys, and checks the
 * car's gear after each shift press. The test clicks the demo's own controls to choose the manual
 * gearbox and spawn a car, then reads the car component directly. Time passes only in Run, so an
 * input set between two Run calls is first seen by the next frame drawn.
 */
using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Window.Tests.Regression;

// Fixed fault: in the vehicle demo's window, with the manual gearbox chosen, Right and Left
// Shift did nothing. A press lasts one drawn frame, and frames without a physics step in
// them lost it.
public class VehicleDemoManualShiftWindowTests
{
    private const float Frame = 1f / 60f;

    [WindowFact]
    public void Each_shift_key_press_changes_one_gear_in_the_window()
    {
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleDemo.SceneName);
        Run(host, 40);
        Click(host, input, "Manual");
        Click(host, input, "Spawn Compact");
        VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
        VehicleControl car = spawner.Compact!.GetComponent<VehicleControl>()!;
        Assert.Equal(GearBox.Manual, car.Transmission);

        input.Hold(Key.Up);
        Run(host, 60);
        for (int gear = 1; gear <= 4; gear++)
        {
            input.Hold(Key.RightShift);
            // Holding for a single frame is the case under test. The 30 frames after release, half
            // a second of game time, leave room for physics steps before the gear is read; a press
            // lost or counted twice breaks the 1, 2, 3, 4 sequence.
            Run(host, 1);
            input.Release(Key.RightShift);
            Run(host, 30);
            Assert.Equal(gear, car.m_currentGear);
        }
        input.Hold(Key.LeftShift);
        Run(host, 1);
        input.Release(Key.LeftShift);
        Run(host, 30);
        Assert.Equal(3, car.m_currentGear);
    }

    private static void Click(DesktopHost host, ScriptedInput input, string name)
    {
        Selectable target = host.Scenes.ActiveScene.Find(o => o.Name == name)!.GetComponent<Selectable>()!;
        input.MoveMouse(target.RectTransform.ScreenRect.Center);
        // Frames run between move, press and release so that the UI meets them as separate states.
        Run(host, 2);
        input.HoldMouse(MouseButton.Left);
        Run(host, 2);
        input.ReleaseMouse(MouseButton.Left);
        Run(host, 2);
        input.MoveMouse(new Vector2(640f, 360f));
        Run(host, 10);
    }

    private static void Run(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(Frame);
        }
    }
}
