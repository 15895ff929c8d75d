using Quorvale.Engine.Core;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// One pixel of a captured frame, 8 bits a channel, exactly as read back: window tests
/// compare bytes with a tolerance, which a float <see cref="Colour"/> would blur.
/// </summary>
public readonly record struct Pixel(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The pixel a colour is drawn as (channels rounded to bytes).</summary>
    public static Pixel From(Colour colour) =>
        new(Colour.ToByte(colour.R), Colour.ToByte(colour.G), Colour.ToByte(colour.B), Colour.ToByte(colour.A));

    public Colour ToColour() => Colour.FromBytes(R, G, B, A);
}
