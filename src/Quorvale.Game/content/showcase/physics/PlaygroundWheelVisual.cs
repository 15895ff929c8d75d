using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>Puts a drawn wheel where its wheel collider says, with its steering and spin, each frame.</summary>
public sealed class PlaygroundWheelVisual : Behaviour
{
    public WheelCollider? Wheel { get; set; }

    /// <summary>Turns the drawn wheel half a turn about Y, for the wheels on the left, so their rim faces out.</summary>
    public bool Mirrored { get; set; }

    protected override void OnLateFrame()
    {
        if (Wheel == null)
        {
            return;
        }
        Wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
        Transform.Position = position;
        Transform.Rotation = Mirrored ? Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), rotation) : rotation;
    }
}
