using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>
/// A text in its element's rectangle: font, size (in canvas units, the height from the
/// font's ascender to its descender), colour, alignment, word wrapping at the rectangle's
/// width and explicit line breaks. Text that does not fit overflows the rectangle rather
/// than being cut. Texts do not catch the pointer unless asked, so a label never steals
/// the click of the button under it.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private string _value = "";
    private (string Value, UiFont Font, float Size, float Width, bool Wrap, bool Fit) _laidOut;
    private float _size = 32f;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>The typeface; null uses <see cref="UiFont.Default"/> (or <see cref="UiFont.DefaultBold"/> when <see cref="Bold"/>).</summary>
    public UiFont? Font { get; set; }

    public bool Bold { get; set; }

    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Shrinks the text (never grows it) so its longest word fits the width: a word is never
    /// broken across lines. Button labels use it, where a longer translation must still read.
    /// </summary>
    public bool FitWords { get; set; }

    /// <summary>The size drawn at, as last laid out: <see cref="FontSize"/>, or less when <see cref="FitWords"/> shrank it.</summary>
    public float DrawnSize => _size;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public UiFont ResolvedFont => Font ?? (Bold ? UiFont.DefaultBold : UiFont.Default);

    /// <summary>Lines as last laid out at the element's width.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Size the text needs without wrapping: its widest line by its lines' height.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            List<TextLine> lines = TextLayout.Lines(_value, ResolvedFont, FontSize, 0f, wrap: false);
            return new Vector2(lines.Max(l => l.Width), BlockHeight(lines.Count));
        }
    }

    /// <summary>Horizontal shift in canvas units (an input field scrolls its text to keep the caret in view).</summary>
    internal float ScrollX { get; set; }

    /// <summary>Clips the text to its own rectangle (input fields).</summary>
    internal bool ClipToRect { get; set; }

    internal float BlockHeight(int lines) => BlockHeight(lines, FontSize);

    private float BlockHeight(int lines, float size) => lines <= 0 ? 0f : ((lines - 1) * size * LineSpacing) + size;

    /// <summary>Top-left of a line in the element's units, after alignment.</summary>
    internal Vector2 LineOrigin(int index, Vector2 size)
    {
        TextLine line = _lines[index];
        float block = BlockHeight(_lines.Count, _size);
        float top = (size.Y - block) * Alignment.Vertical();
        float free = size.X - line.Width;
        if (ClipToRect)
        {
            free = MathF.Max(0f, free); // a scrolled field text starts at its left edge
        }
        float x = (free * Alignment.Horizontal()) - ScrollX;
        return new Vector2(x, top + (index * _size * LineSpacing));
    }

    internal void EnsureLayout(float width)
    {
        UiFont font = ResolvedFont;
        var key = (_value, font, FontSize, width, Wrap, FitWords);
        if (_laidOut != key)
        {
            _size = FitWords && width > 0f ? FontSize * MathF.Min(1f, width / LongestWord(font)) : FontSize;
            TextLayout.Lines(_value, font, _size, width, Wrap, _lines);
            _laidOut = key;
        }
    }

    private float LongestWord(UiFont font)
    {
        float longest = 0f;
        foreach (string word in _value.Split(new[] { ' ', '\n' }, StringSplitOptions.RemoveEmptyEntries))
        {
            longest = MathF.Max(longest, TextLayout.Lines(word, font, FontSize, 0f, wrap: false)[0].Width);
        }
        // A hair of room: a word exactly as wide as the line must not wrap on rounding.
        return longest <= 0f ? 1f : longest * 1.02f;
    }

    internal override void Populate(UiDrawList list, RectTransform rect, float groupAlpha, UiRect clip)
    {
        if (_value.Length == 0 || FontSize <= 0f)
        {
            return;
        }
        Vector2 size = rect.Size;
        EnsureLayout(size.X);
        if (ClipToRect)
        {
            clip = clip.Intersect(rect.ScreenRect);
        }
        UiFont font = ResolvedFont;
        float pixelSize = _size * MathF.Abs(rect.ScaleY);
        var colour = DrawColour(groupAlpha);
        for (int i = 0; i < _lines.Count; i++)
        {
            TextLine line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            Vector2 at = rect.LocalToScreen(LineOrigin(i, size));
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = new UiRect(at.X, at.Y, line.Width * MathF.Abs(rect.ScaleX), pixelSize),
                Colour = colour,
                Text = _value,
                TextStart = line.Start,
                TextLength = line.Length,
                Font = font,
                FontSize = pixelSize,
                Clip = clip,
                Element = rect,
            });
        }
    }
}
