/*
 * Gives DisplayCheck.FindProblem made-up surroundings, a dictionary for the environment variables
 * and a lambda for the connection attempt, so the result does not depend on the machine running
 * the test.
 */
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

public class DisplayCheckTests
{
    // Columns: DISPLAY, WAYLAND_DISPLAY, platform needs a display variable,
    // X server accepts a connection, then the problem reported (null = window possible).
    [Theory]
    [InlineData(null, null, true, true, "No display found")]
    [InlineData("", "  ", true, true, "No display found")]
    [InlineData(":0", null, true, true, null)]
    [InlineData(":0", "wayland-0", true, true, null)]
    [InlineData(":77", null, true, false, "DISPLAY is set to ':77' but no window can be opened there")]
    [InlineData(null, "wayland-0", true, true, "the window needs X11")]
    [InlineData(null, null, false, false, null)]
    public void A_window_needs_a_reachable_x11_display_where_the_platform_uses_one(
        string? display, string? wayland, bool needsVariable, bool xAccepts, string? problem)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The probe returns null for success and a reason otherwise. A blank variable counts as
        // unset, and where no variable is needed even a refusing probe gives no problem, as the
        // last row shows.
        string? found = DisplayCheck.FindProblem(
            name => environment.GetValueOrDefault(name),
            needsVariable,
            () => xAccepts ? null : "refused");
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found);
        }
    }
}
