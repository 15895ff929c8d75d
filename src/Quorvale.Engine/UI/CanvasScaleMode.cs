namespace Quorvale.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale from the reference resolution to the screen (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is one pixel (times <see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,

    /// <summary>
    /// Scale by the smaller of width ratio and height ratio, so the canvas is at least the
    /// reference size in both directions: a layout made for the reference never falls off a
    /// window of another shape (a wide one gets room at the sides, a tall one below).
    /// </summary>
    Expand,
}
