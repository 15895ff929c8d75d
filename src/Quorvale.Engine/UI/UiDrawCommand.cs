using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels, with the scissor rectangle it is clipped to. The UI
/// system fills a list of these each frame; a backend draws them in order. Headless tests
/// read the list to see what would be on screen.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public UiRect Rect { get; init; }

    public Colour Colour { get; init; }

    /// <summary>Corner radius in pixels (rects and borders).</summary>
    public float Radius { get; init; }

    /// <summary>Line width in pixels (borders).</summary>
    public float LineWidth { get; init; }

    public UiSprite? Sprite { get; init; }

    /// <summary>Part of the sprite shown, in 0..1 texture space (rects).</summary>
    public UiRect Uv { get; init; }

    /// <summary>Fan points in pixels and their texture coordinates (polygons).</summary>
    public Vector2[]? Points { get; init; }

    public Vector2[]? PointUvs { get; init; }

    /// <summary>The text of a text command is <c>Text[TextStart..TextStart+TextLength]</c>.</summary>
    public string? Text { get; init; }

    public int TextStart { get; init; }

    public int TextLength { get; init; }

    public UiFont? Font { get; init; }

    public float FontSize { get; init; }

    public UiRect Clip { get; init; }

    /// <summary>The element that drew it.</summary>
    public RectTransform? Element { get; init; }

    public string TextSlice => Text == null ? "" : Text.Substring(TextStart, TextLength);
}
