/*
 * Assembles a headless game around one GameManager and hands its parts to the mission tests. The
 * constructor sets up the host, ads, ground, car registration and levels, then builds one object
 * holding the UIManager, its panels and finally the manager, and runs half a second of frames
 * before a test may act. Tests place the car with Put, step time through Host, and read results
 * from Ui, Manager and Ads. Only the given kind's levels are assigned, so a test can start just
 * that kind. The rig owns the GameHost, and disposing the rig disposes it.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Missions;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Tests.Support;
using Quorvale.Game.Tests.Vehicle;

namespace Quorvale.Game.Tests.Gameplay.Missions;

/// <summary>
/// A flat yard with the gameplay controller, plain screen objects, a real roster car (its
/// "Player"-tagged body and FL/FR/BL/BR corners) and one kind's levels read from a
/// placement text with the missions' kinds; an ads service whose rewarded video can be
/// made ready and watched or not. The car is put where a test wants it with <see cref="Put"/>.
/// </summary>
public sealed class MissionRig : IDisposable
{
    /// <summary>
    /// Well away from the tests' triggers, which lie around x 0 to 20 and z 0 to 80, so a car
    /// waiting here enters none of them.
    /// </summary>
    public static readonly Vector3 Home = new(-60f, 0.3f, -60f);

    public MissionRig(LevelKind kind, string levelsJson, Action? before = null)
    {
        // The fixed frame time makes frame counts exact durations: 60 frames are one second.
        Game = new GameHost(options: new HostOptions { HeadlessFrameTime = 1f / 60f });
        Ads = new MissionAds();
        Host.AddSystem(Ads);
        // Runs once the host and ads exist but before the ground, car, levels and manager. It
        // receives no argument and the caller has no rig yet, so it suits static state such as
        // stored preferences.
        before?.Invoke();
        VehicleWorld.Ground(Host);
        PlayerCars.Register(Host);
        LevelData levels = MissionLevels.Prepare(kind, LevelData.FromPlacement(PlacementLoader.Parse(levelsJson, "mission-rig.json", MissionKinds.CreateRegistry())));
        CarControllerManager.For(Host);
        Build.Object(Host, "GameManager", o =>
        {
            Ui = o.AddComponent<UIManager>();
            SceneObject spawn = o.CreateChild("home");
            spawn.Transform.Position = Home;
            Ui.PlayerPosition.Add(spawn.Transform);
            Ui.DriveControlsCanvas = Build.Child(o, "DriveControlsCanvas").AddComponent<Canvas>();
            Ui.MiniMapCanvas = Build.Child(o, "MiniMapCanvas").AddComponent<Canvas>();
            // Panels start inactive, so a test that finds one active knows the game showed it.
            foreach (string name in new[] { "Loading", "Pause", "Settings", "Mission", "WhenLevel", "TimeObj", "TimeTrailObj", "TimeOver", "Wasted", "Checkpoint", "GearArrow", "Fade", "CommercialBreak", "Complete", "Finish", "Result", "Double", "NoThanks", "Continue" })
            {
                Build.Child(o, name, active: false);
            }
            // Looks a panel up by name, so a new panel needs both an entry in the list above and
            // an assignment below.
            SceneObject Child(string name) => o.Transform.Find(name)!.Object;
            Ui.LoadingPanel = Child("Loading");
            Ui.PausePanel = Child("Pause");
            Ui.SettingPanel = Child("Settings");
            Ui.missionPanel = Child("Mission");
            Ui.MissionStart = Ui.missionPanel.AddComponent<Button>();
            Ui.whenLevel = Child("WhenLevel");
            Ui.TimeObj = Child("TimeObj");
            Ui.TimeTrailObj = Child("TimeTrailObj");
            Ui.TimeOverPanel = Child("TimeOver");
            Ui.WastedNoti = Child("Wasted");
            Ui.checkpointNoti = Child("Checkpoint");
            Ui.GearArrow = Child("GearArrow");
            Ui.TaxiFadePanel = Child("Fade");
            Ui.CommercialBreak = Child("CommercialBreak");
            Ui.GameCompletePanel = Child("Complete");
            Ui.GameFinishPanel = Child("Finish");
            Ui.ResultPanel = Child("Result");
            Ui.DoubleCashBtn = Child("Double");
            Ui.NoThanksBtn = Child("NoThanks");
            Ui.ContinueBtn = Child("Continue");
            Ui.TimerText = Build.Child(o, "Timer").AddComponent<Text>();
            Ui.checkPointText = Build.Child(o, "Checkpoints").AddComponent<Text>();
            Ui.RewardAmountText = Build.Child(o, "Reward").AddComponent<Text>();
            if (kind == LevelKind.TimeTrial) { Ui.LevelTimeTrail = levels; }
            if (kind == LevelKind.Parking) { Ui.LevelParking = levels; }
            if (kind == LevelKind.Parkour) { Ui.LevelParkour = levels; }
            if (kind == LevelKind.Taxi) { Ui.LevelTaxi = levels; }
            // Added last, when the Ui fields above are set, so the manager never starts beside a
            // half-filled screen.
            Manager = o.AddComponent<GameManager>();
        });
        Host.RunFrames(30);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public MissionAds Ads { get; }

    public UIManager Ui { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    /// <summary>
    /// Looked up on every read, so it follows whichever vehicle is active; it needs one to be
    /// active.
    /// </summary>
    public Game.Platform.CarController.CarController Car => CarControllerManager.Find(Host)!.ActivePlayerVehicle!;

    public RigidBody Body => Car.Body!;

    /// <summary>Puts the car standing at a point facing +Z (or <paramref name="yaw"/> degrees), then runs a few steps so the triggers see it.</summary>
    public void Put(Vector3 at, float yaw = 0f, int frames = 3)
    {
        // Lifts the body 0.35 above the requested point, so Put at y 0 starts it just over the
        // ground and lets it settle.
        Body.Position = at + new Vector3(0f, 0.35f, 0f);
        Body.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        // Without clearing both velocities the car would carry its earlier motion to the new place
        // and could roll out of a bay.
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Host.RunFrames(frames);
    }

    public SceneObject Level => Manager.CurrentLevel!;

    /// <summary>
    /// Finds a placed object by its id in the running level, inactive ones included, such as a
    /// destination not yet opened.
    /// </summary>
    public SceneObject InLevel(string id) => Level.Transform.Find(id)!.Object;

    public void Dispose() => Game.Dispose();

    /// <summary>Rewarded videos ready or not, watched to the end or not; counts the requests.</summary>
    public sealed class MissionAds : IAdsService, IHostSystem
    {
        /// <summary>
        /// Answers the availability query only; ShowRewardedVideo does not look at it.
        /// </summary>
        public bool RewardedReady { get; set; }

        public bool Watched { get; set; } = true;

        public int Rewarded { get; private set; }

        public bool UserConsentWasSet => true;

        public bool IsInitialized => true;

        public void SetUserConsent(bool granted)
        {
        }

        public void Initialize()
        {
        }

        public void ShowInterstitial()
        {
        }

        public bool IsInterstitialAvailable() => false;

        public void ShowRewardedVideo(Action<bool> completed)
        {
            // The request is counted first and the callback runs inside the call, so a test can
            // check the payment without stepping a frame.
            Rewarded++;
            completed(Watched);
        }

        public bool IsRewardedVideoAvailable() => RewardedReady;
    }
}
