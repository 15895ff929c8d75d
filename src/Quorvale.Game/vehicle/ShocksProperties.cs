using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>One shock absorber of a <see cref="SuspensionMovement"/> rig: body and shaft aim at each other, the spring stretches between.</summary>
public sealed class ShocksProperties
{
    /// <summary>Extra spring stretch per metre of shock length.</summary>
    public float springScaleAdjust;

    public Transform? spring;

    public Transform? shockbody;

    public Transform? shockShaft;

    public SpringAxis springDeformAxis = SpringAxis.Y;
}
