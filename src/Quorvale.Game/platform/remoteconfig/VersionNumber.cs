using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quorvale.Game.Platform.RemoteConfig;

/// <summary>
/// A version number of two to four whole numbers separated by dots
/// (major.minor[.build[.revision]]), compared component by component as numbers,
/// so 1.0.10 is above 1.0.9. A component that is missing counts lower than any that
/// is present, so 1.2 is below 1.2.0. Anything else (letters, signs, empty parts,
/// one or five parts) is not a version number and does not parse.
/// </summary>
public readonly struct VersionNumber : IComparable<VersionNumber>, IEquatable<VersionNumber>
{
    private readonly int[] _parts;

    private VersionNumber(int[] parts) => _parts = parts;

    /// <summary>The components as written, two to four of them.</summary>
    public IReadOnlyList<int> Parts => _parts ?? Array.Empty<int>();

    public static bool TryParse(string? text, out VersionNumber version)
    {
        version = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        string[] pieces = text.Trim().Split('.');
        if (pieces.Length is < 2 or > 4)
        {
            return false;
        }
        var parts = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Digits only: int.TryParse alone would take "+1", " 1" or "1_000"-like forms.
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit)
                || !int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return false;
            }
        }
        version = new VersionNumber(parts);
        return true;
    }

    /// <summary>Parses or throws <see cref="FormatException"/>.</summary>
    public static VersionNumber Parse(string text) =>
        TryParse(text, out VersionNumber v) ? v : throw new FormatException($"'{text}' is not a version number (two to four whole numbers separated by dots).");

    public int CompareTo(VersionNumber other)
    {
        IReadOnlyList<int> a = Parts;
        IReadOnlyList<int> b = other.Parts;
        int n = Math.Max(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            // A missing component is -1: below every present one, even 0.
            int x = i < a.Count ? a[i] : -1;
            int y = i < b.Count ? b[i] : -1;
            if (x != y)
            {
                return x.CompareTo(y);
            }
        }
        return 0;
    }

    public bool Equals(VersionNumber other) => CompareTo(other) == 0;

    public override bool Equals([NotNullWhen(true)] object? obj) => obj is VersionNumber v && Equals(v);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (int p in Parts)
        {
            hash.Add(p);
        }
        return hash.ToHashCode();
    }

    public override string ToString() => string.Join('.', Parts);

    public static bool operator ==(VersionNumber a, VersionNumber b) => a.Equals(b);

    public static bool operator !=(VersionNumber a, VersionNumber b) => !a.Equals(b);

    public static bool operator <(VersionNumber a, VersionNumber b) => a.CompareTo(b) < 0;

    public static bool operator >(VersionNumber a, VersionNumber b) => a.CompareTo(b) > 0;

    public static bool operator <=(VersionNumber a, VersionNumber b) => a.CompareTo(b) <= 0;

    public static bool operator >=(VersionNumber a, VersionNumber b) => a.CompareTo(b) >= 0;
}
