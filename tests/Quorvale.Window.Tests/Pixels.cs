using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests;

/// <summary>Small pixel questions the window tests ask of a captured frame.</summary>
public static class Pixels
{
    /// <summary>Pixels in the rectangle whose colour is not within tolerance of the expected one.</summary>
    public static int CountDifferent(FrameCapture frame, int x, int y, int width, int height, Pixel expected, int tolerance = 2)
    {
        int count = 0;
        for (int py = y; py < y + height; py++)
        {
            for (int px = x; px < x + width; px++)
            {
                if (!Near(frame.GetPixel(px, py), expected, tolerance))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Pixels in the rectangle whose colour differs between two frames of the same size by more than the tolerance.</summary>
    public static int CountDifferent(FrameCapture frame, int x, int y, int width, int height, FrameCapture other, int tolerance = 2)
    {
        int count = 0;
        for (int py = y; py < y + height; py++)
        {
            for (int px = x; px < x + width; px++)
            {
                if (!Near(frame.GetPixel(px, py), other.GetPixel(px, py), tolerance))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Pixels in the rectangle at least as bright as the threshold in every channel.</summary>
    public static int CountBright(FrameCapture frame, int x, int y, int width, int height, int threshold = 200)
    {
        int count = 0;
        for (int py = y; py < y + height; py++)
        {
            for (int px = x; px < x + width; px++)
            {
                Pixel c = frame.GetPixel(px, py);
                if (c.R >= threshold && c.G >= threshold && c.B >= threshold)
                {
                    count++;
                }
            }
        }
        return count;
    }

    public static bool Near(Pixel a, Pixel b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
