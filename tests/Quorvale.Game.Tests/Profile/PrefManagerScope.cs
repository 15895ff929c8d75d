using Quorvale.Engine.Storage;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Profile;

/// <summary>Points <see cref="PrefManager.Store"/> at a store for one test and puts the previous one back on dispose.</summary>
public sealed class PrefManagerScope : IDisposable
{
    private readonly ProfileStore _previous;

    public PrefManagerScope(ProfileStore? store = null)
    {
        _previous = PrefManager.Store;
        Store = store ?? new MemoryProfileStore();
        PrefManager.Store = Store;
    }

    public ProfileStore Store { get; }

    public void Dispose()
    {
        PrefManager.Store = _previous;
        Store.Dispose();
    }
}
