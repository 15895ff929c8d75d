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
        // The boot scene stays empty until the boot screens land.
        scenes.Register(Boot, _ => { });
        scenes.Register(RenderGallery.SceneName, RenderGallery.Build);
    }
}
