namespace Quorvale.Engine.UI;

public enum ImageFillMethod
{
    /// <summary>The whole image; fill amount is ignored.</summary>
    None,

    /// <summary>A bar growing from the left (or right) edge.</summary>
    Horizontal,

    /// <summary>A bar growing from the bottom (or top) edge.</summary>
    Vertical,

    /// <summary>A pie growing around the centre from the origin's direction.</summary>
    Radial,
}
