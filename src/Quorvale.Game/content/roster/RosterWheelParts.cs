using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// One visual wheel's customizable parts: the rim holder, the caliper holder (its first
/// child the caliper mesh), and a tyre per wheel size with the rim scale that size takes.
/// </summary>
public sealed class RosterWheelParts
{
    public RosterWheelParts(Transform rim, Transform caliper, IReadOnlyList<(float RimRadius, SceneObject Tyre)> sizes)
    {
        Rim = rim;
        Caliper = caliper;
        Sizes = sizes;
    }

    public Transform Rim { get; }

    public Transform Caliper { get; }

    public IReadOnlyList<(float RimRadius, SceneObject Tyre)> Sizes { get; }
}
