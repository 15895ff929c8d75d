using Quorvale.Engine.Core;

namespace Quorvale.Game.Frontend;

/// <summary>
/// On each visual wheel of a roster car: the rim holder and the caliper holder the wheel
/// size scales (the caliper's first child takes the scale, so the mesh under it keeps its
/// own), and one tyre per wheel size, exactly one of them shown.
/// </summary>
public sealed class TyreCustomization : Component
{
    public Transform? Rim;

    public Transform? Cliper;

    public List<TyreStats> tyreStats = new();
}
