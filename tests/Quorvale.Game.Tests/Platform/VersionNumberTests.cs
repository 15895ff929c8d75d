/*
 * Pins how version texts are parsed and ordered: two to four whole numbers, compared from the left
 * as numbers. CompareTo, its reverse and == must agree on each pair.
 */
using Quorvale.Game.Platform.RemoteConfig;

namespace Quorvale.Game.Tests.Platform;

public class VersionNumberTests
{
    // Columns: left, right, sign of left compared with right.
    [Theory]
    [InlineData("1.0.3", "1.0.3", 0)]
    [InlineData("1.0.10", "1.0.9", 1)] // numbers, not text
    [InlineData("1.1", "1.1.0", -1)] // a missing component is below a present 0
    [InlineData("1.2.0.0", "1.2.0", 1)]
    [InlineData("2.0", "1.99.99.99", 1)]
    [InlineData("0.0.0", "0.1.0", -1)]
    [InlineData("10.0", "9.9", 1)]
    [InlineData("01.2", "1.2", 0)] // leading zeros are the same number
    public void Compares_component_by_component_as_numbers(string left, string right, int expected)
    {
        VersionNumber a = VersionNumber.Parse(left);
        VersionNumber b = VersionNumber.Parse(right);
        // Only the sign of CompareTo is relied on, hence Math.Sign. Swapping the sides must flip
        // it, and == may hold only at 0, so "1.1" and "1.1.0" are different versions.
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
        Assert.Equal(-expected, Math.Sign(b.CompareTo(a)));
        Assert.Equal(expected == 0, a == b);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1..2")]
    [InlineData("1.2.")]
    [InlineData("a.b")]
    [InlineData("1.-2")]
    [InlineData("+1.2")]
    [InlineData("1.2-beta")]
    [InlineData("1.99999999999")]
    public void Rejects_anything_but_two_to_four_whole_numbers(string? text)
    {
        // Signs, suffixes and empty components are refused, as is 99999999999, which is too large
        // for a 32-bit integer.
        Assert.False(VersionNumber.TryParse(text, out _));
    }
}
