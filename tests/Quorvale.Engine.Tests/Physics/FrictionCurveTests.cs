/*
 * Pins the friction curve's output at chosen slips, its shape on both sides of the peak, and its
 * results for degenerate or non-finite input. Each test builds a curve directly, with no host or
 * physics step.
 */
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

public class FrictionCurveTests
{
    // The grip preset's forward curve: extremum (0.1, 4), asymptote (1, 2), stiffness 1.
    // Columns: slip, expected value.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 3f)] // rising, concave: 4 × 0.5 × (2 − 0.5)
    [InlineData(0.1f, 4f)] // extremum
    [InlineData(-0.1f, 4f)] // only the size of the slip counts
    [InlineData(0.55f, 3f)] // halfway down the fall, smoothed
    [InlineData(1f, 2f)] // asymptote
    [InlineData(5f, 2f)] // flat beyond
    public void GripCurveValuesAtSlips(float slip, float expected)
    {
        var curve = new FrictionCurve(0.1f, 4f, 1f, 2f, 1f);
        Assert.Equal(expected, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void CurveRisesToItsPeakThenFallsAndStiffnessScalesIt()
    {
        // Both comparisons are strict, so a flat stretch in either range fails. The samples run
        // from 0 to the peak at 0.5, then from there to the asymptote at 0.7.
        var curve = new FrictionCurve(0.5f, 2f, 0.7f, 0.7f, 0.04f);
        float[] rising = Enumerable.Range(0, 11).Select(i => curve.Evaluate(i * 0.05f)).ToArray();
        Assert.True(rising.Zip(rising.Skip(1)).All(p => p.Second > p.First));
        float[] falling = Enumerable.Range(0, 11).Select(i => curve.Evaluate(0.5f + i * 0.02f)).ToArray();
        Assert.True(falling.Zip(falling.Skip(1)).All(p => p.Second < p.First));
        Assert.Equal(2f * 0.04f, curve.EvaluateScaled(0.5f), 5);
        Assert.Equal(0.7f * 0.04f, curve.EvaluateScaled(3f), 5);
    }

    [Fact]
    public void DegenerateCurvesStayFinite()
    {
        // With both slips at 0, slip 0 yields the peak value 3.
        Assert.Equal(3f, new FrictionCurve(0f, 3f, 0f, 1f, 1f).Evaluate(0f), 4);
        // The asymptote's slip lies before the extremum's here; 0.5 is past both and gives the
        // asymptote value.
        Assert.Equal(1f, new FrictionCurve(0.2f, 3f, 0.1f, 1f, 1f).Evaluate(0.5f), 4);
        Assert.Equal(0f, new FrictionCurve(0.1f, 4f, 1f, 2f, 1f).Evaluate(float.NaN));
        Assert.Equal(2f, new FrictionCurve(0.1f, 4f, 1f, 2f, 1f).Evaluate(float.PositiveInfinity));
    }
}
