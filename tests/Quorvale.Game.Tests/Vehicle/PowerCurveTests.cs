/*
 * Checks that PowerCurve interpolates between its speed and factor points and returns zero when it
 * has none.
 */
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

public class PowerCurveTests
{
    // Columns: speed in mph, expected factor on the curve (0,1) (20,1) (40,0.5).
    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(30f, 0.75f)]
    [InlineData(40f, 0.5f)]
    [InlineData(400f, 0.5f)]
    public void PointsJoinByStraightLinesAndHoldFlatBeyondTheEnds(float mph, float factor)
    {
        // Points are passed out of order on purpose; 30 mph lies midway between 1 and 0.5, giving
        // 0.75.
        var curve = new PowerCurve((20f, 1f), (0f, 1f), (40f, 0.5f));
        Assert.Equal(factor, curve.Evaluate(mph), 5);
    }

    [Fact]
    public void AnEmptyCurveGivesNoTorque()
    {
        Assert.Equal(0f, new PowerCurve().Evaluate(10f));
    }
}
