/*
 * Runs the shared store rules against the in-memory store.
 */
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Tests.Storage;

public sealed class MemoryProfileStoreTests : ProfileStoreContractTests
{
    protected override ProfileStore CreateStore() => new MemoryProfileStore();
}
