using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

public class DisplayCheckTests
{
    // Columns: DISPLAY, WAYLAND_DISPLAY, platform needs one, window possible.
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(":99", "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void A_window_needs_an_x11_or_wayland_display_where_the_platform_uses_one(
        string? display, string? wayland, bool needsVariable, bool available)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        string? problem = DisplayCheck.FindProblem(name => environment.GetValueOrDefault(name), needsVariable);
        Assert.Equal(available, problem == null);
    }
}
