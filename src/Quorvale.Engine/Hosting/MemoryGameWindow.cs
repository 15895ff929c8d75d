namespace Quorvale.Engine.Hosting;

/// <summary>The headless host's window: remembers what it is told, clamped like the real one.</summary>
public sealed class MemoryGameWindow : IGameWindow
{
    public bool Fullscreen { get; set; }

    public (int Width, int Height) WindowedSize { get; private set; } = (1280, 720);

    public (int X, int Y) WindowedPosition { get; set; } = (100, 100);

    public (int Width, int Height) MonitorSize { get; set; } = (1920, 1080);

    public void SetWindowedSize(int width, int height)
    {
        Fullscreen = false;
        WindowedSize = RaylibWindow.ClampSize(width, height, MonitorSize);
    }
}
