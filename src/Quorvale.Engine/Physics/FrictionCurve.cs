using System.Runtime.CompilerServices;

namespace Quorvale.Engine.Physics;

/// <summary>
/// A tyre's grip against slip, five numbers in the order the game stores them: extremum
/// slip, extremum value, asymptote slip, asymptote value, stiffness. The curve rises
/// smoothly from 0 at zero slip to the extremum value at the extremum slip (flat on
/// arrival), falls smoothly to the asymptote value at the asymptote slip and stays there
/// beyond. <see cref="Stiffness"/> scales the whole curve. The force this gives is described on
/// <see cref="WheelCollider"/>: value × stiffness × wheel load × the world's tyre grip.
/// </summary>
public record struct FrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    /// <summary>A road tyre pulling and braking: peak at 10 % wheel slip, a locked or spinning wheel keeps three quarters.</summary>
    public static FrictionCurve DefaultForward => new(0.1f, 4f, 0.8f, 3f, 1f);

    /// <summary>A road tyre cornering: peak near 8.5° of slip angle, a full slide keeps four fifths.</summary>
    public static FrictionCurve DefaultSideways => new(0.15f, 4f, 0.6f, 3.2f, 1f);

    /// <summary>The curve's value at a slip (its magnitude; the sign does not matter), before stiffness.</summary>
    /// <remarks>Inlined: every grounded tyre reads two curves in each of its sub-steps.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!float.IsFinite(s))
        {
            return float.IsNaN(s) ? 0f : AsymptoteValue;
        }
        float es = Math.Max(ExtremumSlip, 0f);
        if (s <= es)
        {
            float t = es > 0f ? s / es : 1f;
            return ExtremumValue * t * (2f - t);
        }
        if (AsymptoteSlip <= es || s >= AsymptoteSlip)
        {
            return AsymptoteValue;
        }
        float u = (s - es) / (AsymptoteSlip - es);
        float smooth = u * u * (3f - 2f * u);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * smooth;
    }

    /// <summary>Value at slip × stiffness: the grip factor the tyre force law uses.</summary>
    public readonly float EvaluateScaled(float slip) => Evaluate(slip) * Stiffness;
}
