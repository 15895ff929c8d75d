namespace Quorvale.Engine.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum MaterialBlendMode
{
    /// <summary>Writes depth, ignores alpha; drawn first, nearest first.</summary>
    Opaque = 0,

    /// <summary>Blended by alpha (glass, smoke); drawn after opaque, farthest first, without writing depth.</summary>
    Transparent = 1,

    /// <summary>Added to what is behind (sparks, flames, glows); drawn with the transparents.</summary>
    Additive = 2,
}
