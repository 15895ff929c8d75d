using Quorvale.Engine.Input;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Content.Showcase.Physics;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>Pause, key help and rebindable keys, the same in every driving scene.</summary>
public sealed class DrivingSceneKitTests : IDisposable
{
    private readonly ProfileFile _file = new();

    public void Dispose() => _file.Dispose();

    public static TheoryData<string> DrivingScenes() => new()
    {
        PlayerCarsScene.SceneName, VehicleDemo.SceneName, VehicleShowroom.SceneName, PhysicsPlayground.SceneName,
    };

    private static void Tap(SceneRig rig, Key key)
    {
        rig.Host.Script.TapKey(key, rig.Host.FrameCount + 1);
        rig.Host.RunFrames(2);
    }

    // Escape pauses (time stops), Escape resumes; from the pause the settings open and Escape
    // returns to the card; F1 shows the keys; MENU leaves with time running again.
    [Theory]
    [MemberData(nameof(DrivingScenes))]
    public void Every_driving_scene_pauses_shows_its_keys_and_goes_back_to_the_menu(string scene)
    {
        using var rig = new SceneRig(_file.Open());
        rig.Load(scene);
        PauseMenu pause = rig.Host.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.Hint!.ActiveSelf);
        rig.Host.Advance(PauseMenu.HintSeconds + 0.5f);
        Assert.False(pause.Hint.ActiveSelf);

        Tap(rig, Key.F1);
        Assert.True(pause.HelpShown);
        Assert.Contains(pause.HelpRows, r => r.Keys.Object.ActiveSelf && r.Keys.Value == "W / ↑");
        Tap(rig, Key.F1);
        Assert.False(pause.HelpShown);

        Tap(rig, Key.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Tap(rig, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        Tap(rig, Key.Escape);
        rig.Click($"{PauseMenuLayout.CanvasName}/Pause Panel/Card/Settings");
        Assert.True(pause.SettingsPanel!.ActiveSelf);
        Tap(rig, Key.Escape);
        Assert.False(pause.SettingsPanel.ActiveSelf);
        Assert.True(pause.IsPaused);

        rig.Click($"{PauseMenuLayout.CanvasName}/Pause Panel/Card/Menu");
        rig.Host.RunFrames(3);
        Assert.Equal(MenuScene.Name, rig.Host.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    // A key bound on the settings' key tab is the key in every scene, and after a restart;
    // a key taken from another action swaps over; reset brings the defaults back.
    [Fact]
    public void A_key_rebound_on_the_key_tab_drives_sticks_and_resets()
    {
        using (var rig = new SceneRig(_file.Open()))
        {
            rig.Load(MenuScene.Name);
            rig.Click("Menu Canvas/Top Bar/Setting Back Button");
            rig.Click("Menu Canvas/Setting Panel/KEYS Tab");
            rig.Click("Menu Canvas/Setting Panel/KEYS Page/Throttle");
            Assert.True(KeyRebinder.IsCapturing(rig.Host));
            Tap(rig, Key.Escape); // gives up, and does not leave the settings
            Assert.False(KeyRebinder.IsCapturing(rig.Host));
            Assert.True(rig.Get("Menu Canvas/Setting Panel").ActiveSelf);
            Assert.Equal(Key.W, KeyBindings.Get(DriveAction.Throttle));

            rig.Click("Menu Canvas/Setting Panel/KEYS Page/Throttle");
            Tap(rig, Key.F1); // reserved: still waiting
            Tap(rig, Key.I);
            Assert.Equal(Key.I, KeyBindings.Get(DriveAction.Throttle));
            Assert.Equal("I", rig.Get<Engine.UI.Text>("Menu Canvas/Setting Panel/KEYS Page/Throttle/Label").Value);

            rig.Click("Menu Canvas/Setting Panel/KEYS Page/Nitro");
            Tap(rig, Key.Space);
            Assert.Equal((Key.Space, Key.LeftShift), (KeyBindings.Get(DriveAction.Nitro), KeyBindings.Get(DriveAction.Handbrake)));
        }
        using (var rig = new SceneRig(_file.Open()))
        {
            Assert.Equal(Key.I, KeyBindings.Get(DriveAction.Throttle));
            rig.Load(PhysicsPlayground.SceneName);
            PlaygroundDriver driver = rig.Host.FindObjectOfType<PlaygroundDriver>()!;
            rig.Host.Advance(1f);
            rig.Host.Script.Hold(Key.I);
            rig.Host.Advance(2f);
            Assert.True(driver.ForwardSpeed > 2f, $"speed {driver.ForwardSpeed}");
            rig.Host.Script.Release(Key.I);

            KeyBindings.ResetToDefaults();
            Assert.Equal((Key.W, Key.Space, Key.LeftShift), (KeyBindings.Get(DriveAction.Throttle), KeyBindings.Get(DriveAction.Handbrake), KeyBindings.Get(DriveAction.Nitro)));
        }
    }

    // Ticking the on-screen controls in the demo never takes the keyboard away.
    [Fact]
    public void The_demo_car_still_drives_from_the_keyboard_with_touch_controls_on()
    {
        using var rig = new SceneRig(_file.Open());
        rig.Load(VehicleDemo.SceneName);
        rig.Get<Engine.UI.Toggle>("Demo UI/Tuning panel/Touch controls").IsOn = true;
        var spawner = rig.Host.FindObjectOfType<Quorvale.Game.Stunts.VehicleSpawner>()!;
        spawner.SpawnCompact();
        rig.Host.Advance(1f);
        Quorvale.Game.Vehicle.VehicleControl car = spawner.Compact!.GetComponent<Quorvale.Game.Vehicle.VehicleControl>()!;
        rig.Host.Script.Hold(Key.W);
        rig.Host.Advance(2f);
        Assert.True(car.m_currentSpeed > 3f, $"speed {car.m_currentSpeed} mph");
    }

    // A gamepad drives the showroom car (the shared bindings read it), with no touch pad on.
    [Fact]
    public void A_gamepad_drives_the_showroom_car()
    {
        using var rig = new SceneRig(_file.Open());
        rig.Load(VehicleShowroom.SceneName);
        rig.Host.Advance(1f);
        Quorvale.Game.Vehicle.VehicleControl car = rig.Host.FindObjectOfType<Quorvale.Game.Vehicle.VehicleControlInput>()!.GetComponent<Quorvale.Game.Vehicle.VehicleControl>()!;
        rig.Host.Script.SetGamepad(System.Numerics.Vector2.Zero, rightTrigger: 1f);
        rig.Host.Advance(2f);
        Assert.True(car.m_currentSpeed > 3f, $"speed {car.m_currentSpeed} mph");
    }

    // The rpm dial shows only while a vehicle is in play: not before one is spawned, and not after reset.
    [Fact]
    public void The_demo_rpm_dial_shows_only_with_a_car_in_play()
    {
        using var rig = new SceneRig(_file.Open());
        rig.Load(VehicleDemo.SceneName);
        var spawner = rig.Host.FindObjectOfType<Quorvale.Game.Stunts.VehicleSpawner>()!;
        Assert.False(spawner.Tachometer!.ActiveSelf);
        rig.Click("Demo UI/Spawn panel/Spawn Sport");
        Assert.True(spawner.Tachometer.ActiveSelf);
        rig.Click("Demo UI/Tuning panel/Reset");
        Assert.False(spawner.Tachometer.ActiveSelf);
        Assert.False(spawner.stuntTextSetup!.ActiveSelf);
    }
}
