using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// Smooths the drawn pose of an object that game code moves in physics steps without a
/// rigid body (rigid bodies are drawn interpolated by the renderer on their own). Steps
/// come at a fixed rate while frames do not, so the pose seen in a frame would jump by
/// whole steps; instead the renderer draws this object, and everything under it, between
/// its pose before the last step and its pose after it, by the fraction of a step that
/// has passed (one step behind, never guessing ahead). Only the drawing moves: the
/// transform itself keeps the simulated pose. An object placed by frame code (a respawn)
/// slides there over at most one step.
/// </summary>
public sealed class RenderInterpolation : Behaviour
{
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private bool _hasPrevious;

    /// <summary>The pose to draw now, interpolated with the host's physics fraction.</summary>
    public Matrix4x4 InterpolatedWorldMatrix(float fraction)
    {
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        if (_hasPrevious)
        {
            position = Vector3.Lerp(_previousPosition, position, fraction);
            rotation = Quaternion.Slerp(_previousRotation, rotation, fraction);
        }
        return Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    protected internal override void OnEnabled()
    {
        _hasPrevious = false;
    }

    protected internal override void OnComponentActivated()
    {
        base.OnComponentActivated();
        Renderer.For(Host).Register(this);
    }

    protected internal override void OnComponentDeactivated()
    {
        base.OnComponentDeactivated();
        Host.GetSystem<Renderer>()?.Unregister(this);
    }

    // Behaviours' step hooks run before the physics system moves bodies, so the pose
    // here is the one the coming step starts from.
    protected internal override void OnPhysicsStep()
    {
        _previousPosition = Transform.Position;
        _previousRotation = Transform.Rotation;
        _hasPrevious = true;
    }
}
