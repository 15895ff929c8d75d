using Quorvale.Engine.Core;

namespace Quorvale.Game.Frontend;

/// <summary>One wheel size: the rim's scale at that size and the tyre mesh object that goes with it.</summary>
public sealed class TyreStats
{
    public float rimRadius = 1f;

    public SceneObject? TyreObj;
}
