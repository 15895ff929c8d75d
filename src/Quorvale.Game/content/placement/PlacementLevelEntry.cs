namespace Quorvale.Game.Content.Placement;

/// <summary>
/// A level that passed its checks, with the objects of its template that passed theirs.
/// Its index is its place in the file's list, counting levels that were skipped.
/// </summary>
internal sealed record PlacementLevelEntry(string Id, int Index, string Label, int Cash, int Time, int CheckpointCount, string SpawnId, IReadOnlyList<PlacementEntry> Objects);
