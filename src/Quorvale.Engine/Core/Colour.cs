using System.Globalization;
using System.Numerics;

namespace Quorvale.Engine.Core;

/// <summary>
/// A colour with float channels, 0..1 each (values above 1 are allowed for emission).
/// The engine's one colour type: UI, materials and lights all take it, so game code
/// never sees a graphics library's colour. The stored text form is six upper-case hex
/// digits RRGGBB (<see cref="ToHex"/>, <see cref="TryParseHex"/>).
/// </summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour White => new(1f, 1f, 1f);

    public static Colour Black => new(0f, 0f, 0f);

    public static Colour Clear => new(0f, 0f, 0f, 0f);

    public static Colour Gray => new(0.5f, 0.5f, 0.5f);

    public static Colour Red => new(1f, 0f, 0f);

    public static Colour Green => new(0f, 1f, 0f);

    public static Colour Blue => new(0f, 0f, 1f);

    public static Colour Yellow => new(1f, 0.92f, 0.016f);

    /// <summary>From 8-bit channels.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The same colour with another alpha.</summary>
    public Colour WithAlpha(float alpha) => this with { A = alpha };

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Colour operator *(Colour a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel as a byte, clamped to 0..255.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>Six upper-case hex digits RRGGBB; alpha is not part of the text form.</summary>
    public string ToHex() => $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}";

    /// <summary>Reads RRGGBB (or RRGGBBAA), with or without a leading '#'; false for anything else.</summary>
    public static bool TryParseHex(string? text, out Colour colour)
    {
        colour = White;
        if (text == null)
        {
            return false;
        }
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }
        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Reads a colour that must be valid (data checked when it was loaded): a text
    /// <see cref="TryParseHex"/> would refuse throws here instead of quietly becoming white.
    /// </summary>
    public static Colour ParseHex(string? text) =>
        TryParseHex(text, out Colour colour) ? colour : throw new FormatException($"'{text}' is not an RRGGBB colour");

    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
