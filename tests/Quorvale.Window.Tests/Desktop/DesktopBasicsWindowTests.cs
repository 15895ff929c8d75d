/*
 * Plays the menus, the pause card and the driving scenes through an XSession, as a person at the
 * desktop would. Each test opens its own session, loads a scene, sends keys and clicks, then reads
 * the result from scene objects, the profile store or the pixels of a saved screenshot. Find turns
 * a path of object names into the element to click or inspect, and Fits checks that reachable
 * controls stay inside the window. The order of clicks matters: a tab or page can only be clicked
 * once the screen holding it is open.
 */
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Content.Showcase.Physics;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Window.Tests.Desktop;

/// <summary>A desktop player's basics, tried through the real window with a real X client.</summary>
public class DesktopBasicsWindowTests
{
    /// <summary>
    /// Walks the active scene by object name: the first part of the path names a root, each later
    /// part a direct child, so "Menu Canvas/Exit Panel" is a child of the root "Menu Canvas".
    /// Inactive children are not filtered out, which lets a test look up a hidden panel. A missing
    /// step leaves null, which runs through to the exception with the whole path in it; an element
    /// without a RectTransform ends the same way.
    /// </summary>
    private static RectTransform Find(XSession x, string path)
    {
        string[] parts = path.Split('/');
        // Roots waiting to be destroyed are passed over, so a live root of the same name is found
        // instead.
        Engine.Core.SceneObject? current = x.Host.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsPendingDestroy);
        foreach (string part in parts.Skip(1))
        {
            current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part);
        }
        return current?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no element at '{path}'");
    }

    // Escape pauses the demo (time stops, the card shows), MENU on the card goes back to the menu.
    [WindowFact]
    public void Escape_pauses_a_driving_scene_and_menu_goes_back()
    {
        using var x = new XSession("Quorvale pause test");
        x.Load(VehicleDemo.SceneName, 20);
        x.Key("Escape", 6);
        PauseMenu pause = x.Host.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, x.Host.Time.TimeScale);
        string shot = x.Screenshot("desktop-demo-paused.png");
        FrameCapture frame = FrameCapture.LoadPng(shot);
        UiRect resume = Find(x, $"{PauseMenuLayout.CanvasName}/Pause Panel/Card/Resume").ScreenRect;
        // Sampled 8 pixels below the button's top edge, not at its centre, where the label's
        // letters could hide the button's colour.
        Pixel green = frame.GetPixel((int)resume.Center.X, (int)(resume.Y + 8f));
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"resume button colour {green}");

        x.Key("F1", 4); // the keys stay on the pause card
        Assert.True(pause.HelpShown);
        x.Click(Find(x, $"{PauseMenuLayout.CanvasName}/Pause Panel/Card/Menu"), 10);
        Assert.Equal(MenuScene.Name, x.Host.Scenes.ActiveSceneName);
        // Leaving through the card must also undo the pause, or the menu would run with time
        // stopped.
        Assert.Equal(1f, x.Host.Time.TimeScale);

        // On the home screen Escape asks whether to quit.
        x.Key("Escape", 6);
        Assert.True(Find(x, "Menu Canvas/Exit Panel").Object.ActiveSelf);
        x.Screenshot("desktop-menu-quit-question.png");
    }

    // The language tab switches the menu's texts at once; the choice is kept for the next start.
    [WindowFact]
    public void Picking_deutsch_in_the_language_tab_changes_the_menus_texts()
    {
        // The test keeps its own reference to the store, so it can read back at the end what the
        // session wrote.
        var store = new MemoryProfileStore();
        using var x = new XSession("Quorvale language test", store);
        x.Load(MenuScene.Name);
        // This same Text is read again after the switch, which shows that the label changes in
        // place without the menu being loaded anew.
        Text drive = Find(x, "Menu Canvas/Menu Panel/FREE DRIVE/Label").GetComponent<Text>()!;
        Assert.Equal("FREE DRIVE", drive.Value);
        x.Click(Find(x, "Menu Canvas/Top Bar/Setting Back Button"));
        x.Click(Find(x, "Menu Canvas/Setting Panel/LANGUAGE Tab"));
        x.Click(Find(x, "Menu Canvas/Setting Panel/LANGUAGE Page/Deutsch"));
        Assert.Equal("EINSTELLUNGEN", Find(x, "Menu Canvas/Menu Panel/Settings/Label").GetComponent<Text>()!.Value);
        // The path still says LANGUAGE Tab: object names stay as they are and only the label's
        // text is translated.
        Assert.Equal("SPRACHE", Find(x, "Menu Canvas/Setting Panel/LANGUAGE Tab/Label").GetComponent<Text>()!.Value);
        x.Screenshot("desktop-settings-deutsch.png");
        x.Key("Escape", 6);
        Assert.Equal("FREIE FAHRT", drive.Value);
        x.Screenshot("desktop-menu-deutsch.png");
        // The fallback 0 differs from the expected 1, so a choice that was never saved fails here.
        Assert.Equal(1, store.GetInt("Language", 0));
    }

    // The arrow keys move a focus ring through the menu and Enter presses what it marks.
    [WindowFact]
    public void The_keys_move_a_visible_focus_through_the_menu()
    {
        using var x = new XSession("Quorvale focus test");
        x.Load(MenuScene.Name);
        x.Key("Down", 3);
        x.Key("Down", 3);
        Selectable focused = UiSystem.For(x.Host).Navigation.Focused!;
        Assert.NotNull(focused);
        UiRect r = focused.RectTransform.ScreenRect;
        FrameCapture frame = FrameCapture.LoadPng(x.Screenshot("desktop-menu-focus.png"));
        // Three pixels above the control's top edge lies outside the control itself, so a
        // near-white pixel there comes from the ring.
        Pixel ring = frame.GetPixel((int)r.Center.X, (int)(r.Y - 3f));
        Assert.True(ring.R > 220 && ring.G > 220 && ring.B > 220, $"focus ring above '{focused.Object.Name}': {ring}");
        // Writes the canvas's children as one digit each, 1 for active and 0 for hidden. Opening a
        // screen changes a digit, so the test needn't know which button two presses of Down reach.
        string Screens() => string.Join(",", x.Host.Scenes.ActiveScene.Roots.First(o => o.Name == "Menu Canvas").Transform.Children.Select(c => c.Object.ActiveSelf ? "1" : "0"));
        string before = Screens();
        x.Key("Return", 4);
        Assert.NotEqual(before, Screens()); // Enter pressed the focused button: a screen opened
    }

    // A key bound on the key tab through the window drives the car in another scene.
    [WindowFact]
    public void A_rebound_key_drives()
    {
        using var x = new XSession("Quorvale rebind test");
        x.Load(MenuScene.Name);
        x.Click(Find(x, "Menu Canvas/Top Bar/Setting Back Button"));
        x.Click(Find(x, "Menu Canvas/Setting Panel/SOUND Tab"));
        Assert.True(Find(x, "Menu Canvas/Setting Panel/SOUND Page/Master Volume").Object.ActiveInHierarchy);
        x.Screenshot("desktop-sound-tab.png");
        x.Click(Find(x, "Menu Canvas/Setting Panel/KEYS Tab"));
        x.Click(Find(x, "Menu Canvas/Setting Panel/KEYS Page/Throttle"));
        // The click on the Throttle row leaves it waiting, and the next key pressed becomes the
        // binding.
        x.Key("i", 4);
        Assert.Equal(Key.I, KeyBindings.Get(DriveAction.Throttle));
        Assert.Equal("I", Find(x, "Menu Canvas/Setting Panel/KEYS Page/Throttle/Label").GetComponent<Text>()!.Value);
        x.Screenshot("desktop-key-tab.png");

        x.Load(PhysicsPlayground.SceneName, 60);
        PlaygroundDriver driver = x.Host.FindObjectOfType<PlaygroundDriver>()!;
        // Speed is compared with this reading, not with zero, as the car may already be rolling
        // when the key goes down.
        float before = driver.ForwardSpeed;
        x.Hold("i", 120);
        Assert.True(driver.ForwardSpeed > before + 2f, $"speed {driver.ForwardSpeed} m/s after holding the rebound key");
        x.Key("F1", 4);
        x.Screenshot("desktop-playground-keys.png");
    }

    /// <summary>
    /// Client sizes in pixels, from nearly square (800 by 700, about 1.14 to 1) to very wide (1280
    /// by 400, 3.2 to 1). The test asserts that the window really gets each size, so the display
    /// must have room for the largest.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes =
    {
        (1024, 600), (1024, 768), (1680, 1050), (1920, 1080), (1920, 823), (1280, 400), (800, 700),
    };

    // Menu, settings, garage and a driving HUD at each shape (the window resized as a player
    // would): every control the pointer can reach lies inside the window; screenshots for a
    // person to look at.
    [WindowFact]
    public void Every_screen_fits_the_window_at_each_shape()
    {
        using var x = new XSession("Quorvale layout test");
        foreach ((int width, int height) in Shapes)
        {
            x.Window.SetWindowedSize(width, height);
            x.Run(10);
            // Checked before any screen is opened, so a refused resize shows up as such and not as
            // a layout failure.
            Assert.Equal((width, height), (x.Window.Width, x.Window.Height));
            // Loaded afresh for each shape, because the round before ended in the driving scene.
            x.Load(MenuScene.Name);
            Fits(x, $"desktop-layout-{width}x{height}-menu.png");
            x.Click(Find(x, "Menu Canvas/Top Bar/Setting Back Button"));
            Fits(x, $"desktop-layout-{width}x{height}-settings.png");
            // Closes the settings, so that the GARAGE button on the menu panel can be clicked.
            x.Key("Escape", 4);
            x.Click(Find(x, "Menu Canvas/Menu Panel/GARAGE"));
            Fits(x, $"desktop-layout-{width}x{height}-garage.png");
            x.Load(Quorvale.Game.Content.Showcase.PlayerCarsScene.SceneName, 30);
            Fits(x, $"desktop-layout-{width}x{height}-hud.png");
        }
    }

    /// <summary>
    /// Fails if a control the pointer can reach sticks out of the window. The screenshot is taken
    /// first, so there is a picture to look at even when the check fails.
    /// </summary>
    private static void Fits(XSession x, string shot)
    {
        x.Run(3);
        x.Screenshot(shot);
        UiSystem ui = UiSystem.For(x.Host);
        // Brings the rectangles up to date with the present window size before they are read.
        ui.Layout();
        var outside = new List<string>();
        foreach (Canvas canvas in ui.Canvases.Where(c => c.IsActiveAndEnabled))
        {
            foreach (Selectable s in canvas.Object.GetComponentsInChildren<Selectable>())
            {
                UiRect r = s.RectTransform.ScreenRect;
                // A control counts only if it is interactable and a pointer at its centre would
                // hit it, which leaves out those covered by another control. One pixel of overhang
                // is allowed for rounding: in a window 1024 wide, a right edge at 1025 passes and
                // one at 1026 is reported.
                if (s.IsInteractable() && ReferenceEquals(ui.SelectableAt(r.Center), s)
                    && (r.X < -1f || r.Y < -1f || r.X + r.Width > x.Window.Width + 1f || r.Y + r.Height > x.Window.Height + 1f))
                {
                    outside.Add($"{s.Object.Name} at {r}");
                }
            }
        }
        // Offenders are gathered over all active canvases first, so one failure names them
        // together.
        Assert.True(outside.Count == 0, $"{shot}: " + string.Join(", ", outside));
    }
}
