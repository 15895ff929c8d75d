using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Haptics;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The open-city scene's controller, reached through <see cref="Instance"/>: it puts the
/// stored car on a random city spawn point, runs free driving, starts the four kinds of
/// level on request, counts a level's time down, puts the car back on a spawn or respawn
/// point, and handles pause, settings, replay, continue, the way home and the commercial
/// break every three minutes of free driving. Its screen references and level lists are
/// on the <see cref="UIManager"/> beside it; every one of them may be missing.
/// <para>A few things are firmer than the way the city first worked: a level whose list
/// has run out (every level of the kind done) starts nothing and says so in the log;
/// each start destroys the previous level instance rather than leaving it hidden; the
/// auto-reverse that a parking level switches off comes back on when the level ends;
/// and leaving a level cancels a dead-zone respawn still waiting, so the car is not
/// pulled back into the level it left.</para>
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string CommercialAdLog = "ShowCommercialAd";

    /// <summary>Seconds of scaled time between two commercial-break checks.</summary>
    public const float CommercialBreakInterval = 180f;

    /// <summary>Seconds the "wasted" notice shows before a dead zone puts the car back.</summary>
    public const float DeadZoneDelay = 3f;

    public const string MenuScene = "Menu";
    public const string GamePlayScene = "GamePlay";

    public static string LevelStartedLog(LevelKind kind, int index, LevelsInfo level) =>
        $"Level started: {kind} {index + 1} \"{level.levelNo}\"";

    public const string NoCarsWarning = "The vehicle roster has no cars; the city starts without a car.";

    public static string NoLevelWarning(LevelKind kind, int index, int count) =>
        $"No {kind} level {index} to start (the list holds {count}); the city stays in free driving.";

    /// <summary>The <see cref="UIManager"/> on the same object, taken when the controller wakes.</summary>
    public UIManager? uiManager;

    /// <summary>The haptics component on the same object.</summary>
    public HapticFeedback? NVM;

    /// <summary>The player's car. A scene that places the car itself sets it before the controller starts, and nothing is spawned.</summary>
    public SceneObject? PlayerCar;

    /// <summary>Where dead-zone and checkpoint respawns put the car; save points replace it, the parkour start moves it.</summary>
    public Transform? RespawnPoint;

    /// <summary>The tick played while a reward counts up.</summary>
    public AudioSource? audioSource;

    public AudioClip? countClip;

    /// <summary>The instance of the running level's template.</summary>
    public SceneObject? CurrentLevel;

    /// <summary>Seconds left in the running level.</summary>
    public float timeValue;

    /// <summary>The reward of the level just completed.</summary>
    public int playerCash;

    /// <summary>Checkpoints passed in the running level.</summary>
    public int checPointCount;

    /// <summary>The running level's index in its list.</summary>
    public int levelNo;

    /// <summary>The level timer runs and shows.</summary>
    public bool isShowTime;

    /// <summary>The running level has ended (won, lost or left).</summary>
    public bool isLevelComplete;

    private Transform? _ownRespawn;
    private LevelKind? _runningKind;
    private LevelsInfo? _runningLevel;
    private Routine? _deadZone;
    private bool _autoReverseHeld;
    private bool _adLock;
    private bool _leaving;
    private DesktopAdsService? _desktopAds;

    /// <summary>The scene's controller; null when there is none (or it was destroyed).</summary>
    public static GameManager? Instance => PerHost.Instance<GameManager>();

    /// <summary>The level kind running, or null in free driving.</summary>
    public LevelKind? RunningKind => _runningKind;

    /// <summary>The record of the running (or last) level.</summary>
    public LevelsInfo? RunningLevel => _runningLevel;

    // The instance is set on wake rather than start: the player car is made while the
    // scene is built and its stunt detector looks for the controller when it starts.
    protected override void OnWake()
    {
        PerHost.Claim(this);
        uiManager = GetComponent<UIManager>();
        NVM = GetComponent<HapticFeedback>();
        _ownRespawn = Object.CreateChild("RespawnPoint").Transform;
        RespawnPoint ??= _ownRespawn;
    }

    protected override void OnEnabled() => Engine.UI.UiSystem.For(Host).Back.Add(OnBackKey);

    protected override void OnDisabled() => Host.GetSystem<Engine.UI.UiSystem>()?.Back.Remove(OnBackKey);

    protected override void OnStart()
    {
        PerHost.Claim(this);
        Time.TimeScale = 1f;
        uiManager ??= GetComponent<UIManager>();
        NVM ??= GetComponent<HapticFeedback>();
        PrefManager.GameModeType = LevelKind.FreeDriving;
        uiManager?.GameCity?.SetActive(true);
        if (PlayerCar == null)
        {
            (Vector3 position, Quaternion rotation) = PickSpawn();
            SpawnVehicle(position, rotation);
        }
        else if (GlobalConstant.isLevelMode)
        {
            StartLevelTimeTrial();
        }
        if (Host.Slots.Get<LevelRequest>() is { } request)
        {
            Host.Slots.Remove<LevelRequest>();
            StartLevel(request.Kind, request.Index);
        }
        StartRoutine(CommercialBreakRoutine());
        AudioManager.Instance?.BGSound(1, true);
    }

    protected override void OnDestroyed()
    {
        EndSlowMotion();
        RestoreAutoReverse();
        PerHost.Release(this);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Engine.Input.Key.P))
        {
            OnPauseKey();
        }
        TickTimer(Time.DeltaTime);
    }

    protected override void OnLateFrame() => HoldCarDuringBreak();

    // ---- the car ----

    /// <summary>Spawns the stored car at a transform.</summary>
    public void SpawnVehicle(Transform position)
    {
        ArgumentNullException.ThrowIfNull(position);
        SpawnVehicle(position.Position, position.Rotation);
    }

    /// <summary>Spawns the stored car ("PlayerSelectedCar", the first car when the roster has no such id) at a pose; starts the picked time trial when the player came from the level list.</summary>
    public void SpawnVehicle(Vector3 position, Quaternion rotation)
    {
        Template[] cars = VehicleRoster.Instance?.vehicles ?? Array.Empty<Template>();
        if (cars.Length == 0)
        {
            Log.Warning(NoCarsWarning);
        }
        else
        {
            Template car = PlayerSpawn.SelectedCar(cars, PrefManager.PlayerSelectedCar);
            PlayerCar = Host.Instantiate(car, position, rotation, scene: Object.Scene);
            PlayerCar.SetActive(true);
        }
        if (GlobalConstant.isLevelMode)
        {
            StartLevelTimeTrial();
        }
    }

    /// <summary>Puts the car on a random city spawn point and stops it.</summary>
    public void ResetPosition()
    {
        (Vector3 position, Quaternion rotation) = PickSpawn();
        PlaceCar(position, rotation, stop: true);
    }

    /// <summary>Puts the car on the respawn point and stops it.</summary>
    public void RespawnAtCheckPoint()
    {
        Transform point = LiveRespawnPoint();
        PlaceCar(point.Position, point.Rotation, stop: true);
    }

    /// <summary>Shows the "wasted" notice and, three seconds later, puts the car on the respawn point.</summary>
    public void RespawnOnDeadZone()
    {
        StopRoutine(_deadZone);
        _deadZone = StartRoutine(DeadZoneRoutine());
    }

    private IEnumerator DeadZoneRoutine()
    {
        uiManager?.WastedNoti?.SetActive(true);
        yield return Wait.Seconds(DeadZoneDelay);
        _deadZone = null;
        uiManager?.WastedNoti?.SetActive(false);
        RespawnAtCheckPoint();
    }

    // ---- levels ----

    public void StartLevelTimeTrial() => StartLevel(LevelKind.TimeTrial);

    public void StartLevelParking() => StartLevel(LevelKind.Parking);

    public void StartLevelParkour() => StartLevel(LevelKind.Parkour);

    public void StartLevelTaxi() => StartLevel(LevelKind.Taxi);

    /// <summary>Starts the stored level of a kind; returns false (and stays in free driving) when its list has no such level.</summary>
    public bool StartLevel(LevelKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return StartLevel(kind, kind.StoredIndex);
    }

    /// <summary>Starts a kind's level by its index in the list (the stored index for the game's own starts).</summary>
    public bool StartLevel(LevelKind kind, int index)
    {
        ArgumentNullException.ThrowIfNull(kind);
        LevelData? list = uiManager?.LevelsOf(kind);
        LevelsInfo? level = list?.At(index);
        if (level?.parkingLevels == null)
        {
            Log.Warning(NoLevelWarning(kind, index, list?.Count ?? 0));
            return false;
        }

        CancelDeadZone();
        StopCompletion();
        HideCompletePanels();
        RemoveSeatedPassenger();
        DestroyCurrentLevel();
        RestoreAutoReverse();
        PrefManager.GameModeType = kind.GameModeType;
        checPointCount = 0;
        levelNo = index;
        timeValue = level.LevelTime;
        _runningKind = kind;
        _runningLevel = level;

        Log.Info(LevelStartedLog(kind, index, level));
        CurrentLevel = Instantiate(level.parkingLevels);
        Transform? spawn = CurrentLevel.GetComponent<PlacedLevel>()?.SpawnPoint;
        if (spawn != null)
        {
            PlaceCar(spawn.Position, spawn.Rotation, stop: false);
        }
        CurrentLevel.SetActive(true);
        isShowTime = true;
        isLevelComplete = false;
        UIManager? ui = uiManager;
        ui?.whenLevel?.SetActive(true);
        ui?.TimeObj?.SetActive(true);

        if (kind != LevelKind.Parkour)
        {
            SetCheckPointText(0, level.LevelCheckPoint);
            ui?.TimeTrailObj?.SetActive(true);
        }
        else
        {
            ui?.TimeTrailObj?.SetActive(false);
        }
        if (kind == LevelKind.TimeTrial)
        {
            return true;
        }
        ui?.AccessPoint?.SetActive(false);
        ui?.missionPanel?.SetActive(false);
        if (kind == LevelKind.Parking)
        {
            CarControllerSettings settings = CarControllerSettings.For(Host);
            _autoReverseHeld = settings.AutoReverse;
            settings.AutoReverse = false;
        }
        else if (kind == LevelKind.Parkour)
        {
            _ownRespawn ??= Object.CreateChild("RespawnPoint").Transform;
            RespawnPoint = _ownRespawn;
            if (spawn != null)
            {
                RespawnPoint.Position = spawn.Position;
                RespawnPoint.Rotation = spawn.Rotation;
            }
            if (ui?.MiniMapCanvas != null)
            {
                ui.MiniMapCanvas.Enabled = false;
            }
            ui?.resetBtn?.SetActive(false);
        }
        Interstitial();
        return true;
    }

    /// <summary>Counts a checkpoint and shows the count against the running level's total.</summary>
    public void CheckPointPass()
    {
        checPointCount++;
        // The running level's own total: the time-trial list indexed by another kind's
        // level number would show another level's total, or read past the list's end.
        SetCheckPointText(checPointCount, _runningLevel?.LevelCheckPoint ?? 0);
    }

    /// <summary>The timer ran out: the level is lost.</summary>
    public void TimeOver()
    {
        SetCanvases(false);
        uiManager?.TimeOverPanel?.SetActive(true);
        isShowTime = false;
        isLevelComplete = true;
        RestoreAutoReverse();
        SetBrake(true);
        CarControllerManager.Find(Host)?.ActivePlayerCamera?.ChangeCamera(CameraMode.TPS);
    }

    /// <summary>Leaves the level for free driving (or for the menu when the player came from the level list).</summary>
    public void Continue()
    {
        CancelDeadZone();
        StopCompletion();
        if (PrefManager.GameModeType == LevelKind.Parkour.GameModeType)
        {
            (Vector3 position, Quaternion rotation) = PickSpawn();
            PlaceCar(position, rotation, stop: false);
        }
        isShowTime = false;
        isLevelComplete = true;
        UIManager? ui = uiManager;
        if (ui != null)
        {
            foreach (SceneObject? panel in new[]
            {
                ui.GameCompletePanel, ui.GameFinishPanel, ui.ResultPanel, ui.DoubleCashBtn, ui.NoThanksBtn, ui.ContinueBtn,
                ui.TimeObj, ui.TimeTrailObj, ui.TimeOverPanel, ui.GearArrow, ui.whenLevel,
            })
            {
                panel?.SetActive(false);
            }
            ui.resetBtn?.SetActive(true);
        }
        // A fare left unfinished takes its passenger out of the car: otherwise they would
        // ride on into the next fare and be dropped off there without ever being picked up.
        RemoveSeatedPassenger();
        DestroyCurrentLevel();
        RestoreAutoReverse();
        _runningKind = null;
        PrefManager.GameModeType = LevelKind.FreeDriving;
        SetCanvases(true);
        SetBrake(false);
        Selection();
        if (GlobalConstant.isLevelMode)
        {
            GlobalConstant.isLevelMode = false;
            GameHome();
        }
    }

    /// <summary>Restarts the running level, or reloads the city in free driving.</summary>
    public void Replay()
    {
        StopCompletion();
        UIManager? ui = uiManager;
        ui?.TimeOverPanel?.SetActive(false);
        HideCompletePanels();
        CurrentLevel?.SetActive(false);
        ui?.PausePanel?.SetActive(false);
        SetCanvases(true);
        LevelKind? kind = LevelKind.ByGameModeType(PrefManager.GameModeType);
        if (kind == LevelKind.Taxi)
        {
            RemoveSeatedPassenger();
        }
        if (kind == null)
        {
            LoadScene(GamePlayScene);
        }
        else
        {
            // The level that ran, whatever the stored index says now.
            StartLevel(kind, _runningKind == kind ? levelNo : kind.StoredIndex);
        }
        SetBrake(false);
        Selection();
        Interstitial();
    }

    // ---- panels ----

    /// <summary>The pause panel on or off; the car is held while it shows. The level timer keeps running behind it.</summary>
    public void GamePaused(bool active)
    {
        uiManager?.PausePanel?.SetActive(active);
        SetCanvases(!active);
        SetBrake(active);
        Selection();
        if (!active)
        {
            Interstitial();
        }
    }

    /// <summary>The settings panel on or off (the pause panel goes either way); the car is held while it shows.</summary>
    public void GameSetting(bool active)
    {
        uiManager?.SettingPanel?.SetActive(active);
        uiManager?.PausePanel?.SetActive(false);
        SetCanvases(!active);
        SetBrake(active);
        Selection();
    }

    /// <summary>Back to the menu.</summary>
    public void GameHome()
    {
        LoadScene(MenuScene);
        Selection();
    }

    /// <summary>Leaves for a scene behind the loading panel; a second request while one runs is ignored.</summary>
    public void LoadScene(string scene)
    {
        if (_leaving)
        {
            return;
        }
        _leaving = true;
        StopCompletion();
        StartRoutine(SceneLoading.HeldWithPause(Scenes, scene,
            beforeWait: () =>
            {
                uiManager?.LoadingPanel?.SetActive(true);
                SetBrake(false);
            },
            beforeLoad: () => AudioManager.Instance?.BGSound(1, false),
            afterStart: Interstitial));
    }

    /// <summary>True while a panel of this controller covers the road (pause, settings, time over, loading, the break).</summary>
    public bool RoadCovered
    {
        get
        {
            UIManager? ui = uiManager;
            return ui != null && (Shown(ui.PausePanel) || Shown(ui.SettingPanel) || Shown(ui.TimeOverPanel)
                || Shown(ui.LoadingPanel) || Shown(ui.CommercialBreak) || Shown(ui.GameCompletePanel) || Shown(ui.GameFinishPanel));
        }
    }

    // Escape: closes the settings or the pause panel when open, otherwise pauses. A scene
    // without a pause panel (the showcase) keeps its keys: pausing there would hold the car
    // behind nothing.
    private void OnBackKey()
    {
        if (_leaving || AdShowing || uiManager?.PausePanel == null)
        {
            return;
        }
        UIManager? ui = uiManager;
        if (Shown(ui?.SettingPanel))
        {
            GameSetting(false);
        }
        else if (Shown(ui?.PausePanel))
        {
            GamePaused(false);
        }
        else if (!RoadCovered)
        {
            GamePaused(true);
        }
    }

    // P: pause and resume.
    private void OnPauseKey()
    {
        if (_leaving || AdShowing || Input.KeyboardCaptured || uiManager?.PausePanel == null)
        {
            return;
        }
        if (Shown(uiManager?.PausePanel))
        {
            GamePaused(false);
        }
        else if (!RoadCovered)
        {
            GamePaused(true);
        }
    }

    // ---- timer ----

    /// <summary>The timer text of a number of seconds left: minutes and seconds, two digits each at least.</summary>
    public static string FormatTime(float seconds)
    {
        float value = MathF.Max(0f, seconds);
        int minutes = (int)MathF.Floor(value / 60f);
        int secs = (int)MathF.Floor(value % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }

    internal void TickTimer(float deltaTime)
    {
        if (!isShowTime || isLevelComplete)
        {
            return;
        }
        timeValue = timeValue > 0f ? timeValue - deltaTime : 0f;
        float shown = MathF.Max(0f, timeValue);
        if (shown == 0f)
        {
            timeValue = 0f;
            TimeOver();
        }
        if (uiManager?.TimerText != null)
        {
            uiManager.TimerText.Value = FormatTime(shown);
        }
    }

    // ---- commercial break ----

    private IEnumerator CommercialBreakRoutine()
    {
        Log.Info(CommercialAdLog);
        while (true)
        {
            yield return Wait.Seconds(CommercialBreakInterval);
            if (PrefManager.GameModeType == LevelKind.FreeDriving && Host.GetSystem<IAdsService>() is { } ads && ads.IsInterstitialAvailable())
            {
                uiManager?.CommercialBreak?.SetActive(true);
            }
        }
    }

    // While the break's countdown or an ad covers the road, the car holds still like under any panel.
    private void HoldCarDuringBreak()
    {
        bool covering = Shown(uiManager?.CommercialBreak) || AdShowing;
        if (covering && !_adLock && !(uiManager?.breakBtn?.IsForced ?? false))
        {
            _adLock = true;
            SetBrake(true);
        }
        else if (!covering && _adLock)
        {
            _adLock = false;
            if (!RoadCovered)
            {
                SetBrake(false);
            }
        }
    }

    // ---- helpers ----

    // The desktop ads service, looked up once: it is there from the start or not at all.
    private bool AdShowing => (_desktopAds ??= Host.GetSystem<DesktopAdsService>())?.Current != null;

    private static bool Shown(SceneObject? panel) => panel is { ActiveSelf: true, IsDestroyed: false };

    private (Vector3 Position, Quaternion Rotation) PickSpawn()
    {
        IReadOnlyList<Transform> spawns = uiManager?.PlayerPosition.Where(t => t is { Object.IsDestroyed: false }).ToArray() ?? Array.Empty<Transform>();
        return PlayerSpawn.Pick(spawns, Host.Random);
    }

    private void PlaceCar(Vector3 position, Quaternion rotation, bool stop)
    {
        if (PlayerCar is not { IsDestroyed: false, IsPendingDestroy: false } car)
        {
            return;
        }
        RigidBody? body = car.GetComponent<RigidBody>();
        if (body == null)
        {
            car.Transform.Position = position;
            car.Transform.Rotation = rotation;
            return;
        }
        body.Position = position;
        body.Rotation = rotation;
        if (stop)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private Transform LiveRespawnPoint()
    {
        if (RespawnPoint is { Object.IsDestroyed: false } point)
        {
            return point;
        }
        // A save point of a level since destroyed: fall back to the controller's own point.
        _ownRespawn ??= Object.CreateChild("RespawnPoint").Transform;
        RespawnPoint = _ownRespawn;
        return _ownRespawn;
    }

    private void CancelDeadZone()
    {
        if (_deadZone != null)
        {
            StopRoutine(_deadZone);
            _deadZone = null;
            uiManager?.WastedNoti?.SetActive(false);
        }
    }

    private void DestroyCurrentLevel()
    {
        if (CurrentLevel != null)
        {
            CurrentLevel.SetActive(false);
            Destroy(CurrentLevel);
            CurrentLevel = null;
        }
    }

    private void RestoreAutoReverse()
    {
        if (_autoReverseHeld)
        {
            _autoReverseHeld = false;
            if (Host.GetSystem<CarControllerSettings>() is { } settings)
            {
                settings.AutoReverse = true;
            }
        }
    }

    private void SetCheckPointText(int count, int total)
    {
        if (uiManager?.checkPointText != null)
        {
            uiManager.checkPointText.Value = count.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetCanvases(bool enabled)
    {
        if (uiManager?.DriveControlsCanvas != null)
        {
            uiManager.DriveControlsCanvas.Enabled = enabled;
        }
        if (uiManager?.MiniMapCanvas != null)
        {
            // The parkour start turns the minimap off for the whole level.
            uiManager.MiniMapCanvas.Enabled = enabled && PrefManager.GameModeType != LevelKind.Parkour.GameModeType;
        }
    }

    private void SetBrake(bool pressed)
    {
        if (uiManager?.breakBtn is { IsDestroyed: false } brake)
        {
            brake.SetPressed(pressed);
        }
        else if (CarControllerManager.Find(Host) is { } manager)
        {
            manager.ControlsLocked = pressed;
        }
    }

    private void Selection()
    {
        if (PrefManager.SettingVibration == 1)
        {
            NVM?.Selection();
        }
    }

    private void Interstitial() => Host.GetSystem<IAdsService>()?.ShowInterstitial();
}
