using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Quorvale.Engine.UI;

/// <summary>
/// Reads what text layout needs from a TrueType file: units per em, ascender and
/// descender, and each character's advance width (through the character map and the
/// horizontal metrics). No glyph outlines are read; drawing is the backend's job. Layout
/// measures with these numbers both headless and in the window, so wrapping is the same.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    // Fonts are shared by every host (tests run hosts in parallel), so lookups must be
    // safe from any thread: a table filled once for the common characters, a concurrent
    // cache for the rest.
    private const int TableSize = 0x3000;
    private readonly float[] _table = new float[TableSize];
    private readonly ConcurrentDictionary<int, float> _advanceCache = new();

    private TrueTypeMetrics(byte[] data, int unitsPerEm, int ascender, int descender, int hmtx, int numberOfHMetrics, int cmapSubtable, int cmapFormat)
    {
        _data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        _hmtx = hmtx;
        _numberOfHMetrics = numberOfHMetrics;
        _cmapSubtable = cmapSubtable;
        _cmapFormat = cmapFormat;
        for (int cp = 0; cp < TableSize; cp++)
        {
            _table[cp] = LookUpAdvance(cp);
        }
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }

    /// <summary>Parses the file; throws <see cref="InvalidDataException"/> for anything that is not a usable TrueType font.</summary>
    public static TrueTypeMetrics Parse(byte[] data)
    {
        try
        {
            int font = 0;
            if (data.Length >= 16 && Tag(data, 0) == "ttcf")
            {
                font = (int)U32(data, 12); // first font of a collection
            }
            int numTables = U16(data, font + 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = font + 12 + (i * 16);
                int offset = (int)U32(data, rec + 8);
                switch (Tag(data, rec))
                {
                    case "head":
                        head = offset;
                        break;
                    case "hhea":
                        hhea = offset;
                        break;
                    case "hmtx":
                        hmtx = offset;
                        break;
                    case "cmap":
                        cmap = offset;
                        break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            {
                throw new InvalidDataException("missing head, hhea, hmtx or cmap table");
            }
            int unitsPerEm = U16(data, head + 18);
            int ascender = I16(data, hhea + 4);
            int descender = I16(data, hhea + 6);
            int numberOfHMetrics = U16(data, hhea + 34);
            if (unitsPerEm <= 0 || numberOfHMetrics <= 0 || ascender - descender <= 0)
            {
                throw new InvalidDataException("bad font metrics");
            }
            (int sub, int format) = FindCharacterMap(data, cmap);
            return new TrueTypeMetrics(data, unitsPerEm, ascender, descender, hmtx, numberOfHMetrics, sub, format);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException("truncated font file", ex);
        }
        catch (IndexOutOfRangeException ex)
        {
            throw new InvalidDataException("truncated font file", ex);
        }
    }

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance of a character in font units; characters without a glyph get the missing glyph's.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < TableSize)
        {
            return _table[codepoint];
        }
        return _advanceCache.GetOrAdd(codepoint, LookUpAdvance);
    }

    private float LookUpAdvance(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        int metric = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_data, _hmtx + (metric * 4));
    }

    private static (int Offset, int Format) FindCharacterMap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1;
        int bestFormat = 0;
        int bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + (i * 8);
            int platform = U16(data, rec);
            int encoding = U16(data, rec + 2);
            int offset = cmap + (int)U32(data, rec + 4);
            int format = U16(data, offset);
            // Full Unicode tables first, then the basic plane.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                bestRank = rank;
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map");
        }
        return (best, bestFormat);
    }

    private int GlyphIndex(int codepoint)
    {
        byte[] d = _data;
        int t = _cmapSubtable;
        if (_cmapFormat == 12)
        {
            long groups = U32(d, t + 12);
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) / 2;
                int g = t + 16 + (int)(mid * 12);
                long start = U32(d, g);
                long end = U32(d, g + 4);
                if (codepoint < start)
                {
                    hi = mid - 1;
                }
                else if (codepoint > end)
                {
                    lo = mid + 1;
                }
                else
                {
                    return (int)(U32(d, g + 8) + (codepoint - start));
                }
            }
            return 0;
        }
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        int segX2 = U16(d, t + 6);
        int ends = t + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = U16(d, ends + s);
            if (codepoint > end)
            {
                continue;
            }
            int start = U16(d, starts + s);
            if (codepoint < start)
            {
                return 0;
            }
            int delta = I16(d, deltas + s);
            int rangeOffset = U16(d, ranges + s);
            if (rangeOffset == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }
            int glyph = U16(d, ranges + s + rangeOffset + ((codepoint - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static string Tag(byte[] d, int at) => System.Text.Encoding.ASCII.GetString(d, at, 4);

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static int I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static long U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
