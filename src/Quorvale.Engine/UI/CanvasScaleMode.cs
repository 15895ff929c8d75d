namespace Quorvale.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale from the reference resolution to the screen (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is one pixel (times <see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,
}
