using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.Window;

/// <summary>
/// The window's size, place and fullscreen flag, remembered in the profile: read once
/// before the window opens, and written back (only when they changed) while the game
/// runs, so a window dragged, resized or made fullscreen opens the same way next time.
/// </summary>
public sealed class WindowPrefs : IHostSystem
{
    /// <summary>Sizes offered in the graphics tab, besides fullscreen.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = new[]
    {
        (1024, 600), (1280, 720), (1600, 900), (1920, 1080),
    };

    // Checking every frame costs a few native calls; twice a second is enough to follow a drag.
    private const int CheckEveryFrames = 30;

    private readonly ProfileStore _store;
    private int _frames;

    private WindowPrefs(ProfileStore store) => _store = store;

    /// <summary>How to open the window: the stored size, place and mode over <paramref name="defaults"/>.</summary>
    public static WindowSettings Read(ProfileStore store, WindowSettings? defaults = null)
    {
        WindowSettings d = defaults ?? new WindowSettings();
        int? width = DesktopPrefs.ReadInt(store, DesktopPrefs.WindowWidthKey);
        int? height = DesktopPrefs.ReadInt(store, DesktopPrefs.WindowHeightKey);
        int? x = DesktopPrefs.ReadInt(store, DesktopPrefs.WindowXKey);
        int? y = DesktopPrefs.ReadInt(store, DesktopPrefs.WindowYKey);
        bool sane = width is > 0 and <= 16384 && height is > 0 and <= 16384;
        return d with
        {
            Width = sane ? width!.Value : d.Width,
            Height = sane ? height!.Value : d.Height,
            X = x is >= -16384 and <= 16384 && y is >= -16384 and <= 16384 ? x : d.X,
            Y = x is >= -16384 and <= 16384 && y is >= -16384 and <= 16384 ? y : d.Y,
            Fullscreen = DesktopPrefs.ReadInt(store, DesktopPrefs.FullscreenKey) == 1,
        };
    }

    /// <summary>Starts remembering the window of <paramref name="host"/> in its profile.</summary>
    public static void Install(Host host)
    {
        if (host.GetSystem<WindowPrefs>() == null)
        {
            host.AddSystem(new WindowPrefs(host.Store));
        }
    }

    void IHostSystem.EndFrame(Host host)
    {
        if (++_frames % CheckEveryFrames == 0)
        {
            Save(host.GameWindow);
        }
    }

    /// <summary>Writes what differs from the stored values.</summary>
    public void Save(IGameWindow? window)
    {
        if (window == null)
        {
            return;
        }
        Write(DesktopPrefs.FullscreenKey, window.Fullscreen ? 1 : 0);
        (int w, int h) = window.WindowedSize;
        (int x, int y) = window.WindowedPosition;
        if (w > 0 && h > 0)
        {
            Write(DesktopPrefs.WindowWidthKey, w);
            Write(DesktopPrefs.WindowHeightKey, h);
        }
        Write(DesktopPrefs.WindowXKey, x);
        Write(DesktopPrefs.WindowYKey, y);
    }

    private void Write(string key, int value)
    {
        if (!_store.HasKey(key) || _store.GetInt(key, 0) != value)
        {
            _store.SetInt(key, value);
        }
    }
}
