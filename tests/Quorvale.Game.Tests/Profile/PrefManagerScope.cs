using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Profile;

/// <summary>
/// A bare host over a store for one test: made on the test's thread, it is the host
/// <see cref="PrefManager"/> reads there, until it is disposed (with its store).
/// </summary>
public sealed class PrefManagerScope : IDisposable
{
    private readonly HeadlessHost _host;

    public PrefManagerScope(ProfileStore? store = null)
    {
        _host = new HeadlessHost(new HostOptions { Store = store ?? new MemoryProfileStore() });
    }

    public ProfileStore Store => _host.Store;

    public void Dispose() => _host.Dispose();
}
