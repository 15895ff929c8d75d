using Quorvale.Engine.Core;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Content.Showcase.Physics;
using Quorvale.Game.Content.Showcase.Ui;

namespace Quorvale.Game.Content;

/// <summary>
/// Every scene the executable knows, by name; the first registered is the one a plain
/// start opens. The game's own scenes come first, then the showcase and test scenes.
/// Each content area adds its scenes here with one line.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Boot, BootScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(GamePlayScene.SceneName, GamePlayScene.Build);
        Tracks.RaceTracks.RegisterScenes(scenes);
        scenes.Register(Multiplayer.MultiplayerScene.SceneName, Multiplayer.MultiplayerScene.Build);
        scenes.Register(UiGallery.SceneName, UiGallery.Build);
        scenes.Register(RenderShowcase.SceneName, RenderShowcase.Build);
        scenes.Register(PhysicsPlayground.SceneName, PhysicsPlayground.Build);
        scenes.Register(VehicleShowroom.SceneName, VehicleShowroom.Build);
        scenes.Register(VehicleDemo.SceneName, VehicleDemo.Build);
        scenes.Register(PlayerCarsScene.SceneName, PlayerCarsScene.Build);
    }
}
