namespace Quorvale.Engine.Hosting;

/// <summary>
/// Tells whether a window can be opened at all. On Linux and the BSDs the
/// window needs an X11 or Wayland display named in the environment; opening
/// one without it crashes inside the native library instead of failing, so
/// every window opener asks here first. Windows and macOS always have one.
/// </summary>
public static class DisplayCheck
{
    public const string MissingDisplayMessage =
        "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can be opened. " +
        "Run with --headless, or start a virtual display (for example: xvfb-run -a dotnet run --project src/Quorvale).";

    /// <summary>Why no window can be opened in this process, or null when a display is available.</summary>
    public static string? FindProblem() =>
        FindProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The same check with the environment given, so its rules can be tested anywhere.</summary>
    public static string? FindProblem(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable)
        {
            return null;
        }
        bool hasX11 = !string.IsNullOrWhiteSpace(environment("DISPLAY"));
        bool hasWayland = !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
        return hasX11 || hasWayland ? null : MissingDisplayMessage;
    }

    public static bool IsAvailable => FindProblem() == null;

    /// <summary>Throws <see cref="DisplayUnavailableException"/> when no window can be opened.</summary>
    public static void EnsureAvailable()
    {
        string? problem = FindProblem();
        if (problem != null)
        {
            throw new DisplayUnavailableException(problem);
        }
    }
}
