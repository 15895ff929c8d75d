/*
 * Wins levels by steering the car with scripted keys, then checks the screens, the money and the
 * stored level progress against the result. Each test opens a Session and starts its level through
 * the menu, a LevelRequest or the manager itself. The driving loops pick the target that is active
 * now and call Steer or Hold, each of which runs exactly one frame, until the goal is met or the
 * frame limit is spent. GameManager.Instance and PrefManager are static, and the tests use them
 * only once a Session is open.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Triggers;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Window.Tests.Gameplay;

/// <summary>
/// Missions through the real window and pointer: the menu's level list, a time trial driven
/// on the keyboard from its first checkpoint to the complete screens and back to the menu,
/// and a parking level ending green in its bay; each step photographed to artifacts/screenshots/.
/// </summary>
public class MissionWindowTests
{
    /// <summary>
    /// At normal time scale sixty of these steps make a second, so limits such as 60 * 50 below are
    /// written as frames times seconds.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const string Hud = GamePlayScreens.CanvasName;

    private sealed class Session : IDisposable
    {
        public Session()
        {
            // The scripted input is the host's only source of keys and clicks named here, and the
            // memory store starts each session without earlier progress. Script is already set
            // because its initialiser runs before this body.
            Host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = Script, Store = new MemoryProfileStore() }, new WindowSettings { Title = "Mission window test", Hidden = true, VSync = false });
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
        /// Returns whether the condition held in the end, so callers can assert on it with their
        /// own message. A limit of zero frames still evaluates it once.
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
        /// Follows names from a root down through the children and throws with the full path if any
        /// step is missing. Inactive children are found as well, which the checks on hidden and
        /// locked items rely on.
        /// </summary>
        public SceneObject Get(string path)
        {
            string[] parts = path.Split('/');
            SceneObject? current = Host.Scenes.ActiveScene.Roots.Concat(Host.Scenes.Survivors.Roots).FirstOrDefault(r => r.Name == parts[0] && !r.IsPendingDestroy);
            foreach (string part in parts.Skip(1))
            {
                current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part);
            }
            return current ?? throw new InvalidOperationException($"no object at '{path}'");
        }

        public UiRect Rect(string path) => Get(path).GetComponent<RectTransform>()!.ScreenRect;

        /// <summary>
        /// Takes the element's position as it stands now and schedules the click for the coming
        /// frame, so the layout must already have settled when this is called.
        /// </summary>
        public void Click(string path, int settleFrames = 3)
        {
            Vector2 at = Rect(path).Center;
            Assert.True(at.X > 0 && at.Y > 0, $"'{path}' has no place on screen");
            Script.Click(at, Host.FrameCount + 1);
            Run(2 + settleFrames);
        }

        /// <summary>Closes the interstitial a scene change or level start asked for, if one shows.</summary>
        public void CloseAd()
        {
            // With no ad showing this does nothing and runs no frame, so it can follow any step
            // that may have asked for one.
            if (Host.GetSystem<DesktopAdsService>()?.Current != null)
            {
                Click(AdPlaceholderView.ObjectName + "/Backdrop/Close", settleFrames: 10);
            }
        }

        public FrameCapture Shot(string name)
        {
            FrameCapture frame = Host.Window!.CaptureFrame();
            frame.SavePng(Artifacts.ScreenshotPath(name));
            return frame;
        }

        /// <summary>
        /// Looked up afresh on each use, so it follows the active vehicle across scene changes.
        /// There has to be one: before the car exists, using the result throws.
        /// </summary>
        public Game.Platform.CarController.CarController Car => CarControllerManager.Find(Host)!.ActivePlayerVehicle!;

        /// <summary>One frame of keyboard driving toward a point at a wanted speed.</summary>
        public void Steer(Vector3 aim, float wanted)
        {
            Vector3 p = Car.Transform.Position;
            // The aim is put at the car's own height, so a difference in level does not add to the
            // distance. In the car's space a positive X lies to the right.
            Vector3 local = Car.Transform.InverseTransformPoint(new Vector3(aim.X, p.Y, aim.Z));
            // The sideways offset is divided by the distance, which is capped at 25 m. A point 3 m
            // to the right gives 0.6 from 5 m away but 0.12 from 40 m. The lower bound keeps the
            // division from being by zero when the car is on the point.
            float side = Math.Clamp(local.X / Math.Clamp(local.Length(), 1e-3f, 25f), -1f, 1f);
            float speed = Car.ForwardSpeed;
            // Between the two limits neither pedal is pressed, which stops the keys from
            // alternating every frame. For a wanted speed of 16, W is down below 15.6 and S above
            // 17.5.
            Set(Key.W, speed < wanted - 0.4f);
            Set(Key.S, speed > wanted + 1.5f);
            // Offsets within 0.04 count as straight ahead. From 25 m or more that is one metre to
            // either side.
            Set(Key.D, side > 0.04f);
            Set(Key.A, side < -0.04f);
            Host.RunOneFrame(Frame);
        }

        /// <summary>
        /// Brings the car to rest, one frame per call. S is let go once the forward speed is 0.3 or
        /// less, so the key is not kept down on a standing car.
        /// </summary>
        public void Hold()
        {
            Script.ReleaseAll();
            Set(Key.S, Car.ForwardSpeed > 0.3f);
            Host.RunOneFrame(Frame);
        }

        /// <summary>
        /// A key stays as it was last set, so Steer sets all four on every frame; otherwise an old
        /// turn or brake would carry on.
        /// </summary>
        private void Set(Key key, bool down)
        {
            if (down)
            {
                Script.Hold(key);
            }
            else
            {
                Script.Release(key);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Area minus differing pixels gives the matching ones. The sides are cut to whole pixels
    /// first, so 100.9 by 50.5 counts as 100 by 50, or 5000.
    /// </summary>
    private static int CountNear(FrameCapture frame, UiRect r, Colour colour, int tolerance)
    {
        var expected = new Pixel(Colour.ToByte(colour.R), Colour.ToByte(colour.G), Colour.ToByte(colour.B), 255);
        int area = (int)r.Width * (int)r.Height;
        return area - Pixels.CountDifferent(frame, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, expected, tolerance);
    }

    private static int Bright(FrameCapture frame, UiRect r) => Pixels.CountBright(frame, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    [WindowFact]
    public void Levels_list_level_one_driven_to_the_complete_screens_and_back_to_the_menu()
    {
        using var s = new Session();
        s.Host.Scenes.LoadScene(MenuScene.Name);
        s.Run(5);
        // Steer heads straight for its target and avoids nothing, so traffic is set to 0 before
        // the city loads.
        PrefManager.Traffic = 0;
        s.Click("Menu Canvas/Menu Panel/LEVELS");
        s.Click("Menu Canvas/Garage Panel/Drive");
        s.Run(10);
        FrameCapture list = s.Shot("missions-1-level-list.png");
        const string panel = "Menu Canvas/Level Panel";
        Assert.True(CountNear(list, s.Rect(panel + "/Level 1"), MenuUi.Primary, 12) > 10000, "level 1 open");
        Assert.True(CountNear(list, s.Rect(panel + "/Level 2"), new Colour(0.22f, 0.23f, 0.27f), 12) > 10000, "level 2 locked");
        Assert.True(s.Get(panel + "/Level 2/Locked").ActiveSelf);

        s.Click(panel + "/Level 1", settleFrames: 1);
        Assert.True(s.RunUntil(() => s.Host.Scenes.ActiveSceneName == GamePlayScene.SceneName, 900), "the city never loaded");
        s.Run(40);
        s.CloseAd();
        GameManager manager = Assert.IsType<GameManager>(GameManager.Instance);
        Assert.Equal(LevelKind.TimeTrial, manager.RunningKind);
        UIManager ui = manager.uiManager!;
        SceneObject level = manager.CurrentLevel!;
        // Inactive checkpoints are included because not all of them need be active at once;
        // without them the total expected in "0/n" could come out short.
        CheckPoint[] checkpoints = level.GetComponentsInChildren<CheckPoint>(includeInactive: true);
        s.Run(20);
        FrameCapture running = s.Shot("missions-2-time-trial-start.png");
        Assert.Equal("0/" + checkpoints.Length, ui.checkPointText!.Value);
        Assert.True(Bright(running, s.Rect(Hud + "/When Level/Time/Timer")) > 300, "the timer shows");
        // Noted before the win, so the reward can be checked as a difference.
        int money = PrefManager.PlayerLocalMoney;

        bool shotFirst = false;
        bool shotFinish = false;
        // At most 3600 steps, about a minute of driving. Each pass has to run a frame, or the
        // count would be used up with no time passing in the game.
        for (int i = 0; i < 60 * 60 && !manager.isLevelComplete; i++)
        {
            // Checkpoints already passed and those not yet switched on are both left out, so the
            // aim moves on by itself.
            CheckPoint? next = checkpoints.FirstOrDefault(c => c.Object.ActiveInHierarchy && !c.isChecked);
            if (next == null)
            {
                s.Hold();
                continue;
            }
            s.Steer(next.Transform.Position, 16f);
            // The count stays at 1 over many frames, so the flag limits the picture to the first
            // of them. The keys last set by Steer stay down during the ten extra frames.
            if (!shotFirst && manager.checPointCount == 1)
            {
                shotFirst = true;
                s.Run(10);
                s.Shot("missions-3-first-checkpoint.png");
                Assert.Equal("1/" + checkpoints.Length, ui.checkPointText.Value);
            }
        }
        Assert.True(manager.isLevelComplete, $"the time trial was not won; the car is at {s.Car.Transform.Position}");
        s.Script.ReleaseAll();
        s.Run(30);
        // The picture is taken only while time runs slowly. If it already ran at full speed, the
        // flag would stay false and the assertion below would fail.
        if (s.Host.Time.TimeScale < 1f)
        {
            shotFinish = true;
            FrameCapture finish = s.Shot("missions-4-level-complete.png");
            Assert.True(CountNear(finish, s.Rect(Hud + "/Game Complete Panel/Game Finish Panel"), new Colour(1f, 0.85f, 0.2f), 40) > 2000, "the LEVEL COMPLETE banner");
        }
        Assert.True(shotFinish, "the finish plays in slow motion");
        Assert.True(s.RunUntil(() => ui.RewardAmountText!.Value.Length > 0, 600), "the reward never counted");
        s.Run(3);
        s.Shot("missions-5-count-up.png");
        // A path prefix ending in a slash, not a button: the names of the result panel's children
        // are appended to it.
        string nextButton = Hud + "/Game Complete Panel/Result Panel/";
        // Either button can be the way on, so the click further down uses whichever is active.
        Assert.True(s.RunUntil(() => ui.ContinueBtn!.ActiveSelf || ui.NoThanksBtn!.ActiveSelf, 600), "no way on from the result");
        s.Run(5);
        FrameCapture result = s.Shot("missions-6-result.png");
        int reward = manager.RunningLevel!.LevelCash;
        // The balance has to grow by exactly the level's cash, while the amount shown on the panel
        // may be larger.
        Assert.Equal(money + reward, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, PrefManager.TimeTrailLevels);
        Assert.True(int.Parse(ui.RewardAmountText!.Value, System.Globalization.CultureInfo.InvariantCulture) >= reward);
        Assert.True(CountNear(result, s.Rect(nextButton + "Reward Amount"), new Colour(1f, 0.85f, 0.2f), 40) > 500, "the reward amount");
        // The slow motion has to be over before the game goes on to the menu.
        Assert.Equal(1f, s.Host.Time.TimeScale);

        s.Click(nextButton + (ui.ContinueBtn!.ActiveSelf ? "Continue" : "No Thanks"), settleFrames: 1);
        Assert.True(s.RunUntil(() => s.Host.Scenes.ActiveSceneName == MenuScene.Name, 900), "continue never went back to the menu");
        s.Run(10);
        s.CloseAd();
        // Checked again because going back to the menu must not pay the reward a second time.
        Assert.Equal(money + reward, PrefManager.PlayerLocalMoney);
        s.Click("Menu Canvas/Menu Panel/LEVELS");
        s.Click("Menu Canvas/Garage Panel/Drive");
        s.Run(10);
        FrameCapture after = s.Shot("missions-7-level-two-open.png");
        Assert.True(CountNear(after, s.Rect(panel + "/Level 2"), MenuUi.Primary, 12) > 10000, "level 2 is open now");
        Assert.True(s.Get(panel + "/Level 3/Locked").ActiveSelf);
    }

    [WindowFact]
    public void A_parking_level_ends_green_in_its_bay()
    {
        using var s = new Session();
        // The request has to be in its slot before the city loads, as it takes the place of
        // choosing the level in the menu. Index 0 is the first parking level.
        s.Host.Slots.Set(new LevelRequest(LevelKind.Parking, 0));
        PrefManager.Traffic = 0;
        s.Host.Scenes.LoadScene(GamePlayScene.SceneName);
        Assert.True(s.RunUntil(() => GameManager.Instance?.RunningKind == LevelKind.Parking, 900), "the parking level never started");
        s.Run(20);
        s.CloseAd();
        GameManager manager = GameManager.Instance!;
        SceneObject level = manager.CurrentLevel!;
        // Single throws unless the level has exactly one bay. Inactive ones are searched too, so
        // the bay is found even if it is still switched off.
        ParkZone bay = level.GetComponentsInChildren<ParkZone>(includeInactive: true).Single();
        s.Run(10);
        s.Shot("missions-8-parking-start.png");

        // Stops when the car is in the bay and nearly still, in either direction, or after 50
        // seconds; the assertion below the loop tells the two apart.
        for (int i = 0; i < 60 * 50 && !(bay.CheckParker() && MathF.Abs(s.Car.ForwardSpeed) < 0.2f); i++)
        {
            // Searched again on every frame, so a gate that has been switched off drops out. The
            // bay becomes the target only when no gate is active.
            ParkingCheckPoint? gate = level.GetComponentsInChildren<ParkingCheckPoint>().FirstOrDefault(g => g.Object.ActiveInHierarchy);
            if (gate != null)
            {
                s.Steer(gate.Transform.Position, 7f);
                continue;
            }
            // Distance to the bay's middle measured along the car's nose; it turns negative once
            // the car has gone past.
            float ahead = Vector3.Dot(bay.Transform.Position - s.Car.Transform.Position, s.Car.Transform.Forward);
            // Being in the bay is not enough to brake: the car rolls on until the middle is less
            // than 0.6 m ahead.
            if (bay.CheckParker() && ahead < 0.6f)
            {
                s.Hold();
            }
            else
            {
                // Slows down on the way in: 10 m ahead gives 4.5, 20 m is capped at 6, and 2 m
                // would give 0.9 but is raised to 1.2 so the car does not stall short of the bay.
                s.Steer(bay.Transform.Position, Math.Clamp(ahead * 0.45f, 1.2f, 6f));
            }
        }
        Assert.True(bay.CheckParker(), $"the car never stood in the bay (at {s.Car.Transform.Position})");
        s.Script.ReleaseAll();
        // The level is won only from neutral, so the keys are released first and N is tapped once
        // the car stands in the bay.
        s.Script.Tap(Key.N);
        s.Run(20);
        FrameCapture green = s.Shot("missions-9-parked-green.png");
        Assert.Equal(ParkZone.Inside, bay.baseRender!.Colour);
        Assert.True(manager.uiManager!.GearArrow!.ActiveSelf);
        // Either sign of the hint is enough, bright pixels in the arrow's area or green ones in
        // its text.
        Assert.True(Bright(green, s.Rect(Hud + "/Gear Arrow")) > 100 || CountNear(green, s.Rect(Hud + "/Gear Arrow/Text"), new Colour(0.3f, 0.95f, 0.4f), 40) > 100, "the park hint");
        int money = PrefManager.PlayerLocalMoney;
        Assert.True(s.RunUntil(() => manager.isLevelComplete, 300), "parked in neutral, the level was not won");
        s.Run(60);
        s.Shot("missions-10-parking-complete.png");
        Assert.Equal(money + manager.RunningLevel!.LevelCash, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, PrefManager.ParkingLevels);
    }

    // The mission objects a player meets in the city, photographed: an access point's offer,
    // a taxi passenger waiting, then walking to the parked car, and a parkour course's first jump.
    [WindowFact]
    public void The_offer_panel_a_taxi_passenger_and_a_parkour_course()
    {
        using var s = new Session();
        PrefManager.Traffic = 0;
        s.Host.Scenes.LoadScene(GamePlayScene.SceneName);
        Assert.True(s.RunUntil(() => GameManager.Instance?.PlayerCar != null, 900), "the city never started");
        s.Run(20);
        GameManager manager = GameManager.Instance!;
        UIManager ui = manager.uiManager!;
        Engine.Physics.RigidBody body = s.Car.Body!;

        // Moves the car by its physics body and clears both velocities, so motion from the last
        // place does not carry over. The yaw is in degrees. Nothing is seen of the move until
        // frames run.
        void Put(Vector3 at, float yaw)
        {
            body.Position = at;
            body.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        // The taxi access point on the quay road.
        Put(new Vector3(0f, 0.4f, -432f), 180f);
        s.Run(30);
        FrameCapture offer = s.Shot("missions-11-offer-panel.png");
        Assert.True(ui.missionPanel!.ActiveSelf, "the offer shows at the access point");
        Assert.True(CountNear(offer, s.Rect(Hud + "/Mission Panel/Mission Start"), MenuUi.Good, 12) > 2000, "the START button");
        s.Click(Hud + "/Mission Panel/Mission Start", settleFrames: 5);
        s.CloseAd();
        Assert.Equal(LevelKind.Taxi, manager.RunningKind);
        Game.Gameplay.Taxi.passengerMoveAndSite fare = manager.CurrentLevel!.GetComponentsInChildren<Game.Gameplay.Taxi.passengerMoveAndSite>().Single();
        ParkZone pickup = fare.CurrentChectPoint!.GetComponent<ParkZone>()!;
        Vector3 bay = pickup.Transform.Position;
        // Fourteen metres short of the pickup along Z, so the passenger is photographed still
        // waiting. The next Put drops the car onto the spot itself.
        Put(bay + new Vector3(0f, 0.4f, -14f), 0f);
        s.Run(40);
        s.Shot("missions-12-taxi-waiting.png");
        Put(bay + new Vector3(0f, 0.4f, 0f), 0f);
        // Seated is accepted as well, in case the passenger boards without the waypoint count
        // having gone up.
        Assert.True(s.RunUntil(() => fare.CurWaypoint > 0 || fare.Seated, 600), "the passenger never set off");
        s.Run(20);
        s.Shot("missions-13-taxi-walking.png");
        Assert.True(s.RunUntil(() => fare.Seated, 900), "the passenger never boarded");
        // A second and a half for the fade to clear before it is checked.
        s.Run(90);
        Assert.False(ui.TaxiFadePanel!.ActiveSelf, "the fade cleared");
        s.Shot("missions-14-taxi-aboard.png");
        Assert.True(fare.NextChectPoint!.ActiveSelf);
        // Leaves the taxi mission before another level is started in the same city.
        manager.Continue();

        PrefManager.ParkourLevels = 0;
        Assert.True(manager.StartLevel(LevelKind.Parkour));
        s.Run(10);
        s.CloseAd();
        s.Run(30);
        s.Shot("missions-15-parkour-start.png");
        Assert.False(ui.MiniMapCanvas!.Enabled);
    }
}
