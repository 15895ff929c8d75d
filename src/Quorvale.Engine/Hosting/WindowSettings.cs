namespace Quorvale.Engine.Hosting;

/// <summary>
/// How the desktop window is opened. Defaults suit the game on a desktop:
/// 1280x720, resizable, vertical sync on. Tests set <see cref="Hidden"/> so no
/// window flashes up; rendering and read-back work the same when hidden.
/// </summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Quorvale";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Waits for the display's refresh between frames; off lets frames run as fast as they can.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Opens the window without showing it (window tests, screenshots on a build machine).</summary>
    public bool Hidden { get; init; }

    /// <summary>Caps the frame rate when above zero; zero leaves it to the host's pacing (see <see cref="PaceFrames"/>).</summary>
    public int TargetFps { get; init; }

    /// <summary>Where the window's top-left corner goes on the desktop; null lets the platform choose.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    /// <summary>Opens covering the whole monitor (borderless, at the desktop's resolution).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Holds a shown window to a frame rate: the monitor's refresh rate with vertical sync on
    /// (a backstop for drivers that ignore the sync), the quality's frame cap with it off.
    /// A hidden window (tests, screenshots) is never paced: nobody watches it.
    /// </summary>
    public bool PaceFrames { get; init; } = true;
}
