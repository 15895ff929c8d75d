namespace Quorvale.Engine.Physics;

/// <summary>How a force or torque given to a <see cref="RigidBody"/> is applied at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), applied over the step: Δv = F·dt / m.</summary>
    Force = 0,

    /// <summary>An acceleration in m/s² (rad/s²), applied over the step regardless of mass: Δv = a·dt.</summary>
    Acceleration = 1,

    /// <summary>An impulse in N·s (N·m·s), applied at once: Δv = J / m.</summary>
    Impulse = 2,

    /// <summary>A velocity change in m/s (rad/s), applied at once regardless of mass.</summary>
    VelocityChange = 3,
}
