/*
 * Runs the shared store rules against a SQLite file in its own temporary directory, with a fixed
 * clock.
 */
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Tests.Storage;

public sealed class SqliteProfileStoreContractTests : ProfileStoreContractTests
{
    private TempDirectory? _directory;

    protected override ProfileStore CreateStore()
    {
        _directory = new TempDirectory();
        return SqliteProfileStore.Open(_directory.File("profile.db"), () => new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
    }

    public override void Dispose()
    {
        // The store closes first, since an open database file can block deleting the directory.
        base.Dispose();
        _directory?.Dispose();
    }
}
