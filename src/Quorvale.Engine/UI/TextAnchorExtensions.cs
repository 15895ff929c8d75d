namespace Quorvale.Engine.UI;

/// <summary>An anchor as fractions: 0 left / top, 0.5 centre, 1 right / bottom.</summary>
public static class TextAnchorExtensions
{
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;

    public static float Vertical(this TextAnchor a) => ((int)a / 3) * 0.5f;
}
