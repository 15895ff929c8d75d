namespace Quorvale.Engine.Rendering;

/// <summary>Whether live particles stay where they were born or move with the system.</summary>
public enum ParticleSpace
{
    /// <summary>Left behind as the system moves (smoke trails, dirt spray).</summary>
    World = 0,

    /// <summary>Carried along with the system (exhaust flames).</summary>
    Local = 1,
}
