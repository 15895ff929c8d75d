using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// On the root of a built level: the level's record from its placement file (the label
/// shown, the cash reward, the seconds allowed, the checkpoints to pass) and the spawn
/// point the car is put on when the level starts. The marker the gameplay controller
/// reads is added next to it by the level's own kind of controller.
/// </summary>
public sealed class PlacedLevel : Component
{
    public string Id { get; internal set; } = "";

    /// <summary>The level's place in its file's list (a skipped level leaves its place empty).</summary>
    public int Index { get; internal set; }

    public string Label { get; internal set; } = "";

    public int Cash { get; internal set; }

    /// <summary>Seconds allowed.</summary>
    public int Time { get; internal set; }

    public int CheckpointCount { get; internal set; }

    /// <summary>The level's spawn object, where the car starts.</summary>
    public Transform? SpawnPoint { get; internal set; }
}
