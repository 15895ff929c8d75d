using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Coordinates are canvas units with
/// the origin at the top-left and y growing downward, like the screen.
/// <para><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's
/// rectangle (0,0 top-left, 1,1 bottom-right) that the element's corners follow; equal
/// anchors pin a point, different anchors stretch. The element's size is the anchors'
/// span plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a fraction of its own rectangle)
/// sits at the anchors' reference point plus <see cref="AnchoredPosition"/>. Scale (the
/// transform's local scale x and y) scales the element and its children about the pivot.</para>
/// <para>The UI system computes <see cref="ScreenRect"/> and <see cref="Size"/> every frame
/// before input and again before drawing; until the first layout they are empty.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, _anchorMin);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, _anchorMax);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, _pivot);
    }

    /// <summary>Offset of the pivot from the anchors' reference point (+y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span: with pinned anchors, simply the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, _sizeDelta);
    }

    /// <summary>Offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            Vector2 offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            Vector2 offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>The transform's local x and y scale.</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Size in the element's own units, as last laid out.</summary>
    public Vector2 Size => new(LocalRect.Width, LocalRect.Height);

    /// <summary>Where the element is on screen in pixels, as last laid out.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>The canvas this element was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Pins the element at a point of its parent: anchors and pivot at <paramref name="anchor"/>, offset by <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, kept <paramref name="inset"/> inside each edge.</summary>
    public RectTransform Stretch(UiPadding inset = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(inset.Left, inset.Top);
        OffsetMax = new Vector2(-inset.Right, -inset.Bottom);
        return this;
    }

    /// <summary>Anchors a strip along the top (or another edge via anchors) with a fixed height.</summary>
    public RectTransform StretchHorizontally(float top, float height, float left = 0f, float right = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(0.5f, 0f);
        SizeDelta = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) * 0.5f, top);
        return this;
    }

    /// <summary>A point on screen (pixels) in the element's own units, 0,0 at its top-left.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        new(ScaleX == 0f ? 0f : (screen.X - OriginX) / ScaleX, ScaleY == 0f ? 0f : (screen.Y - OriginY) / ScaleY);

    /// <summary>A point in the element's own units on screen, in pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => new(OriginX + (local.X * ScaleX), OriginY + (local.Y * ScaleY));

    /// <summary>True when the point (pixels) is inside the element and inside whatever clips it.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen) && ClipRect.Contains(screen);

    // ---- layout results, written by the UI system ----

    /// <summary>Rectangle in the parent's units, its top-left relative to the parent's top-left.</summary>
    internal UiRect LocalRect { get; set; }

    internal float ScaleX { get; set; } = 1f;

    internal float ScaleY { get; set; } = 1f;

    internal float OriginX { get; set; }

    internal float OriginY { get; set; }

    internal UiRect ClipRect { get; set; }

    internal float Alpha { get; set; } = 1f;

    internal bool GroupInteractable { get; set; } = true;

    internal bool GroupBlocksInput { get; set; } = true;

    /// <summary>Set by a scroll list on its content, which it moves.</summary>
    internal ScrollList? ScrollOwner { get; set; }

    /// <summary>The anchored rectangle inside a parent of the given size.</summary>
    internal UiRect ComputeAnchoredRect(Vector2 parentSize)
    {
        Vector2 a0 = _anchorMin * parentSize;
        Vector2 a1 = _anchorMax * parentSize;
        Vector2 size = Vector2.Max(Vector2.Zero, a1 - a0 + _sizeDelta);
        Vector2 pivotPoint = Vector2.Lerp(a0, a1, _pivot) + AnchoredPosition;
        Vector2 min = pivotPoint - (size * _pivot);
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Places this element's own space on screen from its parent's and its local rectangle.</summary>
    internal void ComputeScreen(float parentScaleX, float parentScaleY, float parentOriginX, float parentOriginY)
    {
        Vector3 s = Transform.LocalScale;
        UiRect r = LocalRect;
        float pivotX = _pivot.X * r.Width;
        float pivotY = _pivot.Y * r.Height;
        ScaleX = parentScaleX * s.X;
        ScaleY = parentScaleY * s.Y;
        OriginX = parentOriginX + (parentScaleX * (r.X + (pivotX * (1f - s.X))));
        OriginY = parentOriginY + (parentScaleY * (r.Y + (pivotY * (1f - s.Y))));
        ScreenRect = NormalRect(OriginX, OriginY, r.Width * ScaleX, r.Height * ScaleY);
    }

    private static UiRect NormalRect(float x, float y, float w, float h)
    {
        // A negative scale mirrors the element; keep the rectangle's width positive.
        if (w < 0f)
        {
            x += w;
            w = -w;
        }
        if (h < 0f)
        {
            y += h;
            h = -h;
        }
        return new UiRect(x, y, w, h);
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
