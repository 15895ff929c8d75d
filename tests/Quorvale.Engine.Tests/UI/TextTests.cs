/*
 * Checks text rendering from the font up to the canvas: loading and glyph widths first, then line
 * breaking, then where and how large a label is drawn. The font and wrapping tests call UiFont and
 * TextLayout directly, with no host. The alignment and scaling tests build a label on a UiRig
 * canvas, run one frame through Settle, and read the resulting command from the draw list.
 * Expected positions are computed from the same font that drew the text, so they hold for
 * whichever system font is found.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void The_system_font_is_a_real_TrueType_face_with_proportional_widths()
    {
        UiFont font = UiFont.Default;
        Assert.False(font.IsBuiltIn);
        Assert.True(File.Exists(font.Path));
        // Proportional widths are what tell a real face from a fixed-width one, where M and i
        // would advance equally.
        Assert.True(font.Advance('M', 32f) > font.Advance('i', 32f) * 2f);
        Assert.True(font.HasGlyph('€'));
        Assert.Equal(font.Advance('A', 32f) * 2f, font.Advance('A', 64f), 3);
        // Measure is the plain sum of the advances, even for a pair such as AV that many fonts
        // kern; the wrapping test relies on this when it adds one more advance to a line's width.
        Assert.Equal(font.Measure("AV", 20f), font.Advance('A', 20f) + font.Advance('V', 20f), 3);
        Assert.False(UiFont.DefaultBold.IsBuiltIn);
        Assert.True(UiFont.DefaultBold.Advance('m', 32f) > font.Advance('m', 32f));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_a_warning()
    {
        using LogCapture log = Log.Capture();
        // The Guid keeps parallel or repeated runs from sharing a file. The file does exist, so
        // the null result comes from its contents and not from a missing path.
        string path = Path.Combine(Path.GetTempPath(), $"quorvale-not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 });
        try
        {
            Assert.Null(UiFont.Load(path));
            Assert.Single(log.Messages(LogLevel.Warning));
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Columns: text, width limit in units of the font size, expected lines.
    [Theory]
    [InlineData("Tap to continue", 100f, new[] { "Tap to continue" })]
    [InlineData("Created room, You can spawn your vehicle", 8f, new[] { "Created", "room, You", "can spawn", "your", "vehicle" })]
    [InlineData("one\ntwo  three", 100f, new[] { "one", "two  three" })]
    [InlineData("Supercalifragilistic", 4f, new[] { "Supe", "rcalif", "ragili", "stic" })]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line(string text, float widthInEms, string[] expected)
    {
        UiFont font = UiFont.Default;
        List<TextLine> lines = TextLayout.Lines(text, font, 20f, widthInEms * 20f * 0.6f, wrap: true);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        // The same limit as passed above, since 20 * 0.6 = 12 pixels per unit: a width of 4 gives
        // 48 pixels.
        float limit = widthInEms * 12f;
        // A line of one character may exceed the limit, because a line has to take at least one
        // character for the wrapping to advance. The 0.01 absorbs float rounding.
        Assert.All(lines, l => Assert.True(l.Width <= limit + 0.01f || l.Length == 1));
        // Greedy: a line broken inside a word could not have taken the next character.
        for (int i = 0; i < lines.Count - 1; i++)
        {
            // Index of the first character after this line. The loop stops before the last line,
            // so the index is always inside the text. A space or newline there means the break
            // fell between words, and the greedy check does not apply.
            int next = lines[i].Start + lines[i].Length;
            if (text[next] != ' ' && text[next] != '\n')
            {
                Assert.True(lines[i].Width + font.Advance(text[next], 20f) > limit);
            }
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_of_lines_in_the_rectangle(TextAnchor alignment, float fx, float fy)
    {
        using var rig = new UiRig();
        Text text = UiFactory.Label(rig.Canvas, "t", "100%", 40f, alignment, size: new Vector2(600f, 200f));
        rig.Settle();
        UiDrawCommand line = Assert.Single(rig.Ui.DrawList.Commands);
        float width = UiFont.Default.Measure("100%", 40f);
        // The 600 by 200 label sits in the middle of the 1920 by 1080 screen, so its left edge is
        // (1920 - 600) / 2 = 660 and its top (1080 - 200) / 2 = 440. The factors fx and fy then
        // share out the space the text leaves free: centred vertically, 440 + 160 * 0.5 = 520.
        Assert.Equal(660f + ((600f - width) * fx), line.Rect.X, 2);
        Assert.Equal(440f + ((200f - 40f) * fy), line.Rect.Y, 2);
        Assert.Equal(40f, line.FontSize);
        Assert.Same(text.RectTransform, line.Element);
    }

    [Fact]
    public void Text_scales_with_the_canvas()
    {
        using var rig = new UiRig(1280, 720);
        UiFactory.Label(rig.Canvas, "t", "00%", 48f, size: new Vector2(600f, 100f));
        rig.Settle();
        // The size follows the screen height: 48 * 720 / 1080 = 32.
        Assert.Equal(32f, Assert.Single(rig.Ui.DrawList.Commands).FontSize, 3);
    }
}
