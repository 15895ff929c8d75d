namespace Quorvale.Engine.Rendering.Backend;

/// <summary>Which parts of the lit program a draw needs; the full program has every lit part.</summary>
[Flags]
internal enum LitVariant
{
    /// <summary>Sun and ambient only: a matte surface, no shadow reaching it, no local light near it.</summary>
    Base = 0,

    /// <summary>Highlights and sky reflection (a material with gloss).</summary>
    Specular = 1,

    /// <summary>The shadow map (shadows on and the mesh within the shadow distance).</summary>
    Shadows = 2,

    /// <summary>Point and spot lights (one reaches the mesh).</summary>
    Lights = 4,

    /// <summary>Every lit part, chosen at run time by uniforms: the one program drawing used to have.</summary>
    Full = Specular | Shadows | Lights,

    /// <summary>No lighting at all (unlit and particle materials).</summary>
    UnlitOnly = 8,
}
