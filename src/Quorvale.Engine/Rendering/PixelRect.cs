namespace Quorvale.Engine.Rendering;

/// <summary>A rectangle of pixels from the top-left corner of a render target.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
