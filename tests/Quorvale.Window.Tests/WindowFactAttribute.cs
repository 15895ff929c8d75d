using Xunit.Sdk;

namespace Quorvale.Window.Tests;

/// <summary>
/// A test that needs a real display. Without one it is reported as skipped
/// rather than run, because opening a window then would crash the test host
/// and lose every other result. Under CI (CI=true) a missing display is an
/// error instead: CI provides its own virtual display, so a window test that
/// did not run there is a broken setup, never a green run.
/// </summary>
[XunitTestCaseDiscoverer("Quorvale.Window.Tests.WindowFactDiscoverer", "Quorvale.Window.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string? problem = WindowTestDisplay.Problem;
        if (problem != null && !WindowTestDisplay.IsCi)
        {
            Skip = problem;
        }
    }
}
