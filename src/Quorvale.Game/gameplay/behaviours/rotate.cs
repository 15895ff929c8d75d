using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Gameplay.Behaviours;

#pragma warning disable CS8981, IDE1006 // The component keeps the name the scene content uses.
/// <summary>
/// Spins the rigid body on its object about the object's own up axis (turnstiles,
/// rotating obstacles). It works per physics step, never per frame, so the spin does not
/// depend on the frame rate; it spins up at <see cref="SpinUpAcceleration"/> and holds at
/// <see cref="MaxSpin"/>, also braking back to it when something hits the object and
/// speeds it up. Turning about the other axes is left to the physics.
/// </summary>
public sealed class rotate : Behaviour
{
    /// <summary>The spin it holds, in radians a second (about 67 turns a minute).</summary>
    public float MaxSpin = 7f;

    /// <summary>How fast it spins up, in radians a second per second.</summary>
    public float SpinUpAcceleration = 70f;

    private RigidBody? _body;

    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        if (_body == null)
        {
            Log.Warning($"'{Object.Name}' spins only with a rigid body on it; it has none.");
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_body is not { IsDestroyed: false, IsKinematic: false })
        {
            return;
        }
        Vector3 up = Transform.Up;
        float spin = Vector3.Dot(_body.AngularVelocity, up);
        float cap = MathF.Max(0f, MaxSpin);
        // The change this step: up toward the cap at the spin-up rate, never past it, and
        // straight back to it when the spin is beyond.
        float change = spin < cap ? MathF.Min(MathF.Max(0f, SpinUpAcceleration) * Time.FixedDeltaTime, cap - spin) : cap - spin;
        if (change != 0f)
        {
            _body.AddTorque(up * change, ForceMode.VelocityChange);
        }
    }
}
#pragma warning restore CS8981, IDE1006
