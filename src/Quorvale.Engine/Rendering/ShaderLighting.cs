namespace Quorvale.Engine.Rendering;

/// <summary>The ways the engine's one program lights a surface.</summary>
public enum ShaderLighting
{
    Lit = 0,
    Unlit = 1,
    Particles = 2,
}
