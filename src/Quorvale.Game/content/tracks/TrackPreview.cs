using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// A track seen from above, painted from its own outline: ground, water, blocks, trees,
/// the road (dirt stretches in their colour) and the start line. The set-up screen shows it
/// as the track's picture, and the race's minimap slides the same picture under its dots.
/// North (+Z) is up.
/// </summary>
public sealed class TrackPreview
{
    public static readonly Colour WaterColour = new(0.16f, 0.36f, 0.58f);
    public static readonly Colour BlockColour = new(0.72f, 0.70f, 0.66f);
    public static readonly Colour TreeColour = new(0.16f, 0.34f, 0.16f);
    public static readonly Colour RoadColour = new(0.13f, 0.13f, 0.15f);
    public static readonly Colour DirtRoadColour = new(0.66f, 0.48f, 0.28f);
    public static readonly Colour StartColour = new(1f, 1f, 1f);

    private TrackPreview(UiSprite sprite, Vector2 min, float metresPerPixel)
    {
        Sprite = sprite;
        Min = min;
        MetresPerPixel = metresPerPixel;
    }

    public UiSprite Sprite { get; }

    /// <summary>The world (x, z) at the picture's bottom-left corner.</summary>
    public Vector2 Min { get; }

    public float MetresPerPixel { get; }

    /// <summary>Where a world point lies on the picture, in pixels from its top-left corner.</summary>
    public Vector2 ToPixel(Vector3 world) =>
        new((world.X - Min.X) / MetresPerPixel, Sprite.Height - ((world.Z - Min.Y) / MetresPerPixel));

    /// <summary>Paints an outline into a picture of the given size, the road fitted with a margin.</summary>
    public static TrackPreview Paint(TrackOutline outline, string name, int width = 640, int height = 400)
    {
        ArgumentNullException.ThrowIfNull(outline);
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (Vector3 p in outline.Line)
        {
            lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
        }
        if (outline.Line.Count == 0)
        {
            lo = new Vector2(-100f);
            hi = new Vector2(100f);
        }
        Vector2 centre = (lo + hi) * 0.5f;
        Vector2 span = (hi - lo) + new Vector2(80f);
        float mpp = MathF.Max(span.X / width, span.Y / height);
        Vector2 min = centre - (new Vector2(width, height) * mpp * 0.5f);

        var pixels = new Colour[width * height];
        Array.Fill(pixels, outline.Ground);
        foreach ((Vector2 c, Vector2 size) in outline.Water)
        {
            FillRect(pixels, width, height, min, mpp, c, size, WaterColour);
        }
        foreach ((Vector2 c, Vector2 size) in outline.Blocks)
        {
            FillRect(pixels, width, height, min, mpp, c, size, BlockColour);
        }
        foreach (Vector2 t in outline.Trees)
        {
            Stamp(pixels, width, height, min, mpp, t, 3f, TreeColour);
        }
        float half = MathF.Max(outline.Width * 0.5f, mpp * 1.5f);
        for (int i = 0; i < outline.Line.Count; i++)
        {
            Vector3 a = outline.Line[i];
            Vector3 b = outline.Line[(i + 1) % outline.Line.Count];
            Colour colour = outline.Dirt.Count > i && outline.Dirt[i] ? DirtRoadColour : RoadColour;
            // Stamps along the stretch close enough together that the band has no gaps.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / MathF.Max(0.5f, mpp)));
            for (int s = 0; s < steps; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)steps);
                Stamp(pixels, width, height, min, mpp, new Vector2(p.X, p.Z), half, colour);
            }
        }
        if (outline.Line.Count > 1)
        {
            Vector3 s0 = outline.Line[0];
            Stamp(pixels, width, height, min, mpp, new Vector2(s0.X, s0.Z), half * 0.9f, StartColour);
        }
        UiSprite sprite = UiSprite.Generate(name, width, height, (u, v) =>
        {
            int x = Math.Clamp((int)(u * width), 0, width - 1);
            int y = Math.Clamp((int)(v * height), 0, height - 1);
            return pixels[(y * width) + x];
        });
        return new TrackPreview(sprite, min, mpp);
    }

    // Row 0 is the picture's top, the north edge.
    private static (int X, int Y) Pixel(Vector2 world, Vector2 min, float mpp, int height) =>
        ((int)((world.X - min.X) / mpp), height - 1 - (int)((world.Y - min.Y) / mpp));

    private static void FillRect(Colour[] pixels, int width, int height, Vector2 min, float mpp, Vector2 centre, Vector2 size, Colour colour)
    {
        (int x0, int y1) = Pixel(centre - (size * 0.5f), min, mpp, height);
        (int x1, int y0) = Pixel(centre + (size * 0.5f), min, mpp, height);
        for (int y = Math.Max(0, y0); y <= Math.Min(height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
            {
                pixels[(y * width) + x] = colour;
            }
        }
    }

    private static void Stamp(Colour[] pixels, int width, int height, Vector2 min, float mpp, Vector2 centre, float radius, Colour colour)
    {
        (int cx, int cy) = Pixel(centre, min, mpp, height);
        int r = Math.Max(1, (int)MathF.Ceiling(radius / mpp));
        for (int y = Math.Max(0, cy - r); y <= Math.Min(height - 1, cy + r); y++)
        {
            for (int x = Math.Max(0, cx - r); x <= Math.Min(width - 1, cx + r); x++)
            {
                if (((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r)
                {
                    pixels[(y * width) + x] = colour;
                }
            }
        }
    }
}
