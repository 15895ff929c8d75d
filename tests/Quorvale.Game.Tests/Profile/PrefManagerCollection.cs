namespace Quorvale.Game.Tests.Profile;

/// <summary>
/// Tests that swap <see cref="Quorvale.Game.Profile.PrefManager.Store"/> join this
/// collection (with a <see cref="PrefManagerScope"/>), so they never run beside
/// one another or beside other collections while the shared store is swapped.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PrefManagerCollection
{
    public const string Name = "PrefManager store";
}
