namespace Quorvale.Engine.Rendering;

/// <summary>A part of the screen as fractions of its size, from the top-left corner (0, 0, 1, 1 is all of it).</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);

    /// <summary>The rectangle in whole pixels of a target, kept inside it and at least one pixel in size.</summary>
    public PixelRect ToPixels(int targetWidth, int targetHeight)
    {
        int x0 = Math.Clamp((int)MathF.Round(X * targetWidth), 0, Math.Max(0, targetWidth - 1));
        int y0 = Math.Clamp((int)MathF.Round(Y * targetHeight), 0, Math.Max(0, targetHeight - 1));
        int x1 = Math.Clamp((int)MathF.Round((X + Width) * targetWidth), x0 + 1, Math.Max(x0 + 1, targetWidth));
        int y1 = Math.Clamp((int)MathF.Round((Y + Height) * targetHeight), y0 + 1, Math.Max(y0 + 1, targetHeight));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
