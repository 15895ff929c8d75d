/*
 * Takes one race from the menu to its results in a hidden window, checking game state and captured
 * pixels on the way. The nested session owns the host and its scripted input, and time moves only
 * when frames are run through it. Each stage needs the one before: the purchase brings up the race
 * button, that button leads to the track scene, and the countdown waits until the ad is closed.
 * Game state is read partly from the host and partly from static managers.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Profile;
using Quorvale.Game.Vehicle;

namespace Quorvale.Window.Tests.Racing;

public class RaceWindowTests
{
    private const float Frame = 1f / 60f;
    private const string Page = "Menu Canvas/" + RacingLayout.PageName;

    private sealed class Session : IDisposable
    {
        public Session(ProfileStore store)
        {
            // Script has a property initializer, which runs before the constructor body, so it is
            // already there to be handed to the host.
            Host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = Script, Store = store }, new WindowSettings { Title = "Race window test", Hidden = true, VSync = false });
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
        /// The first part of the path is matched among the scene's roots and each later part among
        /// direct children, the first object of that name winning. A missing step leaves null,
        /// which passes through the remaining steps to the throw, so the message gives the whole
        /// path. Nothing here tests whether the object is active; Click does that.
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

        public void Click(string path) => Click(Get(path));

        /// <summary>Clicks the middle of an element through the window's pointer, then lets the screen settle.</summary>
        public void Click(SceneObject element)
        {
            Assert.True(element.ActiveInHierarchy, $"'{element.Name}' is not on screen");
            Vector2 at = element.GetComponent<RectTransform>()!.ScreenRect.Center;
            Assert.True(at.X > 0 && at.Y > 0, $"'{element.Name}' has no place on screen");
            // The click is booked for a coming frame number, so it does nothing until frames run;
            // the five that follow play it and give the screen time to react.
            Script.Click(at, Host.FrameCount + 1);
            Run(5);
        }

        public FrameCapture Shot(string name)
        {
            FrameCapture frame = Host.Window!.CaptureFrame();
            frame.SavePng(Artifacts.ScreenshotPath(name));
            return frame;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The casts drop fractions: a rectangle at 10.7 and 99.9 wide is scanned from column 10 for 99
    /// columns. With the default threshold a pixel counts when all three channels are 200 or more.
    /// </summary>
    private static int Bright(FrameCapture frame, UiRect r) => Pixels.CountBright(frame, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);

    // The menu's RACING, DRIVE, the second track bought with the prompt, a 2-lap circuit
    // with 3 opponents set with the steppers, started with RACE; the countdown, the first
    // corner and the results photographed in the real window.
    [WindowFact]
    public void A_race_is_set_up_in_the_menu_bought_started_counted_down_and_finished_with_its_results()
    {
        var store = new MemoryProfileStore();
        // The money is stored before the session exists, so the game starts with it; 8000 covers
        // the 5,000 track and leaves the 3000 checked after the purchase.
        store.SetInt(PrefKeys.PlayerLocalMoney, 8000);
        using var s = new Session(store);
        s.Host.Scenes.LoadScene(MenuScene.Name);
        s.Run(6);
        PrefManager.IsShowAd = 0;

        s.Click("Menu Canvas/Menu Panel/RACING");
        s.Click(MenuManager.Instance!._DriveBtn!);
        LevelInfo info = s.Get(Page).GetComponent<LevelInfo>()!;
        FrameCapture setup = s.Shot("race-1-setup.png");
        Assert.Equal("City Circuit", info.trackName!.Value);
        Assert.True(Bright(setup, info.trackName.RectTransform.ScreenRect) > 200, "track name drawn");

        s.Click(info.nextArrow!.Object);
        FrameCapture locked = s.Shot("race-2-locked-track.png");
        Assert.Equal("Coast Road", info.trackName.Value);
        Assert.Equal("5,000 ", info.itemPrice!.Value);
        Assert.True(info.buyTrackButton!.Object.ActiveSelf);
        Assert.True(Bright(locked, info.itemPrice.RectTransform.ScreenRect) > 100, "price drawn");

        s.Click(info.buyTrackButton.Object);
        s.Shot("race-3-buy-prompt.png");
        Assert.True(info.promptPanelSuccess!.ActiveSelf);
        // Swapping the page name gives "Menu Canvas/Track Purchase Prompt/Card/Yes", because the
        // prompt hangs beside the page under the canvas, not inside it.
        s.Click(Page.Replace(RacingLayout.PageName, "Track Purchase Prompt", StringComparison.Ordinal) + "/Card/Yes");
        Assert.Equal(3000, PrefManager.PlayerLocalMoney);
        Assert.True(info.raceButton!.Object.ActiveSelf);

        s.Click(Page + "/Race Card/Laps/Previous");
        s.Click(Page + "/Race Card/Opponents/Previous");
        s.Shot("race-4-set-up.png");
        Assert.Equal("2", info.lapCount!.Value);
        // Three opponents and the player make the four racers expected on the grid and in the
        // finishing order.
        Assert.Equal("3", info.aiCount!.Value);
        Assert.Equal("Circuit", info.raceType!.Value);

        s.Click(info.raceButton.Object);
        // The scene change may take several frames, so it is polled for up to 300 (five simulated
        // seconds); the assert after the loop tells arrival from running out.
        for (int i = 0; i < 300 && s.Host.Scenes.ActiveSceneName != "CoastRoad"; i++)
        {
            s.Run(1);
        }
        Assert.Equal("CoastRoad", s.Host.Scenes.ActiveSceneName);
        RaceManager race = RaceManager.Instance!;
        // The race start's interstitial: the countdown waits for it, and it is closed with its button.
        s.Run(3);
        Assert.NotNull(s.Host.GetSystem<DesktopAdsService>()!.Current);
        s.Shot("race-5-start-ad.png");
        // Still being on the grid after three frames shows that the countdown has not begun behind
        // the ad.
        Assert.Equal(RacePhase.Grid, race.Phase);
        // The name alone may match a button that is not showing, which Click would reject, so the
        // search also asks for an active one.
        s.Click(s.Host.FindObjectsOfType<Button>().First(b => b.Object.Name == "Close" && b.Object.ActiveInHierarchy).Object);
        Assert.Null(s.Host.GetSystem<DesktopAdsService>()!.Current);
        // Nobody holds the keys here: a computer driver takes the player's car at the start.
        race.autopilotPlayer = true;
        s.Run(2);
        Assert.Equal(4, race.Racers.Count);
        Assert.Equal(2, race.Settings.Laps);

        // Stops on the digit 2, so the capture falls inside the countdown and not at either end of
        // it.
        for (int i = 0; i < 200 && race.countdownText!.Value != "2"; i++)
        {
            s.Run(1);
        }
        FrameCapture countdown = s.Shot("race-6-countdown.png");
        Assert.Equal(RacePhase.Countdown, race.Phase);
        Assert.True(Bright(countdown, race.countdownText!.RectTransform.ScreenRect) > 300, "countdown digit drawn");
        Assert.Single(race.countdownCameras!.cameras, c => c.ActiveSelf);

        // The first corner: the first node that asks for less than 60 mph.
        WaypointNode node = s.Host.FindObjectsOfType<WaypointNode>().Single(n => n.firstNode);
        // With target speeds of 90, 75 and 55 the walk stops at the third node. It needs a node
        // below 60 somewhere along the chain to end properly.
        while (node.targetSpeed >= 60f)
        {
            node = node.nextPoint!;
        }
        Vector3 corner = node.Transform.Position;
        // At normal pace 3000 frames allow 50 simulated seconds to come within 25 units of the
        // corner.
        for (int i = 0; i < 3000 && Vector3.Distance(race.PlayerCar!.Transform.Position, corner) > 25f; i++)
        {
            s.Run(1);
        }
        s.Shot("race-7-first-corner.png");
        Assert.Equal(RacePhase.Racing, race.Phase);
        Assert.True(Vector3.Distance(race.PlayerCar!.Transform.Position, corner) <= 25f, "the player's car reached the first corner");

        // The rest of the race at six times the pace, so the software renderer gets through it.
        s.Host.Time.TimeScale = 6f;
        // At six times the pace, 6000 frames cover up to 600 seconds of race time (6000 / 60 × 6).
        for (int i = 0; i < 6000 && race.Phase != RacePhase.Finished; i++)
        {
            s.Run(1);
        }
        s.Run(10);
        FrameCapture results = s.Shot("race-8-results.png");
        Assert.Equal(RacePhase.Finished, race.Phase);
        Assert.True(race.resultsPanel!.ActiveSelf);
        Assert.Equal(4, race.FinishingOrder.Count);
        Assert.True(Bright(results, race.resultsTable!.RectTransform.ScreenRect) > 500, "results table drawn");
        // Starting from the 3000 left after the purchase, an exact match shows the reward was paid
        // once.
        Assert.Equal(3000 + race.Reward, PrefManager.PlayerLocalMoney);
        Assert.Equal(LapTimeText.Format(race.Player!.BestLap!.Value), LevelInfo.BestTimeText("CoastRoad"));
        Assert.Contains(RaceTracks.All, t => t.SceneName == "CoastRoad");
        // This entry is keyed by the display name, with its space, whereas the best time above is
        // looked up by scene name. The default of 0 makes the check fail if nothing was stored.
        Assert.Equal(1, store.GetInt("Coast Road", 0));
    }
}
