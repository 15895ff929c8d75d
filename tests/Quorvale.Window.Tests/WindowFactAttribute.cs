using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests;

/// <summary>
/// A test that needs a real display. Without one it is reported as skipped
/// rather than run, because opening a window then would crash the test host
/// and lose every other result. scripts/test always provides a display
/// (xvfb-run), so there these tests run for real.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string? problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Skip = problem;
        }
    }
}
