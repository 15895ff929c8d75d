namespace Quorvale.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, optionally rounded, optionally textured.</summary>
    Rect,

    /// <summary>The outline of a rectangle, optionally rounded.</summary>
    Border,

    /// <summary>A filled convex fan around its first point (radial fills), optionally textured.</summary>
    Polygon,

    /// <summary>One line of text, its first glyph's top-left at the rectangle's corner.</summary>
    Text,
}
