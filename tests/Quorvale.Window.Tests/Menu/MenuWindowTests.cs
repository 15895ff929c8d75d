/*
 * Clicks through a new player's first launch in one hidden desktop window, from the consent card
 * to the garage. The session class starts the host on an empty in-memory profile and leaves the
 * scene to the test, which loads the boot scene and follows the game into the menu. Each step
 * clicks an element by path, captures the frame, then compares sampled pixels, object states and
 * stored preferences with what that screen should show. The steps depend on each other, since each
 * begins on the screen the previous one left open. Captures don't advance the game, so frames must
 * be run before a screenshot can show a change.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.DailyRewards;
using Quorvale.Game.Profile;

namespace Quorvale.Window.Tests.Menu;

public class MenuWindowTests
{
    private const float Frame = 1f / 60f;

    private sealed class Session : IDisposable
    {
        /// <summary>
        /// Stops once the window is open and loads no scene, so no path can be looked up until the
        /// test has loaded one and run some frames.
        /// </summary>
        public Session()
        {
            Host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = Script, Store = new MemoryProfileStore() }, new WindowSettings { Title = "Menu window test", Hidden = true, VSync = false });
            Host.Overlay.Visible = false;
            Host.App.Version = "0.1.0";
            GameSetup.Configure(Host);
            Host.Open();
        }

        public ScriptedInput Script { get; } = new();

        public DesktopHost Host { get; }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.RunOneFrame(Frame);
            }
        }

        /// <summary>
        /// Looks only in the active scene, so paths stop resolving once the game switches scenes.
        /// Names are matched one level at a time with the first match winning, and inactive objects
        /// are found as well. A missing part makes the rest null and ends in the throw with the
        /// full path.
        /// </summary>
        public SceneObject Get(string path)
        {
            string[] parts = path.Split('/');
            SceneObject? current = Host.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == parts[0]);
            foreach (string part in parts.Skip(1))
            {
                current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part);
            }
            return current ?? throw new InvalidOperationException($"no object at '{path}'");
        }

        public UiRect Rect(string path) => Get(path).GetComponent<RectTransform>()!.ScreenRect;

        /// <summary>Clicks the middle of an element through the window's pointer, then lets the screen settle.</summary>
        public void Click(string path, int settleFrames = 3)
        {
            Vector2 at = Rect(path).Center;
            // An element that was never laid out would give a centre at the origin, and the click
            // would silently miss; this stops the test there with the path. It does not check that
            // the element is active.
            Assert.True(at.X > 0 && at.Y > 0, $"'{path}' has no place on screen");
            // Scheduled for the next frame, so the click takes effect inside the Run below, which
            // by default is 2 + 3 = 5 frames.
            Script.Click(at, Host.FrameCount + 1);
            Run(2 + settleFrames);
        }

        public FrameCapture Shot(string name)
        {
            FrameCapture frame = Host.Window!.CaptureFrame();
            frame.SavePng(Artifacts.ScreenshotPath(name));
            return frame;
        }

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    /// <summary>
    /// Compares red, green and blue as bytes and ignores alpha. With an expected byte of 240 and a
    /// tolerance of 8, values from 232 to 248 pass, and all three channels must.
    /// </summary>
    private static bool Near(Pixel px, Colour expected, int tolerance = 4) =>
        Math.Abs(px.R - Colour.ToByte(expected.R)) <= tolerance
        && Math.Abs(px.G - Colour.ToByte(expected.G)) <= tolerance
        && Math.Abs(px.B - Colour.ToByte(expected.B)) <= tolerance;

    /// <summary>
    /// Uses layout coordinates directly as pixel coordinates, dropping the fraction, so (640.7,
    /// 20.2) reads pixel (640, 20).
    /// </summary>
    private static Pixel At(FrameCapture frame, Vector2 p) => frame.GetPixel((int)p.X, (int)p.Y);

    /// <summary>
    /// Turns fractions of a rectangle into a point: for X 100 and width 200, an fx of 0.05 gives
    /// 110. Small fractions sample the fill near an edge, while 0.5 and 0.5 give the centre.
    /// </summary>
    private static Vector2 Inside(UiRect r, float fx, float fy) => new(r.X + (r.Width * fx), r.Y + (r.Height * fy));

    /// <summary>
    /// Counts bright pixels within the element's rectangle, so the text checks show that something
    /// light was drawn there without reading the words.
    /// </summary>
    private static int Bright(FrameCapture frame, UiRect r) => Pixels.CountBright(frame, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    // A first launch in the real window: consent, the menu, its settings, the
    // more-options drawer and back home, then the daily prizes and the garage, clicked with the pointer, each screen
    // photographed to artifacts/screenshots/ and checked where its layout puts things.
    [WindowFact]
    public void A_first_launch_is_clicked_through_consent_menu_settings_more_options_and_back()
    {
        using var s = new Session();
        s.Host.Scenes.LoadScene(GameScenes.Boot);
        s.Run(4);

        FrameCapture consent = s.Shot("menu-1-consent.png");
        const string card = "Boot Canvas/Policy Panel/Card";
        Assert.True(s.Get("Boot Canvas/Policy Panel").ActiveSelf);
        Assert.True(Bright(consent, s.Rect(card + "/Title")) > 500, "consent title text");
        Assert.True(Near(At(consent, Inside(s.Rect(card + "/Agree Box"), 0.5f, 0.5f)), new Colour(0.94f, 0.95f, 0.97f), 8), "empty agree box");

        s.Click(card + "/Agree Box");
        FrameCapture agreed = s.Shot("menu-2-consent-agreed.png");
        Assert.True(Near(At(agreed, Inside(s.Rect(card + "/Continue"), 0.1f, 0.5f)), MenuUi.Good, 8), "continue button lit once agreed");
        // Settles for only three frames in total, because this click leads out of the boot scene
        // and the loop below does the waiting.
        s.Click(card + "/Continue", settleFrames: 1);
        // Steps one frame at a time for at most 120 frames, two seconds of game time, and ends as
        // soon as the menu is active. If it never is, the loop just runs out and the scene name
        // check below fails.
        for (int i = 0; i < 120 && s.Host.Scenes.ActiveSceneName != MenuScene.Name; i++)
        {
            s.Run(1);
        }
        Assert.Equal(MenuScene.Name, s.Host.Scenes.ActiveSceneName);
        Assert.True(PrefManager.IsPolicyAccept);
        // Gives the newly loaded menu a few frames to lay out and draw before its first capture.
        s.Run(5);

        FrameCapture home = s.Shot("menu-3-home.png");
        const string canvas = "Menu Canvas";
        Assert.True(Near(At(home, Inside(s.Rect(canvas + "/Menu Panel/FREE DRIVE"), 0.05f, 0.5f)), MenuUi.Primary, 8), "play-mode button");
        Assert.True(Near(At(home, Inside(s.Rect(canvas + "/Menu Panel/Exit"), 0.05f, 0.5f)), MenuUi.Danger, 8), "exit button");
        Assert.True(Bright(home, s.Rect(canvas + "/Top Bar/Cash/Amount")) > 100, "cash amount text");
        // The invariant culture keeps the expected text free of the machine's regional number
        // format.
        Assert.Equal(PrefManager.PlayerLocalMoney.ToString(CultureInfo.InvariantCulture), s.Get(canvas + "/Top Bar/Cash/Amount").GetComponent<Text>()!.Value);

        // This one button opens the settings from the home screen and acts as Back once a panel is
        // open, which is how the later clicks on it use it.
        s.Click(canvas + "/Top Bar/Setting Back Button");
        FrameCapture settings = s.Shot("menu-4-settings.png");
        Assert.True(s.Get(canvas + "/Setting Panel").ActiveSelf);
        Assert.True(s.Get(canvas + "/Setting Panel/GRAPHICS Page").ActiveSelf);
        Assert.True(Near(At(settings, s.Rect(canvas + "/Setting Panel/GRAPHICS Tab/Underline").Center), MenuUi.Accent, 8), "open tab underline");
        Assert.True(Near(At(settings, Inside(s.Rect(canvas + "/Setting Panel"), 0.98f, 0.98f)), MenuUi.Page, 8), "settings page");

        s.Click(canvas + "/Setting Panel/CONTROLS Tab");
        FrameCapture controls = s.Shot("menu-5-settings-controls.png");
        Assert.True(s.Get(canvas + "/Setting Panel/CONTROLS Page").ActiveSelf);
        Assert.False(s.Get(canvas + "/Setting Panel/GRAPHICS Page").ActiveSelf);
        // The stored touch-button controller is outlined; a click moves the outline to the wheel.
        const string controller = canvas + "/Setting Panel/CONTROLS Page/Controller";
        // Samples 2% down from the top edge, on the outline's border, since the middle would show
        // the controller picture inside it.
        Assert.True(Near(At(controls, Inside(s.Rect(controller + "/Buttons/Outline"), 0.5f, 0.02f)), MenuUi.Accent, 10), "chosen controller outlined");
        s.Click(controller + "/Wheel");
        Assert.Equal(0, PrefManager.SettingCarControll);
        Assert.True(s.Get(controller + "/Wheel/Outline").ActiveSelf);
        Assert.False(s.Get(controller + "/Buttons/Outline").ActiveSelf);

        s.Click(canvas + "/Top Bar/Setting Back Button");
        Assert.False(s.Get(canvas + "/Setting Panel").ActiveSelf);

        // Runs 32 frames, a little over half a second of game time, because the drawer slides in
        // and its final position is measured next.
        s.Click(canvas + "/Top Bar/More Option Button", settleFrames: 30);
        FrameCapture drawer = s.Shot("menu-6-more-options.png");
        UiRect drawerRect = s.Rect(canvas + "/More Option Panel");
        // The drawer's right edge must meet the 1280-pixel window edge, with one pixel allowed
        // either way for rounding.
        Assert.True(drawerRect.Right <= 1281f && drawerRect.Right >= 1279f, $"drawer slid fully in: right edge {drawerRect.Right}");
        Assert.True(Near(At(drawer, Inside(drawerRect, 0.5f, 0.97f)), MenuUi.Page, 8), "drawer background");
        Assert.True(Bright(drawer, s.Rect(canvas + "/More Option Panel/Rate Panel/Ask")) > 300, "rate tab text");

        s.Click(canvas + "/More Option Panel/Free Gift Tab", settleFrames: 3);
        s.Shot("menu-7-free-gifts.png");
        Assert.True(s.Get(canvas + "/More Option Panel/Free Gift Panel").ActiveSelf);

        // The dimmed backdrop beside the drawer closes it.
        s.Script.Click(new Vector2(200f, 400f), s.Host.FrameCount + 1);
        s.Run(32);
        FrameCapture back = s.Shot("menu-8-back-home.png");
        Assert.False(s.Get(canvas + "/More Option Panel").ActiveSelf);
        Assert.True(s.Get(canvas + "/Menu Panel").ActiveSelf);
        Assert.True(Near(At(back, Inside(s.Rect(canvas + "/Menu Panel/FREE DRIVE"), 0.05f, 0.5f)), MenuUi.Primary, 8), "home again, undimmed");
        Assert.NotNull(MenuManager.Instance);

        // The same session goes on to the daily prizes and the garage (one window per test
        // process is kinder to the display than several).
        const string panel = canvas + "/Daily Rewards";
        s.Click(canvas + "/Menu Panel/Daily Rewards");
        FrameCapture prizes = s.Shot("menu-9-daily-rewards.png");
        Assert.True(Near(At(prizes, Inside(s.Rect(panel + "/Card/Day 1"), 0.5f, 0.05f)), DailyRewards.CardToday, 8), "today's card lit");
        Assert.True(Bright(prizes, s.Rect(panel + "/Card/Day 7/Label")) > 100, "day 7 label");
        // Read before the claim so that the check holds for any starting cash: only the gain of
        // 500 is fixed.
        int cash = PrefManager.PlayerLocalMoney;
        s.Click(panel + "/Card/Claim");
        s.Shot("menu-10-daily-reward-claimed.png");
        Assert.Equal(cash + 500, PrefManager.PlayerLocalMoney);
        s.Click(panel + "/Reward Message/Box/Collect");
        s.Click(panel + "/Card/Close");
        // Checked after both the message and the card are closed, to show that the top bar has
        // picked up the new balance and not just the stored value.
        Assert.Equal((cash + 500).ToString(CultureInfo.InvariantCulture), s.Get(canvas + "/Top Bar/Cash/Amount").GetComponent<Text>()!.Value);

        s.Click(canvas + "/Menu Panel/FREE DRIVE");
        FrameCapture garage = s.Shot("menu-11-garage.png");
        Assert.True(Near(At(garage, Inside(s.Rect(canvas + "/Garage Panel/Drive"), 0.05f, 0.5f)), MenuUi.Good, 8), "drive button");
        // The garage was entered from FREE DRIVE, so a single Back has to return to the home
        // panel.
        s.Click(canvas + "/Top Bar/Setting Back Button");
        Assert.True(s.Get(canvas + "/Menu Panel").ActiveSelf);
    }
}
