using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// The smoothed centre line a track's road was built along, kept on the road object so
/// the race kit measures the cars' progress along exactly the road a player sees.
/// Points are in the track's world space, in driving order, closing on the first.
/// </summary>
public sealed class TrackLine : Component
{
    public IReadOnlyList<Vector3> Points { get; internal set; } = Array.Empty<Vector3>();

    /// <summary>Per point: whether the stretch from it to the next is dirt.</summary>
    public IReadOnlyList<bool> Dirt { get; internal set; } = Array.Empty<bool>();

    public float Width { get; internal set; }

    /// <summary>The points in world space (the placement may stand anywhere).</summary>
    public IReadOnlyList<Vector3> WorldPoints() => Points.Select(p => Transform.TransformPoint(p)).ToArray();
}
