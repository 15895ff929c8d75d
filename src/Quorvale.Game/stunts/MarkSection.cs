using System.Numerics;

namespace Quorvale.Game.Stunts;

/// <summary>
/// One cross-section of a skid-mark strip: its centre (already lifted off the ground), the
/// ground normal, the side direction and the two edge points. Consecutive sections of a
/// strip are joined by one quad.
/// </summary>
public sealed class MarkSection
{
    public Vector3 pos;

    public Vector3 normal;

    /// <summary>Side direction in x, y, z and 1 in w.</summary>
    public Vector4 tangent;

    public Vector3 posl;

    public Vector3 posr;

    /// <summary>Absolute number of the previous section of the same strip, or -1 when this one starts a strip.</summary>
    public int lastIndex;
}
