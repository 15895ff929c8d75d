using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// A coloured or sprite-textured rectangle, optionally with rounded corners and an outline,
/// and optionally only partly filled: <see cref="FillAmount"/> 0..1 shows that share of it
/// as a horizontal or vertical bar or a radial pie (loading bars, timers, gauges).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public UiSprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units (plain colour only; a sprite is drawn square).</summary>
    public float CornerRadius { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public ImageFillOrigin FillOrigin { get; set; } = ImageFillOrigin.Default;

    /// <summary>Radial fills turn clockwise on screen unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    public Colour BorderColour { get; set; } = Colour.Black;

    internal override void Populate(UiDrawList list, RectTransform rect, float groupAlpha, UiRect clip)
    {
        UiRect r = rect.ScreenRect;
        if (PreserveAspect && Sprite != null && r.Width > 0f && r.Height > 0f)
        {
            r = Fit(r, Sprite.Width / (float)Sprite.Height);
        }
        float pixelScale = MathF.Min(MathF.Abs(rect.ScaleX), MathF.Abs(rect.ScaleY));
        float radius = Sprite == null ? CornerRadius * pixelScale : 0f;
        Colour colour = DrawColour(groupAlpha);
        var uv = new UiRect(0f, 0f, 1f, 1f);
        float amount = FillMethod == ImageFillMethod.None ? 1f : _fillAmount;
        if (amount <= 0f)
        {
            DrawBorder(list, rect, r, radius, pixelScale, groupAlpha, clip);
            return;
        }
        if (FillMethod == ImageFillMethod.Radial && amount < 1f)
        {
            (Vector2[] points, Vector2[] uvs) = RadialFan(r, amount, FillOrigin, FillClockwise);
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Polygon, Rect = r, Colour = colour, Sprite = Sprite, Points = points, PointUvs = uvs, Clip = clip, Element = rect });
        }
        else
        {
            if (amount < 1f)
            {
                (r, uv) = BarFill(r, amount, FillMethod, FillOrigin);
            }
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Colour = colour, Radius = radius, Sprite = Sprite, Uv = uv, Clip = clip, Element = rect });
        }
        DrawBorder(list, rect, rect.ScreenRect, radius, pixelScale, groupAlpha, clip);
    }

    private void DrawBorder(UiDrawList list, RectTransform rect, UiRect r, float radius, float pixelScale, float groupAlpha, UiRect clip)
    {
        if (BorderWidth > 0f)
        {
            Colour c = BorderColour * StateTint;
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Border, Rect = r, Colour = c with { A = c.A * groupAlpha }, Radius = radius, LineWidth = BorderWidth * pixelScale, Clip = clip, Element = rect });
        }
    }

    /// <summary>The filled part of a bar and the matching part of the texture.</summary>
    internal static (UiRect Rect, UiRect Uv) BarFill(UiRect r, float amount, ImageFillMethod method, ImageFillOrigin origin)
    {
        if (method == ImageFillMethod.Vertical)
        {
            float h = r.Height * amount;
            return origin == ImageFillOrigin.Top
                ? (new UiRect(r.X, r.Y, r.Width, h), new UiRect(0f, 0f, 1f, amount))
                : (new UiRect(r.X, r.Bottom - h, r.Width, h), new UiRect(0f, 1f - amount, 1f, amount));
        }
        float w = r.Width * amount;
        return origin == ImageFillOrigin.Right
            ? (new UiRect(r.Right - w, r.Y, w, r.Height), new UiRect(1f - amount, 0f, amount, 1f))
            : (new UiRect(r.X, r.Y, w, r.Height), new UiRect(0f, 0f, amount, 1f));
    }

    /// <summary>
    /// The pie of a radial fill as a fan around the centre: the rectangle's boundary from the
    /// start direction through every corner inside the sweep to the end direction.
    /// </summary>
    internal static (Vector2[] Points, Vector2[] Uvs) RadialFan(UiRect r, float amount, ImageFillOrigin origin, bool clockwise)
    {
        Vector2 c = r.Center;
        float hw = r.Width * 0.5f;
        float hh = r.Height * 0.5f;
        // Screen y points down, so a growing angle turns clockwise as seen.
        float start = origin switch
        {
            ImageFillOrigin.Right => 0f,
            ImageFillOrigin.Bottom => MathF.PI * 0.5f,
            ImageFillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = amount * MathF.PI * 2f;
        float dir = clockwise ? 1f : -1f;
        var angles = new List<float> { 0f };
        foreach (Vector2 corner in new[] { new Vector2(hw, -hh), new Vector2(hw, hh), new Vector2(-hw, hh), new Vector2(-hw, -hh) })
        {
            float a = (MathF.Atan2(corner.Y, corner.X) - start) * dir;
            a = ((a % (MathF.PI * 2f)) + (MathF.PI * 2f)) % (MathF.PI * 2f);
            if (a > 0f && a < sweep)
            {
                angles.Add(a);
            }
        }
        angles.Add(sweep);
        angles.Sort();
        var points = new Vector2[angles.Count + 1];
        var uvs = new Vector2[angles.Count + 1];
        points[0] = c;
        uvs[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < angles.Count; i++)
        {
            float a = start + (angles[i] * dir);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            Vector2 p = c + (d * t);
            points[i + 1] = p;
            uvs[i + 1] = new Vector2(r.Width > 0f ? (p.X - r.X) / r.Width : 0f, r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f);
        }
        return (points, uvs);
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        float w = r.Width;
        float h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }
        return new UiRect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }
}
