/*
 * Plays free drive in a hidden desktop window with scripted keys and clicks, then checks both the
 * game's state and the pixels of captured frames. Each test opens its own Session, which
 * configures and opens the host and afterwards advances only when the test asks for frames.
 * Objects are found by a slash-separated path of names, and their screen rectangles serve both as
 * click targets and as the areas where colours are counted. The steps build on one another, so a
 * scene has to be loaded and given some frames before its paths and its static
 * GameManager.Instance are used.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Window.Tests.Gameplay;

public class FreeDriveWindowTests
{
    /// <summary>
    /// Sixty frames make one second at normal time scale, so the frame counts below read as times:
    /// 180 is three seconds and 900 is fifteen.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Session : IDisposable
    {
        public Session()
        {
            // Script has its value by now because property initialisers run before the constructor
            // body. The store lives in memory and is made anew for each session, so one test's
            // progress and money do not reach the next through it.
            Host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = Script, Store = new MemoryProfileStore() }, new WindowSettings { Title = "Free drive window test", Hidden = true, VSync = false });
            // The overlay writes bright text in the top-left corner, where the minimap sits, and
            // would disturb the pixel counts there.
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
        /// Tests the condition before each frame, so a condition that already holds costs no frame,
        /// and once more at the end, so one met on the last allowed frame still counts. The
        /// condition is evaluated again after it first holds and must therefore have no side
        /// effects.
        /// </summary>
        public bool RunUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames && !done(); i++)
            {
                Host.RunOneFrame(Frame);
            }
            return done();
        }

        /// <summary>
        /// Walks the path one name at a time, as in "Menu Canvas", then "Menu Panel", then "FREE
        /// DRIVE". Inactive objects are found too, which lets tests ask whether a panel is hidden;
        /// among children with equal names the first wins.
        /// </summary>
        public SceneObject Get(string path)
        {
            string[] parts = path.Split('/');
            // Roots that survive scene changes are searched after the active scene's own. A root
            // waiting to be destroyed is skipped, so a leftover of the same name is not picked up.
            SceneObject? current = Host.Scenes.ActiveScene.Roots.Concat(Host.Scenes.Survivors.Roots).FirstOrDefault(r => r.Name == parts[0] && !r.IsPendingDestroy);
            foreach (string part in parts.Skip(1))
            {
                // A missing name leaves null, which passes through the remaining steps to the
                // exception below, so the message gives the whole path.
                current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part);
            }
            return current ?? throw new InvalidOperationException($"no object at '{path}'");
        }

        public UiRect Rect(string path) => Get(path).GetComponent<RectTransform>()!.ScreenRect;

        /// <summary>Clicks the middle of an element through the window's pointer, then lets the screen settle.</summary>
        public void Click(string path, int settleFrames = 3)
        {
            Vector2 at = Rect(path).Center;
            // Fails with the element's path when its centre is not at positive coordinates,
            // instead of clicking there and failing later for a less obvious reason.
            Assert.True(at.X > 0 && at.Y > 0, $"'{path}' has no place on screen");
            // The click is set for the frame after the current count, so it takes effect only once
            // frames run. With the default settling, five frames follow: two for the click and
            // three for the screen.
            Script.Click(at, Host.FrameCount + 1);
            Run(2 + settleFrames);
        }

        /// <summary>
        /// Runs no frame itself: the picture is of the last frame run, so changes made since then
        /// do not show in it.
        /// </summary>
        public FrameCapture Shot(string name)
        {
            FrameCapture frame = Host.Window!.CaptureFrame();
            frame.SavePng(Artifacts.ScreenshotPath(name));
            return frame;
        }

        public void Dispose() => Host.Dispose();
    }

    private static int Bright(FrameCapture frame, UiRect r) => Pixels.CountBright(frame, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    /// <summary>
    /// Counts the pixels close to a colour by taking the differing ones from the rectangle's area.
    /// A rectangle of 200.6 by 40.2 is cut to 200 by 40, or 8000 pixels; if 6500 differ, 1500 are
    /// near.
    /// </summary>
    private static int CountNear(FrameCapture frame, UiRect r, Colour colour, int tolerance)
    {
        var expected = new Pixel(Colour.ToByte(colour.R), Colour.ToByte(colour.G), Colour.ToByte(colour.B), 255);
        int area = (int)r.Width * (int)r.Height;
        return area - Pixels.CountDifferent(frame, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, expected, tolerance);
    }

    // A player's first free drive through the real window and pointer: the menu's FREE DRIVE
    // and DRIVE, the city with the car on a spawn point and the minimap in its corner, a
    // few seconds on the throttle (after closing the interstitial the menu asked for), the pause panel, and home to the menu; each step
    // photographed to artifacts/screenshots/ and checked where its layout puts things.
    [WindowFact]
    public void Menu_free_drive_city_drive_pause_and_home()
    {
        using var s = new Session();
        s.Host.Scenes.LoadScene(MenuScene.Name);
        s.Run(5);
        s.Click("Menu Canvas/Menu Panel/FREE DRIVE");
        s.Click("Menu Canvas/Garage Panel/Drive", settleFrames: 1);
        // Waits on the scene's name because loading takes a varying number of frames; fifteen
        // seconds is the limit, not the expected time.
        Assert.True(s.RunUntil(() => s.Host.Scenes.ActiveSceneName == GamePlayScene.SceneName, 900), "the city never loaded");
        s.Run(40);

        // Leaving the menu asked for an interstitial; the desktop has none by default ("no fill"),
        // so the city comes straight up with the car free to drive.
        s.Shot("freedrive-0-load.png");
        Assert.Null(s.Host.GetSystem<DesktopAdsService>()!.Current);
        Assert.False(CarControllerManager.Find(s.Host)!.ControlsLocked, "the car is free: no ad covers the city");

        GameManager manager = Assert.IsType<GameManager>(GameManager.Instance);
        SceneObject car = manager.PlayerCar!;
        // Vector3 is a value type, so this keeps the starting place while the car moves on.
        Vector3 start = car.Transform.Position;
        // Only X and Z are compared, so the car's height over the spawn point does not matter; any
        // spawn point within one metre will do.
        Assert.Contains(manager.uiManager!.PlayerPosition, p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(start.X, start.Z)) < 1f);
        FrameCapture city = s.Shot("freedrive-1-city.png");
        const string map = GamePlayScreens.MiniMapCanvasName + "/MiniMap Frame/MiniMap Window";
        UiRect window = s.Rect(map);
        Assert.True(window.Width > 150f && window.X < 100f && window.Y < 100f, $"minimap in the top-left corner: {window}");
        Assert.True(CountNear(city, s.Rect(map + "/Player Arrow"), MiniMap.ArrowColour, 30) > 20, "the player's arrow in the minimap");
        Assert.True(CountNear(city, window, MiniMap.RoadColour, 12) > 500, "roads on the minimap");
        Assert.True(CountNear(city, window, MiniMap.BuildingColour, 40) > 500, "blocks on the minimap");

        // The key stays down through all 180 frames until it is released.
        s.Script.Hold(Key.Up);
        s.Run(180);
        s.Script.Release(Key.Up);
        FrameCapture driving = s.Shot("freedrive-2-driving.png");
        float moved = Vector3.Distance(start, car.Transform.Position);
        Assert.True(moved > 5f, $"the car drove {moved:0.0} m");
        // No frame has run since the key was released, so the read-out still belongs to the last
        // frame on the throttle. The text has to be a plain whole number or the parse throws.
        int speed = int.Parse(s.Get(Platform("Speedometer/Speed")).GetComponent<Text>()!.Value, CultureInfo.InvariantCulture);
        Assert.True(speed > 10, $"speed shown {speed}");
        // The map slides while the arrow stays put: the map's offset has left zero, and the arrow
        // is still found inside its own rectangle.
        Assert.NotEqual(Vector2.Zero, s.Get(map + "/Map").GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.True(CountNear(driving, s.Rect(map + "/Player Arrow"), MiniMap.ArrowColour, 30) > 20, "the arrow stays in the minimap's middle");

        s.Click(GamePlayScreens.CanvasName + "/Pause Button");
        // One second under the pause panel lets the car lose its speed before its resting place is
        // noted below.
        s.Run(60);
        FrameCapture paused = s.Shot("freedrive-3-paused.png");
        Assert.True(s.Get(GamePlayScreens.CanvasName + "/Pause Panel").ActiveSelf);
        Assert.True(CarControllerManager.Find(s.Host)!.ControlsLocked);
        Assert.True(CountNear(paused, s.Rect(GamePlayScreens.CanvasName + "/Pause Panel/Card/Resume"), MenuUi.Good, 10) > 1000, "resume button");
        Assert.True(Bright(paused, s.Rect(GamePlayScreens.CanvasName + "/Pause Panel/Card/Title")) > 200, "PAUSED title");
        Vector3 heldAt = car.Transform.Position;
        s.Script.Hold(Key.Up); // keys are ignored behind the panel
        s.Run(30);
        s.Script.Release(Key.Up);
        // Length ignores direction, so rolling backwards would count as well. A little creep is
        // allowed, in speed here and in distance on the next check.
        Assert.True(car.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Length() < 1.5f, "the brake holds the car behind the panel");
        Assert.True(Vector3.Distance(heldAt, car.Transform.Position) < 1.5f);

        // Photographed on the frame the click lands (the load asks for an interstitial, which the desktop does not fill).
        s.Script.Click(s.Rect(GamePlayScreens.CanvasName + "/Pause Panel/Card/Home").Center, s.Host.FrameCount + 1);
        // Two frames are enough to reach the click. The checks below look up the city's loading
        // panel, so they have to come before the menu scene takes over.
        s.Run(2);
        FrameCapture loading = s.Shot("freedrive-4-loading.png");
        Assert.True(s.Get(GamePlayScreens.CanvasName + "/Loading Panel").ActiveSelf);
        Assert.Null(s.Host.GetSystem<DesktopAdsService>()!.Current);
        Assert.True(Bright(loading, s.Rect(GamePlayScreens.CanvasName + "/Loading Panel/Title")) > 300, "LOADING... text");
        Assert.True(s.RunUntil(() => s.Host.Scenes.ActiveSceneName == MenuScene.Name, 900), "home never loaded the menu");
        s.Run(10);
        // The way home asked for an interstitial too: none by default.
        Assert.Null(s.Host.GetSystem<DesktopAdsService>()!.Current);
        FrameCapture home = s.Shot("freedrive-5-home.png");
        Assert.True(CountNear(home, s.Rect("Menu Canvas/Menu Panel/FREE DRIVE"), MenuUi.Primary, 10) > 1000, "the menu's FREE DRIVE button");
        // The menu may have no car controller manager at all, which counts as not locked.
        Assert.False(CarControllerManager.Find(s.Host)?.ControlsLocked ?? false);
    }

    // The screens a level and the city put over the road, each photographed: a running
    // level's timer and checkpoint count, the drift bonus, the "wasted" notice, time over,
    // the settings panel, and the commercial-break countdown.
    [WindowFact]
    public void The_gameplay_screens_over_the_road()
    {
        using var s = new Session();
        s.Host.Scenes.LoadScene(GamePlayScene.SceneName);
        // The scene is loaded directly, without the menu, so the wait is for the player's car,
        // which the rest of the test needs. Both the manager and the car may still be null while
        // waiting.
        Assert.True(s.RunUntil(() => GameManager.Instance?.PlayerCar != null, 600), "the city never started");
        s.Run(20);
        GameManager manager = GameManager.Instance!;
        UIManager ui = manager.uiManager!;
        // Four checkpoints are declared but two are placed, so one pass reads "1/4" and leaves the
        // level running. The second starts inactive and is named as the first one's successor.
        const string level = """
            { "version": 1, "name": "WindowLevels", "objects": [], "levels": [
              { "id": "sprint", "cash": 500, "time": 75, "checkpoints": 4, "spawn": "start", "objects": [
                { "id": "start", "kind": "spawn", "pose": { "position": [1.75, 0.3, 60] } },
                { "id": "cp-1", "kind": "checkpoint", "pose": { "position": [1.75, 0, 110] }, "next": "cp-2" },
                { "id": "cp-2", "kind": "checkpoint", "pose": { "position": [1.75, 0, 190] }, "active": false } ] } ] }
            """;
        // Has to be set before StartLevel, so that the time trial started is this one.
        ui.LevelTimeTrail = LevelData.FromPlacement(Game.Content.Placement.PlacementLoader.Parse(level, "window-levels.json", Game.Content.Placement.PlacementRegistry.CreateBasic()));
        Assert.True(manager.StartLevel(LevelKind.TimeTrial));
        // Counts a checkpoint directly, without driving the car through it.
        manager.CheckPointPass();
        // The car's detector clears the stunt read-outs whenever no stunt runs: hold it still for the picture.
        manager.PlayerCar!.GetComponent<Game.Stunts.StuntDetector>()!.Enabled = false;
        ui.DriftBonus!.SetActive(true);
        ui.DriftReward!.Value = "$ 240";
        ui.DriftStats!.Value = "GREAT DRIFT";
        ui.DriftInMeter!.Value = "48 m";
        s.Run(30);
        FrameCapture running = s.Shot("screens-1-level-running.png");
        Assert.Equal("1/4", ui.checkPointText!.Value);
        // The level allows 75 seconds, or 01:15. About half a second has gone by, so 01:14 and
        // 01:15 both have to pass, and only the shared start is compared.
        Assert.StartsWith("01:1", ui.TimerText!.Value, StringComparison.Ordinal);
        Assert.True(Bright(running, s.Rect(GamePlayScreens.CanvasName + "/When Level/Time/Timer")) > 300, "timer digits");
        Assert.True(CountNear(running, s.Rect(GamePlayScreens.CanvasName + "/When Level/Checkpoints/Count"), MenuUi.Accent, 40) > 100, "checkpoint count");
        Assert.True(Bright(running, s.Rect(GamePlayScreens.CanvasName + "/DriftStats")) > 300, "stunt label");
        Assert.True(CountNear(running, s.Rect(GamePlayScreens.CanvasName + "/DriftBonus/DriftReward"), new Colour(1f, 0.85f, 0.2f), 40) > 100, "drift bonus");
        Assert.True(CountNear(running, s.Rect(GamePlayScreens.MiniMapCanvasName + "/MiniMap Frame/MiniMap Window/Next Checkpoint"), MiniMap.CheckpointColour, 30) > 50, "next checkpoint on the minimap");

        manager.RespawnOnDeadZone();
        s.Run(20);
        FrameCapture wasted = s.Shot("screens-2-wasted.png");
        Assert.True(CountNear(wasted, s.Rect(GamePlayScreens.CanvasName + "/Wasted Noti/Text"), new Colour(0.9f, 0.12f, 0.1f), 30) > 500, "WASTED in red");
        // A little over three seconds, by which time the notice has to have hidden itself.
        s.Run(200);
        Assert.False(ui.WastedNoti!.ActiveSelf);

        // Leaves 0.2 seconds, about 12 frames, so the 30 frames below run past the end of the
        // level's time.
        manager.timeValue = 0.2f;
        s.Run(30);
        FrameCapture over = s.Shot("screens-3-time-over.png");
        Assert.True(ui.TimeOverPanel!.ActiveSelf);
        Assert.True(CountNear(over, s.Rect(GamePlayScreens.CanvasName + "/Time Over Panel/Card/Replay"), MenuUi.Primary, 10) > 1000, "replay button");
        s.Click(GamePlayScreens.CanvasName + "/Time Over Panel/Card/Continue", settleFrames: 5);
        Assert.False(ui.TimeOverPanel.ActiveSelf);
        Assert.False(ui.whenLevel!.ActiveSelf);
        Assert.False(CarControllerManager.Find(s.Host)!.ControlsLocked);

        s.Click(GamePlayScreens.CanvasName + "/Pause Button");
        s.Click(GamePlayScreens.CanvasName + "/Pause Panel/Card/Settings");
        FrameCapture settings = s.Shot("screens-4-settings.png");
        Assert.True(CountNear(settings, s.Rect(GamePlayScreens.CanvasName + "/Setting Panel/Close"), MenuUi.Good, 10) > 1000, "back-to-the-road button");
        s.Click(GamePlayScreens.CanvasName + "/Setting Panel/Close");
        Assert.False(ui.SettingPanel!.ActiveSelf);

        ui.CommercialBreak!.SetActive(true);
        // Seventy frames are about 1.17 seconds. The digit expected below depends on this number,
        // so the two have to change together.
        s.Run(70);
        FrameCapture countdown = s.Shot("screens-5-commercial-break.png");
        Assert.Equal("2", s.Get(GamePlayScreens.CanvasName + "/Commercial Break/Banner/Time").GetComponent<Text>()!.Value);
        Assert.True(CarControllerManager.Find(s.Host)!.ControlsLocked, "the car is held through the break");
        Assert.True(Bright(countdown, s.Rect(GamePlayScreens.CanvasName + "/Commercial Break/Banner/Text")) > 200, "break banner text");
    }

    /// <summary>
    /// The speedometer hangs under the driving controls' canvas, not under the gameplay screens'
    /// canvas that most paths here start from.
    /// </summary>
    private static string Platform(string path) => DrivingControlsLayout.CanvasName + "/" + path;
}
