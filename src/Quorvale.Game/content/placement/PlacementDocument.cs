namespace Quorvale.Game.Content.Placement;

/// <summary>A placement file after its checks: the objects and levels that passed them.</summary>
internal sealed record PlacementDocument(string Name, IReadOnlyList<PlacementEntry> Objects, IReadOnlyList<PlacementLevelEntry> Levels);
