/*
 * Loads the full city scene through SceneRig and checks that its controller, car, map and screens
 * are wired together. The tests load the scene and run ten frames first, then reach everything
 * through GameManager.Instance, its uiManager and the host's CarControllerManager. Input goes in
 * as scripted keys or as clicks on canvas paths, so renaming an object on the gameplay canvas can
 * break a test here without any change in behaviour.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>The city scene as the menu loads it: one controller, one car, the screens it switches.</summary>
public sealed class GamePlaySceneTests
{
    [Fact]
    public void The_city_starts_with_one_player_car_on_a_spawn_point_the_map_painted_and_no_warning()
    {
        using var rig = new SceneRig();
        // Stored before the load, so the choice is there when the city starts and picks its car.
        rig.Game.Store.SetInt(PrefKeys.PlayerSelectedCar, 2);
        using LogCapture log = Log.Capture();
        // The log capture is already open, so warnings raised while the scene loads are caught as
        // well.
        rig.Load(GamePlayScene.SceneName, frames: 10);

        GameManager manager = Assert.IsType<GameManager>(GameManager.Instance);
        UIManager ui = manager.uiManager!;
        Assert.True(ui.PlayerPosition.Count >= 8);
        SceneObject car = manager.PlayerCar!;
        // The game controller and the car controller manager must agree on which car is the
        // player's, or input and locks would go to another one.
        Assert.Same(car.GetComponent<Game.Platform.CarController.CarController>(), CarControllerManager.Find(rig.Host)!.ActivePlayerVehicle);
        Assert.Single(rig.Host.FindObjectsOfType<Game.Platform.CarController.CarController>());
        // Only X and Z are compared, so the height at which the car comes to rest does not matter.
        Assert.Contains(ui.PlayerPosition, p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)) < 1f);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));

        MiniMap map = rig.Host.FindObjectOfType<MiniMap>()!;
        Assert.NotNull(map.Map!.Sprite);
        Assert.True(map.Bounds.Size.X > 900f && map.Bounds.Size.Y > 800f, $"the map spans the city: {map.Bounds.Size}");
        // The car sits in the middle of the window: the map is slid by its place on it.
        Vector2 onMap = map.ToMap(car.Transform.Position);
        // In a window 300 wide with the car at 500 on the map, the map moves to 150 - 500 = -350,
        // which puts the car at 150, the middle.
        Assert.Equal(map.Window!.SizeDelta * 0.5f - onMap, map.Map.RectTransform.AnchoredPosition);
        Assert.False(ui.whenLevel!.ActiveSelf);
        Assert.True(ui.resetBtn!.ActiveSelf);
    }

    [Fact]
    public void The_map_arrow_turns_with_the_car()
    {
        using var rig = new SceneRig();
        rig.Load(GamePlayScene.SceneName, frames: 10);
        GameManager manager = GameManager.Instance!;
        MiniMap map = rig.Host.FindObjectOfType<MiniMap>()!;
        // Columns: the car's yaw in degrees, the arrow's heading step (10° each, clockwise from north).
        foreach ((float yaw, int step) in new[] { (0f, 0), (90f, 9), (180f, 18), (270f, 27), (45f, 5) })
        {
            // The yaw is set on the physics body, and a single step must be enough for the arrow
            // to follow.
            manager.PlayerCar!.GetComponent<Engine.Physics.RigidBody>()!.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
            rig.Host.Step();
            // One step of slack is needed because 45° lies halfway between steps 4 and 5, and the
            // car may turn slightly during the frame.
            Assert.True(Math.Abs(map.ArrowIndex - step) <= 1, $"yaw {yaw}: arrow step {map.ArrowIndex}, expected {step}");
        }
    }

    [Fact]
    public void Escape_pauses_with_the_car_held_and_home_leaves_for_the_menu()
    {
        using var rig = new SceneRig();
        rig.Load(GamePlayScene.SceneName, frames: 10);
        UIManager ui = GameManager.Instance!.uiManager!;
        rig.Host.Script.TapKey(Key.Escape, rig.Host.Time.FrameCount + 1);
        rig.Host.RunFrames(3);
        Assert.True(ui.PausePanel!.ActiveSelf);
        Assert.True(CarControllerManager.Find(rig.Host)!.ControlsLocked);
        // Pausing also forces the brake button on, besides locking the controls.
        Assert.True(ui.breakBtn!.IsForced);
        Assert.False(ui.DriveControlsCanvas!.Enabled);
        Assert.False(ui.MiniMapCanvas!.Enabled);

        rig.Click(GamePlayScreens.CanvasName + "/Pause Panel/Card/Settings");
        Assert.True(ui.SettingPanel!.ActiveSelf);
        Assert.False(ui.PausePanel.ActiveSelf);
        rig.Click(GamePlayScreens.CanvasName + "/Setting Panel/Close");
        Assert.False(ui.SettingPanel.ActiveSelf);
        // Closing the settings resumes driving and does not return to the pause card, so the card
        // has to be opened again below to reach Home.
        Assert.False(CarControllerManager.Find(rig.Host)!.ControlsLocked);

        rig.Click(GamePlayScreens.CanvasName + "/Pause Button");
        rig.Click(GamePlayScreens.CanvasName + "/Pause Panel/Card/Home");
        Assert.True(ui.LoadingPanel!.ActiveSelf);
        // The loading panel is up at once, but the menu becomes the active scene only after more
        // frames, so the test waits with a limit.
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.ActiveSceneName == MenuScene.Name, 600));
    }
}
