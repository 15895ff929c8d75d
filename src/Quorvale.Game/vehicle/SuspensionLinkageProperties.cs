using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>One linkage arm of a <see cref="SuspensionMovement"/> rig, aimed at the hub plus an offset in its own axes.</summary>
public sealed class SuspensionLinkageProperties
{
    public Transform? linkage;

    public Vector3 offset;
}
