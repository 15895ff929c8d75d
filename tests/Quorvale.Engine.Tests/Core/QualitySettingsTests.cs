using Quorvale.Engine.Core;

namespace Quorvale.Engine.Tests.Core;

public class QualitySettingsTests
{
    // Columns: the driver's renderer name, the level to start at.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 1)]
    [InlineData("softpipe", 1)]
    [InlineData("Mesa X11 swrast", 1)]
    [InlineData("Google SwiftShader", 1)]
    [InlineData("Microsoft Basic Render Driver", 1)]
    [InlineData("GDI Generic", 1)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", 2)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 2)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", 2)]
    [InlineData("", 2)]
    [InlineData(null, 2)]
    public void The_renderer_picks_the_starting_level(string? renderer, int level) =>
        Assert.Equal(level, QualitySettings.LevelForRenderer(renderer));

    // Until a level is chosen the level follows the suggestion (and says so through Changed);
    // once chosen, a new suggestion changes nothing.
    [Fact]
    public void The_level_follows_the_suggestion_until_one_is_chosen()
    {
        var quality = new QualitySettings();
        int changes = 0;
        quality.Changed += () => changes++;
        Assert.Equal(2, quality.Level);
        Assert.False(quality.LevelChosen);

        quality.SuggestedLevel = 1;
        Assert.Equal((1, 1), (quality.Level, changes));

        quality.Level = 3;
        quality.SuggestedLevel = 0;
        Assert.Equal((3, 2, true), (quality.Level, changes, quality.LevelChosen));
        Assert.Equal("Ultra", quality.LevelName);

        // Choosing the level already shown is still a choice, with nothing to tell anyone.
        var fresh = new QualitySettings { SuggestedLevel = 1 };
        fresh.Level = 1;
        fresh.SuggestedLevel = 2;
        Assert.Equal(1, fresh.Level);
    }
}
