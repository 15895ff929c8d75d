using Quorvale.Engine.Core;
using Quorvale.Game.Content.Rendering;

namespace Quorvale.Game.Content;

/// <summary>
/// Every scene the executable knows, by name; the first registered is the one a plain
/// start opens. Each content area adds its scenes here with one line.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Boot, BootScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(Ui.UiGallery.SceneName, Ui.UiGallery.Build);
        scenes.Register(RenderShowcase.SceneName, RenderShowcase.Build);
        scenes.Register(Physics.PhysicsPlayground.SceneName, Physics.PhysicsPlayground.Build);
        scenes.Register(Vehicles.VehicleShowroom.SceneName, Vehicles.VehicleShowroom.Build);
        scenes.Register(Demo.VehicleDemo.SceneName, Demo.VehicleDemo.Build);
    }
}
