using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;

namespace Quorvale.Game.Tests.Support;

/// <summary>
/// A headless host for the game's tests, over the given store (an in-memory one if none).
/// The game's facades read it because it is the host in use on the test's thread.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(ProfileStore? store = null, HostOptions? options = null)
    {
        options = options?.Copy() ?? new HostOptions();
        options.Store = store ?? options.Store ?? new MemoryProfileStore();
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }

    public ProfileStore Store => Host.Store;

    public void Dispose()
    {
        // Tear the objects down so their destroy hooks run while the host is still whole.
        foreach (Scene scene in new[] { Host.Scenes.ActiveScene, Host.Scenes.Survivors })
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                SceneObject.DestroyImmediate(root);
            }
        }
        Host.Dispose();
    }
}
