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

    /// <summary>Caps the frame rate when above zero; zero leaves it to vertical sync or runs uncapped.</summary>
    public int TargetFps { get; init; }
}
