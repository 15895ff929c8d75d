using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Support;

/// <summary>
/// A headless host whose store is also <see cref="PrefManager.Store"/> for the test's
/// length (the previous store is put back on dispose). Tests using it join
/// <see cref="Profile.PrefManagerCollection"/>, since the facade is process-wide.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly ProfileStore _previous;

    public GameHost(ProfileStore? store = null, HostOptions? options = null)
    {
        options ??= new HostOptions();
        options.Store = store ?? options.Store ?? new MemoryProfileStore();
        Host = new HeadlessHost(options);
        _previous = PrefManager.Store;
        PrefManager.Store = Host.Store;
    }

    public HeadlessHost Host { get; }

    public ProfileStore Store => Host.Store;

    public void Dispose()
    {
        // Tear the objects down so the game's static instances let go of this host.
        foreach (Scene scene in new[] { Host.Scenes.ActiveScene, Host.Scenes.Survivors })
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                SceneObject.DestroyImmediate(root);
            }
        }
        PrefManager.Store = _previous;
        Host.Dispose();
    }
}
