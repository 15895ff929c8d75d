using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// A typeface for UI text. <see cref="Default"/> is a TrueType font found on the system
/// (DejaVu Sans on Debian, then other common sans faces), falling back to the backend's
/// built-in bitmap font when none exists. A font size is the pixel height from the font's
/// ascender to its descender, which is how the window backend scales glyphs, so measured
/// and drawn text agree. Fonts are content shared by every host, so they are process-wide.
/// </summary>
public sealed class UiFont
{
    /// <summary>Advance of every character of the built-in font, as a fraction of the size.</summary>
    private const float BuiltInAdvance = 0.6f;

    private static readonly Lazy<UiFont> LazyDefault = new(() => FindSystemFont(bold: false));
    private static readonly Lazy<UiFont> LazyBold = new(() => FindSystemFont(bold: true));
    private static readonly Lazy<int[]> LazyCodepoints = new(BuildCodepoints);

    private readonly TrueTypeMetrics? _metrics;
    private readonly float _ascentFraction;
    private readonly float _unitsToSize;

    private UiFont(string name, string? path, TrueTypeMetrics? metrics)
    {
        Name = name;
        Path = path;
        _metrics = metrics;
        if (metrics != null)
        {
            float span = metrics.Ascender - metrics.Descender;
            _ascentFraction = metrics.Ascender / span;
            _unitsToSize = 1f / span;
        }
        else
        {
            _ascentFraction = 0.8f;
        }
    }

    /// <summary>The backend's own bitmap font: always there, ASCII only, fixed advance.</summary>
    public static UiFont BuiltIn { get; } = new("built-in", null, null);

    /// <summary>The system's regular sans face, or <see cref="BuiltIn"/>.</summary>
    public static UiFont Default => LazyDefault.Value;

    /// <summary>The system's bold sans face, or <see cref="Default"/>.</summary>
    public static UiFont DefaultBold => LazyBold.Value;

    /// <summary>Where the system's fonts are looked for, in order of preference.</summary>
    public static IReadOnlyList<string> SearchPaths(bool bold) => bold
        ? new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
            @"C:\Windows\Fonts\segoeuib.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
        }
        : new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            @"C:\Windows\Fonts\segoeui.ttf",
            @"C:\Windows\Fonts\arial.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
        };

    /// <summary>
    /// The characters the window backend puts in a font's atlas: ASCII, Latin-1, Latin
    /// Extended-A and the symbols the game's texts use (€, arrows, stars, ticks, bullets).
    /// Others draw as the font's missing-glyph mark.
    /// </summary>
    public static IReadOnlyList<int> Codepoints => LazyCodepoints.Value;

    public string Name { get; }

    /// <summary>The TrueType file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => _metrics == null;

    /// <summary>Loads a TrueType file; null (with a warning) when it cannot be read or parsed.</summary>
    public static UiFont? Load(string path)
    {
        try
        {
            byte[] data = File.ReadAllBytes(path);
            TrueTypeMetrics metrics = TrueTypeMetrics.Parse(data);
            return new UiFont(System.IO.Path.GetFileNameWithoutExtension(path), path, metrics);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"font {path} could not be used: {ex.Message}");
            return null;
        }
    }

    /// <summary>Horizontal advance of one character at a size, in the same units as the size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (_metrics == null)
        {
            return BuiltInAdvance * size;
        }
        return _metrics.Advance(codepoint) * _unitsToSize * size;
    }

    /// <summary>Width of a run of text on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            width += Advance(cp, size);
        }
        return width;
    }

    /// <summary>Distance from the top of a line to its baseline at a size.</summary>
    public float Ascent(float size) => _ascentFraction * size;

    public bool HasGlyph(int codepoint) => _metrics?.HasGlyph(codepoint) ?? codepoint is >= 32 and < 127;

    public override string ToString() => Path == null ? Name : $"{Name} ({Path})";

    private static UiFont FindSystemFont(bool bold)
    {
        foreach (string path in SearchPaths(bold))
        {
            if (File.Exists(path) && Load(path) is { } font)
            {
                return font;
            }
        }
        if (bold)
        {
            return Default;
        }
        Log.Warning("No TrueType font was found on this system; UI text uses the built-in font.");
        return BuiltIn;
    }

    private static int[] BuildCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            set.Add(c);
        }
        foreach (char c in "€£¥–—‘’‚“”„•…‰′″‹›←↑→↓↔★☆✓✔✕✖♥♪⚙⏸▶◀▲▼●○■□")
        {
            set.Add(c);
        }
        return set.ToArray();
    }
}
