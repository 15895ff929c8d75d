/*
 * Checks the application services on a headless host, which records opened addresses instead of
 * launching a browser: the address filter, quitting and the quality level's limits.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Core;

public class AppTests
{
    // columns: address, opened
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/terms?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        using var host = new HeadlessHost();
        using LogCapture log = Log.Capture();
        Assert.Equal(opened, host.App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, host.UrlsOpened!.Opened.Count);
        // A refusal must leave exactly one error in the log, and an accepted address none.
        Assert.Equal(opened ? 0 : 1, log.Messages(LogLevel.Error).Count(m => m.StartsWith("OpenUrl refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void QuitStopsAHeadlessRunAndQualityClamps()
    {
        using var host = new HeadlessHost();
        // Quitting before the run starts means that none of the ten frames is executed, yet the
        // exit code is kept.
        host.App.Quit(3);
        host.RunFrames(10);
        Assert.Equal(0, host.FrameCount);
        Assert.Equal(3, host.ExitCode);
        // 9 is above the top level, so it is clamped to 3 instead of throwing.
        host.Quality.Level = 9;
        Assert.Equal(3, host.Quality.Level);
        Assert.Equal("Ultra", host.Quality.LevelName);
    }
}
