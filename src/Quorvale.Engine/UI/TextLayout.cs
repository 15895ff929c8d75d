/*
 * Turns a string into lines stored as start, length and measured width, with positions counted in
 * the whole string. The filling overload of Lines splits at newlines and passes each paragraph to
 * Wrap when a positive limit applies; Wrap chooses the breaks and Emit trims and measures. No
 * state is kept between calls.
 */
namespace Quorvale.Engine.UI;

/// <summary>
/// Breaks text into lines: at every '\n', and, when wrapping, greedily at spaces so no
/// line is wider than the limit (a word longer than a whole line is broken between
/// characters). Spaces at a wrap point belong to neither line's width.
/// </summary>
public static class TextLayout
{
    public static List<TextLine> Lines(string text, UiFont font, float size, float maxWidth, bool wrap)
    {
        var lines = new List<TextLine>();
        Lines(text, font, size, maxWidth, wrap, lines);
        return lines;
    }

    public static void Lines(string text, UiFont font, float size, float maxWidth, bool wrap, List<TextLine> into)
    {
        into.Clear();
        int paragraph = 0;
        // Runs at least once, so empty text still gives one empty line; "a\n" gives two, the
        // second starting at 2 with length 0.
        while (true)
        {
            int end = text.IndexOf('\n', paragraph);
            int stop = end < 0 ? text.Length : end;
            if (wrap && maxWidth > 0f)
            {
                Wrap(text, paragraph, stop, font, size, maxWidth, into);
            }
            else
            {
                into.Add(new TextLine(paragraph, stop - paragraph, font.Measure(text.AsSpan(paragraph, stop - paragraph), size)));
            }
            if (end < 0)
            {
                break;
            }
            paragraph = end + 1;
        }
    }

    private static void Wrap(string text, int from, int to, UiFont font, float size, float maxWidth, List<TextLine> into)
    {
        int lineStart = from;
        int i = from;
        float width = 0f;
        int lastSpace = -1;
        while (i < to)
        {
            char c = text[i];
            float advance = font.Advance(c, size);
            if (c == ' ')
            {
                lastSpace = i;
                width += advance;
                i++;
                continue;
            }
            // The second test keeps at least one character on each line; without it, a character
            // wider than the limit would loop forever. With unit advances and a limit of 5, "abc
            // def" overflows at 'e', emits "abc" and rescans from 'd'.
            if (width + advance > maxWidth && i > lineStart)
            {
                int breakAt;
                int next;
                if (lastSpace >= lineStart)
                {
                    breakAt = lastSpace;
                    next = lastSpace + 1;
                }
                else
                {
                    breakAt = i;
                    next = i;
                }
                Emit(text, lineStart, breakAt, font, size, into);
                while (next < to && text[next] == ' ')
                {
                    next++;
                }
                lineStart = next;
                i = next;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            width += advance;
            i++;
        }
        // Also runs for an empty paragraph, so blank lines keep their place.
        Emit(text, lineStart, to, font, size, into);
    }

    private static void Emit(string text, int start, int end, UiFont font, float size, List<TextLine> into)
    {
        // Trimming before measuring keeps trailing spaces from shifting aligned text.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }
        into.Add(new TextLine(start, end - start, font.Measure(text.AsSpan(start, end - start), size)));
    }
}
