using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>One linkage arm of a <see cref="SuspensionMovement"/> rig, aimed at the hub plus an offset in its own axes.</summary>
public sealed class SuspensionLinkageProperties
{
#pragma warning disable IDE1006 // Rig field names as content sets them.
    public Transform? linkage;

    public Vector3 offset;
#pragma warning restore IDE1006
}
