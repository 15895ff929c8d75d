using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// One level of a placement file: its record and the template that builds a fresh copy
/// of its objects (rooted at the origin, carrying a <see cref="PlacedLevel"/>) for every
/// start of the level.
/// </summary>
public sealed class PlacementLevel
{
    internal PlacementLevel(PlacementLevelEntry entry, Template template)
    {
        Id = entry.Id;
        Index = entry.Index;
        Label = entry.Label;
        Cash = entry.Cash;
        Time = entry.Time;
        CheckpointCount = entry.CheckpointCount;
        SpawnId = entry.SpawnId;
        Template = template;
    }

    public string Id { get; }

    /// <summary>The level's place in its file's list, counting skipped levels, so a broken level never shifts the ones after it.</summary>
    public int Index { get; }

    /// <summary>The text shown for the level ("1" unless the file gives another).</summary>
    public string Label { get; }

    public int Cash { get; }

    /// <summary>Seconds allowed.</summary>
    public int Time { get; }

    /// <summary>Checkpoints to pass; when the file does not say, the number of checkpoints placed in the level.</summary>
    public int CheckpointCount { get; }

    public string SpawnId { get; }

    public Template Template { get; }

    public override string ToString() => $"{Id} ({Label})";
}
