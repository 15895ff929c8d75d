using Quorvale.Engine.Hosting;

namespace Quorvale.Window.Tests;

/// <summary>
/// The display as the test run found it when it started, asked once: some
/// tests clear DISPLAY for a moment to check the no-display errors, and that
/// must not change what later discovery sees.
/// </summary>
public static class WindowTestDisplay
{
    private static readonly Lazy<string?> FoundProblem = new(DisplayCheck.FindProblem);

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem => FoundProblem.Value;

    /// <summary>
    /// True when running under CI, which CI services and .ci/run mark with
    /// CI=true (some services write 1).
    /// </summary>
    public static bool IsCi => Environment.GetEnvironmentVariable("CI")?.Trim().ToUpperInvariant() is "TRUE" or "1";
}
