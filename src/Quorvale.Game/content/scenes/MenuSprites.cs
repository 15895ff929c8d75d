/*
 * Draws the menu's icons from formulas, so no image files are needed for them. Each sprite is a
 * static field, made once when the class is first used and shared from then on. UiSprite.Generate
 * asks a function for the colour at a point (u, v) between 0 and 1; Icon wraps this for plain
 * white shapes and shifts the coordinates so that 0 is the centre. Segment and Distance supply the
 * geometry for strokes and rings, and Stripes draws the flags.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Content.Scenes;

/// <summary>The menu's icons, drawn in memory once: gear, back arrow, drawer open and close, tick, radio marks and language flags.</summary>
public static class MenuSprites
{
    /// <summary>
    /// Side of the square icons in pixels. Shapes are given as fractions of it: a bar 0.1 thick
    /// comes to about 6 pixels.
    /// </summary>
    private const int Size = 64;

    public static readonly UiSprite Gear = Icon("gear", (x, y) =>
    {
        float r = MathF.Sqrt((x * x) + (y * y));
        float angle = MathF.Atan2(y, x);
        // The cosine of eight times the angle peaks eight times per turn, giving eight teeth. At
        // angle 0 it is 1 and the rim reaches 0.42; at an eighth of pi it is -1 and the rim drops
        // to 0.34.
        float tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.42f : 0.34f;
        return r < tooth && r > 0.14f;
    });

    public static readonly UiSprite Undo = Icon("undo", (x, y) =>
    {
        // A triangle with its tip at x = -0.42, widening to a half height of about 0.41 at x =
        // -0.05. The shaft starts at -0.1, inside the head, so no gap shows between them.
        bool head = x < -0.05f && x > -0.42f && MathF.Abs(y) < (x + 0.42f) * 1.1f;
        bool shaft = x >= -0.1f && x < 0.38f && MathF.Abs(y) < 0.09f;
        return head || shaft;
    });

    public static readonly UiSprite DrawerClosed = Icon("drawer closed", (x, y) =>
        MathF.Abs(x) < 0.36f && (MathF.Abs(y) < 0.05f || MathF.Abs(y - 0.22f) < 0.05f || MathF.Abs(y + 0.22f) < 0.05f));

    /// <summary>
    /// Two diagonal strokes forming a cross, cut off by the square of half side 0.36.
    /// </summary>
    public static readonly UiSprite DrawerOpen = Icon("drawer open", (x, y) =>
        MathF.Abs(x) < 0.36f && MathF.Abs(y) < 0.36f && (MathF.Abs(x - y) < 0.08f || MathF.Abs(x + y) < 0.08f));

    /// <summary>
    /// Y runs down, so the short stroke falls to (-0.1, 0.24) and the long one rises from that same
    /// point, which joins them without a gap.
    /// </summary>
    public static readonly UiSprite Tick = Icon("tick", (x, y) =>
        Segment(x, y, -0.32f, 0.02f, -0.1f, 0.24f) < 0.07f || Segment(x, y, -0.1f, 0.24f, 0.34f, -0.26f) < 0.07f);

    public static readonly UiSprite RadioOn = UiSprite.Generate("radio on", Size, Size, (u, v) =>
    {
        // Generate passes uncentred coordinates here, so Distance does the centring.
        float r = Distance(u, v);
        return r < 0.2f ? Colour.White : r < 0.46f && r > 0.36f ? Colour.White : Colour.Clear;
    });

    public static readonly UiSprite RadioOff = UiSprite.Generate("radio off", Size, Size, (u, v) =>
    {
        float r = Distance(u, v);
        return r < 0.46f && r > 0.36f ? new Colour(0.7f, 0.7f, 0.75f) : Colour.Clear;
    });

    /// <summary>A ring for the upgrade level dials (drawn filled part by part with a radial fill).</summary>
    public static readonly UiSprite Ring = UiSprite.Generate("ring", 128, 128, (u, v) =>
    {
        float r = Distance(u, v);
        // Each factor climbs from 0 to 1 across 1/128, one pixel, which smooths both rims. At r =
        // 0.476 the outer factor is 0.004 * 128, about 0.5, so that pixel is half transparent.
        float edge = Math.Clamp((0.48f - r) * 128f, 0f, 1f) * Math.Clamp((r - 0.38f) * 128f, 0f, 1f);
        return Colour.White.WithAlpha(edge);
    });

    public static readonly UiSprite Padlock = Icon("padlock", (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.3f && y > -0.04f && y < 0.38f;
        float r = MathF.Sqrt((x * x) + ((y + 0.06f) * (y + 0.06f)));
        // Only the part of the ring above the body's top edge at -0.04 is kept, so the shackle
        // becomes an arch standing on the body.
        bool shackle = y < -0.04f && r < 0.24f && r > 0.14f;
        bool keyhole = MathF.Abs(x) < 0.05f && y > 0.1f && y < 0.26f;
        return (body && !keyhole) || shackle;
    });

    public static readonly UiSprite ChevronLeft = Icon("chevron left", (x, y) =>
        Segment(x, y, 0.14f, -0.3f, -0.14f, 0f) < 0.07f || Segment(x, y, -0.14f, 0f, 0.14f, 0.3f) < 0.07f);

    public static readonly UiSprite ChevronRight = Icon("chevron right", (x, y) =>
        Segment(x, y, -0.14f, -0.3f, 0.14f, 0f) < 0.07f || Segment(x, y, 0.14f, 0f, -0.14f, 0.3f) < 0.07f);

    /// <summary>A play triangle: the rewarded video's mark.</summary>
    public static readonly UiSprite Play = Icon("play", (x, y) => x > -0.24f && x < 0.3f && MathF.Abs(y) < (0.3f - x) * 0.55f);

    /// <summary>Language flags as stripes (name, stripe colours, vertical stripes?), in flag order.</summary>
    public static readonly IReadOnlyList<(string Language, UiSprite Flag)> Flags = new[]
    {
        ("English", Stripes("flag en", false, new Colour(0.0f, 0.2f, 0.5f), Colour.White, new Colour(0.8f, 0.1f, 0.15f))),
        ("Deutsch", Stripes("flag de", false, Colour.Black, new Colour(0.85f, 0f, 0f), new Colour(1f, 0.8f, 0f))),
        ("Français", Stripes("flag fr", true, new Colour(0f, 0.14f, 0.58f), Colour.White, new Colour(0.93f, 0.16f, 0.22f))),
        ("Español", Stripes("flag es", false, new Colour(0.67f, 0.08f, 0.11f), new Colour(0.95f, 0.75f, 0f), new Colour(0.67f, 0.08f, 0.11f))),
        ("Italiano", Stripes("flag it", true, new Colour(0f, 0.57f, 0.27f), Colour.White, new Colour(0.81f, 0.17f, 0.22f))),
        ("Português", Stripes("flag pt", true, new Colour(0f, 0.4f, 0f), new Colour(0f, 0.4f, 0f), new Colour(1f, 0f, 0f))),
    };

    // Distance from (x, y) to the segment from (ax, ay) to (bx, by).
    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax;
        float dy = by - ay;
        // Position of the nearest point along the segment, 0 at the first end and 1 at the second.
        // The clamp stops strokes at their ends instead of running on as endless lines. The two
        // ends must differ, or this divides zero by zero.
        float t = Math.Clamp((((x - ax) * dx) + ((y - ay) * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        float px = ax + (t * dx) - x;
        float py = ay + (t * dy) - y;
        return MathF.Sqrt((px * px) + (py * py));
    }

    private static float Distance(float u, float v) => MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)));

    // A white shape on a clear ground, from a test on centred coordinates -0.5..0.5 (y down).
    private static UiSprite Icon(string name, Func<float, float, bool> inside) =>
        UiSprite.Generate(name, Size, Size, (u, v) => inside(u - 0.5f, v - 0.5f) ? Colour.White : Colour.Clear);

    /// <summary>
    /// Three equal bands, left to right when vertical, otherwise top to bottom. Passing one colour
    /// twice makes a double band, as the Portuguese flag does with two thirds green and one third
    /// red.
    /// </summary>
    private static UiSprite Stripes(string name, bool vertical, Colour a, Colour b, Colour c) =>
        UiSprite.Generate(name, 48, 32, (u, v) =>
        {
            float t = vertical ? u : v;
            return t < 1f / 3f ? a : t < 2f / 3f ? b : c;
        });
}
