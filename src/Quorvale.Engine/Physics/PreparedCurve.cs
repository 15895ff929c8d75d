using System.Runtime.CompilerServices;

namespace Quorvale.Engine.Physics;

/// <summary>
/// A <see cref="FrictionCurve"/> made ready for the wheel solver's sub-steps: its two
/// divisions turned into multiplications by reciprocals worked out once per step, and
/// its rise and fall as clamped polynomials with one choice between them. Gives the
/// curve's own values (to rounding).
/// </summary>
internal readonly struct PreparedCurve
{
    private readonly float _extremumSlip;
    private readonly float _inverseExtremumSlip;
    private readonly float _extremumValue;
    private readonly float _asymptoteSlip;
    private readonly float _asymptoteValue;
    private readonly float _inverseFall;
    private readonly bool _falls;

    public PreparedCurve(in FrictionCurve curve)
    {
        float es = Math.Max(curve.ExtremumSlip, 0f);
        _extremumSlip = es;
        // Zero extremum slip: the rise is a step straight to the extremum value.
        _inverseExtremumSlip = es > 0f ? 1f / es : 0f;
        _extremumValue = curve.ExtremumValue;
        _asymptoteSlip = curve.AsymptoteSlip;
        _asymptoteValue = curve.AsymptoteValue;
        _falls = curve.AsymptoteSlip > es;
        _inverseFall = _falls ? 1f / (curve.AsymptoteSlip - es) : 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (s <= _extremumSlip)
        {
            float t = _inverseExtremumSlip > 0f ? s * _inverseExtremumSlip : 1f;
            return _extremumValue * t * (2f - t);
        }
        if (!_falls || !(s < _asymptoteSlip))
        {
            // Beyond the asymptote slip, and for an infinite slip; a NaN slip gives no grip.
            return float.IsNaN(s) ? 0f : _asymptoteValue;
        }
        float u = (s - _extremumSlip) * _inverseFall;
        float smooth = u * u * (3f - 2f * u);
        return _extremumValue + ((_asymptoteValue - _extremumValue) * smooth);
    }
}
