/*
 * Builds a small headless game around a real GameManager, so its rules can be tested without
 * loading the city. The constructor prepares what the manager depends on first: ads, scenes, car
 * roster, stored car and levels. It then fills a UIManager, adds the GameManager last and runs two
 * frames so that it starts. After that Car and Body are ready, and tests act through Manager, Ui,
 * Host and Ads. The rig owns the game host, so it has to be disposed.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay;

/// <summary>
/// A gameplay controller with every screen reference filled by plain objects, two city
/// spawn points, one level per kind read from a placement text, a roster of two small
/// cars and an ads service whose interstitial can be made ready or not.
/// </summary>
public sealed class GameplayRig : IDisposable
{
    /// <summary>
    /// The two spawn points lie 200 apart and away from both the origin and the level start, so a
    /// position tells which of them the car was sent to.
    /// </summary>
    public static readonly Vector3 SpawnA = new(100f, 0.5f, 0f);
    public static readonly Vector3 SpawnB = new(-100f, 0.5f, 0f);
    /// <summary>
    /// Has to match the position of the spawn object in LevelsJson; change both together.
    /// </summary>
    public static readonly Vector3 LevelStart = new(10f, 0.5f, 20f);

    // One level: 45 seconds, three checkpoints shown, the car's start facing +X.
    public const string LevelsJson = """
        {
          "version": 1,
          "name": "RigLevels",
          "objects": [],
          "levels": [
            { "id": "first", "cash": 300, "time": 45, "checkpoints": 3, "spawn": "start",
              "objects": [ { "id": "start", "kind": "spawn", "pose": { "position": [10, 0.5, 20], "rotation": [0, 90, 0] } } ] }
          ]
        }
        """;

    /// <summary>
    /// The defaults give two spawn points, car 0 and 60 frames a second. With placeCar the car is
    /// set on the manager beforehand, at the origin.
    /// </summary>
    public GameplayRig(bool withSpawns = true, int storedCar = 0, float frameTime = 1f / 60f, bool placeCar = false)
    {
        Game = new GameHost(options: new HostOptions { HeadlessFrameTime = frameTime });
        Ads = new RigAds();
        Host.AddSystem(Ads);
        // Each scene is a single named object: enough for a test to see that it was loaded, with
        // none of the real content.
        Host.Scenes.Register(GameManager.MenuScene, s => s.CreateObject("menu root"));
        Host.Scenes.Register(GameManager.GamePlayScene, s => s.CreateObject("gameplay root"));
        CarTemplates = new[] { CarTemplate("CarZero"), CarTemplate("CarOne") };
        // Registered under the path of the real roster, so the manager finds the two small cars
        // there.
        Resources.Register(Host, VehicleRoster.ResourcePath, () => new VehicleRoster(CarTemplates));
        // Written before the manager exists, because it reads the choice when it spawns the car.
        Game.Store.SetInt(PrefKeys.PlayerSelectedCar, storedCar);
        LevelData levels = LevelData.FromPlacement(PlacementLoader.Parse(LevelsJson, "rig-levels.json", PlacementRegistry.CreateBasic()));

        // ControlsLocked counts on Find returning a manager, so one is set up before anything
        // asks.
        CarControllerManager.For(Host);
        Build.Object(Host, "GameManager", o =>
        {
            Ui = o.AddComponent<UIManager>();
            if (withSpawns)
            {
                Ui.PlayerPosition.Add(Spawn(o, "spawn a", SpawnA));
                Ui.PlayerPosition.Add(Spawn(o, "spawn b", SpawnB));
            }
            // The starting states matter: what a test expects to be switched on starts inactive,
            // as here, and what it expects to be switched off, such as AccessPoint or the reset
            // button, starts active.
            Ui.GameCity = Build.Child(o, "GameCity", active: false);
            Ui.DriveControlsCanvas = Build.Child(o, "DriveControlsCanvas").AddComponent<Canvas>();
            Ui.MiniMapCanvas = Build.Child(o, "MiniMapCanvas").AddComponent<Canvas>();
            Ui.LoadingPanel = Build.Child(o, "Loading", active: false);
            Ui.PausePanel = Build.Child(o, "Pause", active: false);
            Ui.SettingPanel = Build.Child(o, "Settings", active: false);
            Ui.missionPanel = Build.Child(o, "Mission");
            Ui.AccessPoint = Build.Child(o, "AccessPoint");
            Ui.whenLevel = Build.Child(o, "WhenLevel", active: false);
            Ui.TimeObj = Build.Child(o, "TimeObj", active: false);
            Ui.TimeTrailObj = Build.Child(o, "TimeTrailObj", active: false);
            Ui.TimerText = Build.Child(o, "Timer").AddComponent<Text>();
            Ui.checkPointText = Build.Child(o, "Checkpoints").AddComponent<Text>();
            Ui.TimeOverPanel = Build.Child(o, "TimeOver", active: false);
            Ui.WastedNoti = Build.Child(o, "Wasted", active: false);
            Ui.resetBtn = Build.Child(o, "Reset");
            Ui.GearArrow = Build.Child(o, "GearArrow", active: false);
            Ui.CommercialBreak = Build.Child(o, "CommercialBreak", active: false);
            // All four kinds share the same level data, so 45 seconds and three checkpoints hold
            // whichever kind is started.
            Ui.LevelTimeTrail = levels;
            Ui.LevelParking = levels;
            Ui.LevelParkour = levels;
            Ui.LevelTaxi = levels;
            SceneObject brake = Build.Child(o, "Brake");
            Ui.breakBtn = brake.AddComponent<DrivingButton>();
            Ui.breakBtn.Kind = DrivingButtonKind.Brake;
            // Added after all the screen references are set, so the manager does not meet an empty
            // one when it starts.
            Manager = o.AddComponent<GameManager>();
            if (placeCar)
            {
                Manager.PlayerCar = Host.Instantiate(CarTemplates[0], Vector3.Zero, Quaternion.Identity);
            }
        });
        // Lets the manager start and spawn the car; before this Car would still be null.
        Host.RunFrames(2);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public RigAds Ads { get; }

    public Template[] CarTemplates { get; }

    public UIManager Ui { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    /// <summary>
    /// Read from the manager on each use, so it follows a car that is replaced.
    /// </summary>
    public SceneObject Car => Manager.PlayerCar!;

    public RigidBody Body => Car.GetComponent<RigidBody>()!;

    public bool ControlsLocked => CarControllerManager.Find(Host)!.ControlsLocked;

    /// <summary>
    /// Leaves out levels marked for destruction, so the count is right in the same frame in which a
    /// level is ended.
    /// </summary>
    public int LevelInstances => Host.FindObjectsOfType<PlacedLevel>().Count(l => !l.Object.IsPendingDestroy && !l.Object.IsDestroyed);

    public void Dispose() => Game.Dispose();

    private static Transform Spawn(SceneObject parent, string name, Vector3 position)
    {
        SceneObject spawn = parent.CreateChild(name);
        spawn.Transform.Position = position;
        return spawn.Transform;
    }

    /// <summary>
    /// A box body without wheels or car controller. Gravity is off because the rig has no ground: a
    /// car at rest stays exactly where it is put, and a velocity set to zero can be compared
    /// exactly.
    /// </summary>
    private static Template CarTemplate(string name) => new(name, root =>
    {
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 1000f;
        body.UseGravity = false;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1f, 4f);
    });

    /// <summary>An ads service whose interstitial is ready when asked; counts the requests.</summary>
    public sealed class RigAds : IAdsService, IHostSystem
    {
        /// <summary>
        /// Can be switched during a test to make an ad available or not.
        /// </summary>
        public bool Ready { get; set; } = true;

        public int Interstitials { get; private set; }

        /// <summary>
        /// Consent and start-up both count as done, so callers have nothing to wait for.
        /// </summary>
        public bool UserConsentWasSet => true;

        public bool IsInitialized => true;

        public void SetUserConsent(bool granted)
        {
        }

        public void Initialize()
        {
        }

        /// <summary>
        /// Only counts the request and opens nothing, so the game carries on without a pause.
        /// </summary>
        public void ShowInterstitial() => Interstitials++;

        public bool IsInterstitialAvailable() => Ready;

        /// <summary>
        /// Answers at once with false, so a caller gets its callback but no reward.
        /// </summary>
        public void ShowRewardedVideo(Action<bool> completed) => completed(false);

        public bool IsRewardedVideoAvailable() => false;
    }
}
