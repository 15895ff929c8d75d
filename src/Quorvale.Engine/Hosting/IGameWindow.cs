namespace Quorvale.Engine.Hosting;

/// <summary>
/// The window as the game may change it: fullscreen or windowed, its size and place
/// on the desktop. The desktop host's window implements it; a headless host has an
/// in-memory one so the game's window settings can be tested without a display.
/// </summary>
public interface IGameWindow
{
    /// <summary>Covering the whole monitor (borderless, at the desktop's resolution).</summary>
    bool Fullscreen { get; set; }

    /// <summary>The size of the window when windowed, in pixels (kept while fullscreen).</summary>
    (int Width, int Height) WindowedSize { get; }

    /// <summary>The top-left corner of the window when windowed, in desktop pixels.</summary>
    (int X, int Y) WindowedPosition { get; }

    /// <summary>The monitor's size in pixels, for offering window sizes that fit.</summary>
    (int Width, int Height) MonitorSize { get; }

    /// <summary>Leaves fullscreen and sets the windowed size (clamped to the monitor).</summary>
    void SetWindowedSize(int width, int height);
}
