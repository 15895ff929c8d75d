namespace Quorvale.Game.Tests.Profile;

/// <summary>Tests touching the process-wide roster cache and resource registry run in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RosterCollection
{
    public const string Name = "Roster";
}
