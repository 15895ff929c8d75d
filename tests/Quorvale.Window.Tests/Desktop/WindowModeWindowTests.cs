using Quorvale.Engine.Storage;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.Window;
using Quorvale.Game.Profile;

namespace Quorvale.Window.Tests.Desktop;

public class WindowModeWindowTests
{
    // F11 and Alt+Enter, pressed through the X server, make the window cover the monitor and
    // bring it back to its own size; the profile keeps the mode for the next start.
    [WindowFact]
    public void F11_and_alt_enter_toggle_fullscreen_and_back()
    {
        var store = new MemoryProfileStore();
        using var x = new XSession("Quorvale fullscreen test", store);
        WindowPrefs.Install(x.Host);
        x.Load(MenuScene.Name);
        (int monitorW, int monitorH) = x.Window.MonitorSize;
        Assert.Equal((1280, 720), (x.Window.Width, x.Window.Height));

        x.Key("F11", 40);
        Assert.True(x.Window.Fullscreen);
        Assert.Equal((monitorW, monitorH), (x.Window.Width, x.Window.Height));
        x.Screenshot("desktop-fullscreen-menu.png");
        Assert.Equal(1, store.GetInt(DesktopPrefs.FullscreenKey, 0));

        x.Key("F11", 40);
        Assert.False(x.Window.Fullscreen);
        Assert.Equal((1280, 720), (x.Window.Width, x.Window.Height));
        Assert.Equal(0, store.GetInt(DesktopPrefs.FullscreenKey, 1));

        x.Key("alt+Return", 40);
        Assert.True(x.Window.Fullscreen);
        x.Key("alt+Return", 40);
        Assert.False(x.Window.Fullscreen);
        x.Run(40);
        Quorvale.Engine.Hosting.WindowSettings next = WindowPrefs.Read(store);
        Assert.Equal((1280, 720, false), (next.Width, next.Height, next.Fullscreen));
    }
}
