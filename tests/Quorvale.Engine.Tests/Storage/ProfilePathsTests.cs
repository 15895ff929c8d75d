/*
 * Checks that an absolute XDG data path is used as the base, and that null, empty or relative
 * values fall back to the home directory.
 */
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Tests.Storage;

public sealed class ProfilePathsTests
{
    // Columns: XDG_DATA_HOME, expected path with home = /home/ana.
    [Theory]
    [InlineData("/data/ana", "/data/ana/quorvale/profile.db")]
    [InlineData(null, "/home/ana/.local/share/quorvale/profile.db")]
    [InlineData("", "/home/ana/.local/share/quorvale/profile.db")]
    [InlineData("relative/data", "/home/ana/.local/share/quorvale/profile.db")]
    public void UnixPathFollowsXdgDataHomeAndIgnoresUnusableValues(string? xdgDataHome, string expected)
    {
        // Separators are normalized so the expectation also holds on Windows.
        Assert.Equal(expected, ProfilePaths.ForXdg(xdgDataHome, "/home/ana").Replace('\\', '/'));
    }
}
