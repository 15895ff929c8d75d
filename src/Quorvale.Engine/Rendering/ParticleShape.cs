namespace Quorvale.Engine.Rendering;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the system's position, moving along +Z spread by the cone angle.</summary>
    Cone = 0,

    /// <summary>Inside a sphere of the shape radius, moving outward.</summary>
    Sphere = 1,

    /// <summary>Inside a box of the shape size, moving along +Z.</summary>
    Box = 2,
}
