using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// A picture for UI images, made in memory (generated gradients, icons, previews):
/// RGBA pixels, top row first. The window backend uploads it once and again after
/// <see cref="MarkChanged"/>; headless it is never uploaded.
/// </summary>
public sealed class UiSprite
{
    public UiSprite(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; change them, then call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A sprite whose pixels come from a function of (x, y) in 0..1 (centre of each pixel).</summary>
    public static UiSprite Generate(string name, int width, int height, Func<float, float, Colour> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Colour c = pixel((x + 0.5f) / width, (y + 0.5f) / height);
                int i = ((y * width) + x) * 4;
                rgba[i] = Colour.ToByte(c.R);
                rgba[i + 1] = Colour.ToByte(c.G);
                rgba[i + 2] = Colour.ToByte(c.B);
                rgba[i + 3] = Colour.ToByte(c.A);
            }
        }
        return new UiSprite(name, width, height, rgba);
    }

    /// <summary>A filled circle with a soft one-pixel edge (radio buttons, knobs, dots).</summary>
    public static UiSprite Circle(string name, int size, Colour colour) =>
        Generate(name, size, size, (u, v) =>
        {
            float d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * size;
            float edge = Math.Clamp((size * 0.5f) - d, 0f, 1f);
            return colour.WithAlpha(colour.A * edge);
        });

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static UiSprite VerticalGradient(string name, int height, Colour top, Colour bottom) =>
        Generate(name, 1, height, (_, v) => Colour.Lerp(top, bottom, v));

    public Colour GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Colour.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
