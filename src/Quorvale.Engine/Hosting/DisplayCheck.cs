namespace Quorvale.Engine.Hosting;

/// <summary>
/// Tells whether a window can be opened at all. The native window library
/// crashes the whole process, instead of failing, when it finds no display,
/// so every window opener asks here first.
///
/// On Linux and the BSDs the window speaks X11 (on a Wayland desktop through
/// XWayland), so DISPLAY must name an X server we can actually connect to;
/// a Wayland session without XWayland is reported rather than tried.
/// Windows and macOS always have a display.
/// </summary>
public static class DisplayCheck
{
    public const string MissingDisplayMessage =
        "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can be opened. " +
        "Run with --headless, or start a virtual display (for example: xvfb-run -a dotnet run --project src/Quorvale).";

    public const string WaylandOnlyMessage =
        "Only WAYLAND_DISPLAY is set, but the window needs X11: enable XWayland so that DISPLAY is set, or run with --headless.";

    /// <summary>Why no window can be opened in this process, or null when a display is available.</summary>
    public static string? FindProblem() =>
        FindProblem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), X11Probe.TryConnect);

    /// <summary>
    /// The same check with the environment and the X server probe given, so its
    /// rules can be tested anywhere. The probe returns null when it connected,
    /// else why not.
    /// </summary>
    public static string? FindProblem(Func<string, string?> environment, bool needsDisplayVariable, Func<string?> probeX11)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(probeX11);
        if (!needsDisplayVariable)
        {
            return null;
        }
        string? display = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            string? refused = probeX11();
            return refused == null
                ? null
                : $"DISPLAY is set to '{display}' but no window can be opened there ({refused}). Check DISPLAY, or run with --headless.";
        }
        return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")) ? MissingDisplayMessage : WaylandOnlyMessage;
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
