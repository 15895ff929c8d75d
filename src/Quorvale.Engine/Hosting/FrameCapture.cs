using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// A rendered frame read back from the GPU: tightly packed 8-bit RGBA rows,
/// top row first (the way the frame looks on screen). Tests look at its
/// pixels; <see cref="SavePng"/> writes it for a person to look at.
/// </summary>
public sealed class FrameCapture
{
    public FrameCapture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, four bytes (R, G, B, A) each, row by row from the top.</summary>
    public byte[] Rgba { get; }

    public Pixel GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        }
        int i = ((y * Width) + x) * 4;
        return new Pixel(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Reads a PNG (or another format the native loader knows) back into a capture.</summary>
    public static unsafe FrameCapture LoadPng(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no image at {path}", path);
        }
        Image image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new IOException($"could not read image {path}");
        }
        try
        {
            return new FrameCapture(image.Width, image.Height, Pixels(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Reads a texture the GPU drew into back to memory, top row first, fully opaque: the
    /// window's frame and the renderer's off-screen images both come back through here.
    /// Needs the window's graphics context.
    /// </summary>
    internal static FrameCapture ReadBack(Texture2D texture)
    {
        Image image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            byte[] rgba = Pixels(image);
            // The frame on screen is opaque; alpha left below 255 by translucent
            // draws means nothing there and would make the PNG see-through.
            for (int i = 3; i < rgba.Length; i += 4)
            {
                rgba[i] = 255;
            }
            return new FrameCapture(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Reads the bound default framebuffer (the window's back buffer before it is
    /// presented), top row first, fully opaque. Needs the window's graphics context.
    /// </summary>
    internal static unsafe FrameCapture ReadScreen(int width, int height)
    {
        // The native read flips the rows upright and sets every alpha to 255.
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            return new FrameCapture(width, height, new ReadOnlySpan<byte>(pixels, width * height * 4).ToArray());
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    private static unsafe byte[] Pixels(Image image)
    {
        var rgba = new byte[image.Width * image.Height * 4];
        Color* colours = Raylib.LoadImageColors(image);
        try
        {
            new ReadOnlySpan<byte>(colours, rgba.Length).CopyTo(rgba);
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
        }
        return rgba;
    }

    /// <summary>Writes the frame as a PNG file, creating its folder; throws <see cref="IOException"/> when it cannot.</summary>
    public unsafe void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string fullPath = Path.GetFullPath(path);
        if (!fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            // The native writer picks the format from the extension and silently
            // writes nothing for one it does not know.
            throw new IOException($"screenshot path must end in .png: {path}");
        }
        string? folder = Path.GetDirectoryName(fullPath);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not write screenshot {fullPath}: {ex.Message}", ex);
        }
        fixed (byte* pixels = Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, fullPath))
            {
                throw new IOException($"could not write screenshot {fullPath}");
            }
        }
    }
}
