using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Gameplay.Behaviours;
using Quorvale.Game.Profile;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.Racing;

/// <summary>
/// The race scenes' kit: reads the set-up handed over by the menu, puts the player's car on
/// the grid behind the computer opponents, runs the start countdown (one camera per count),
/// follows every car along the circuit for places, laps and lap times, applies the race
/// type's rules, and ends the race with the results, the cash for the player's place (paid
/// once) and the best lap stored for the set-up screen. It also pauses, restarts and leaves.
/// The track (its circuit, grid, gates and cameras) and the screens are set by the scene.
/// </summary>
public sealed partial class RaceManager : Behaviour
{
    public const string MenuScene = "Menu";
    public const string GamePlayScene = "GamePlay";
    public const string GoText = "GO!";

    /// <summary>Seconds of each count of the start countdown (3, 2, 1, then go).</summary>
    public const float CountSeconds = 1f;

    public const int Counts = 3;

    /// <summary>Names of the computer opponents, in grid order.</summary>
    public static readonly IReadOnlyList<string> OpponentNames = new[] { "Marta", "Jonas", "Ilse", "Teo", "Rafa" };

    // ---- set by the scene ----

    /// <summary>The scene's own set-up, which the stored hand-over keys override.</summary>
    public RaceSettings sceneSettings = new();

    /// <summary>The scene's name, for the stored best lap ("BestTime" + scene name).</summary>
    public string sceneName = "";

    public RaceCircuit? circuit;

    /// <summary>Grid slots, pole first.</summary>
    public List<(Vector3 Position, Quaternion Rotation)> gridSlots = new();

    /// <summary>Checkpoints: distance along the lap and the seconds each adds to the clock.</summary>
    public List<(float Along, float Bonus)> checkpoints = new();

    /// <summary>Speed traps: distance along the lap.</summary>
    public List<float> speedTraps = new();

    /// <summary>Seconds on the checkpoint clock at the start.</summary>
    public float checkpointTime = 60f;

    /// <summary>Seconds between two eliminations.</summary>
    public float eliminationTime = 30f;

    /// <summary>Most opponents the grid holds.</summary>
    public int maxOpponents = 5;

    /// <summary>The opponents' cars, one per grid place (repeated when there are fewer).</summary>
    public List<Template> opponentCars = new();

    public CameraAnimation? countdownCameras;

    /// <summary>The player's chase camera, held back during the countdown.</summary>
    public Camera? playerCamera;

    /// <summary>
    /// Lets a computer driver take the player's car at the start (attract mode, and the
    /// headless races that check a race runs to its end).
    /// </summary>
    public bool autopilotPlayer;

    /// <summary>Objects only a race of some type shows: (type, object).</summary>
    public List<(RaceType Type, SceneObject Object)> typeObjects = new();

    // ---- screens (each optional) ----

    public Text? positionText;
    public Text? lapText;
    public Text? lapTimeText;
    public Text? bestLapText;
    public Text? countdownText;
    public Text? infoText;
    public Text? noticeText;
    public SceneObject? pausePanel;
    public SceneObject? settingPanel;
    public SceneObject? resultsPanel;
    public Text? resultsTitle;
    public Text? resultsTable;
    public Text? resultsReward;
    public SceneObject? loadingPanel;
    public Canvas? driveControlsCanvas;
    public AudioSource? audioSource;

    // ---- state ----

    private readonly List<Racer> _racers = new();
    private float _nextElimination;
    private float _driftPeak;
    private bool _paid;
    private bool _leaving;
    private float _pausedScale = 1f;
    private float _noticeUntil;

    public RaceSettings Settings { get; private set; } = new();

    public RacePhase Phase { get; private set; } = RacePhase.Grid;

    /// <summary>Seconds since the start.</summary>
    public float RaceTime { get; private set; }

    public IReadOnlyList<Racer> Racers => _racers;

    public Racer? Player => _racers.FirstOrDefault(r => r.IsPlayer);

    public SceneObject? PlayerCar => Player?.Object;

    /// <summary>The cash paid for the player's place (0 until the race is over).</summary>
    public int Reward { get; private set; }

    /// <summary>The final order, first first (empty until the race is over).</summary>
    public IReadOnlyList<Racer> FinishingOrder { get; private set; } = Array.Empty<Racer>();

    public bool Paused => pausePanel is { ActiveSelf: true } || settingPanel is { ActiveSelf: true };

    public static RaceManager? Instance => PerHost.Instance<RaceManager>();

    /// <summary>Whether a race of this type has computer opponents on the grid.</summary>
    public static bool HasOpponents(RaceType type) => type is not (RaceType.TimeTrial or RaceType.Drift);

    protected override void OnWake() => PerHost.Claim(this);

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = 1f;
        }
    }

    protected override void OnEnabled() => UiSystem.For(Host).Back.Add(OnBackKey);

    protected override void OnDisabled() => Host.GetSystem<UiSystem>()?.Back.Remove(OnBackKey);

    protected override void OnStart()
    {
        PerHost.Claim(this);
        Time.TimeScale = 1f;
        Settings = RaceSettings.Read(PrefManager.Store, sceneSettings, Math.Min(maxOpponents, Math.Max(0, gridSlots.Count - 1)));
        foreach ((RaceType type, SceneObject obj) in typeObjects)
        {
            obj.SetActive(type == Settings.Type);
        }
        SpawnRacers();
        Rank();
        SetControls(locked: true);
        UpdateHud();
        StartRoutine(CountdownRoutine());
    }

    // ---- grid ----

    private void SpawnRacers()
    {
        if (circuit == null)
        {
            Log.Warning("This race scene has no circuit; the race cannot start.");
            return;
        }
        int opponents = HasOpponents(Settings.Type) ? Settings.Opponents : 0;
        opponents = Math.Min(opponents, Math.Max(0, gridSlots.Count - 1));
        if (opponentCars.Count == 0)
        {
            opponents = 0;
        }
        RaceDifficulty difficulty = RaceDifficulty.For(Settings.Difficulty);
        for (int i = 0; i < opponents; i++)
        {
            (Vector3 position, Quaternion rotation) = Slot(i);
            SceneObject car = Host.Instantiate(opponentCars[i % opponentCars.Count], position, rotation, scene: Object.Scene);
            car.Name = $"Opponent {i + 1} ({OpponentNames[i % OpponentNames.Count]})";
            RacingAICar ai = car.AddComponent<RacingAICar>();
            difficulty.ApplyTo(ai);
            ai.Enabled = false;
            AddRacer(car, OpponentNames[i % OpponentNames.Count], isPlayer: false);
        }
        if (PlayerTemplate() is Template template)
        {
            (Vector3 position, Quaternion rotation) = Slot(opponents);
            SceneObject car = Host.Instantiate(template, position, rotation, scene: Object.Scene);
            car.SetActive(true);
            AddRacer(car, Settings.PlayerName, isPlayer: true);
        }
    }

    private (Vector3, Quaternion) Slot(int index)
    {
        if (index < gridSlots.Count)
        {
            return gridSlots[index];
        }
        Vector3 start = circuit!.PointAt(-10f - (index * 8f));
        return (start + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
    }

    /// <summary>The player's car: the template under "PlayerVehicles/" named after the stored roster car.</summary>
    private Template? PlayerTemplate()
    {
        Template[] roster = VehicleRoster.Instance?.vehicles ?? Array.Empty<Template>();
        if (roster.Length == 0)
        {
            Log.Warning("The vehicle roster has no cars; the race starts without the player.");
            return null;
        }
        int id = Settings.PlayerCar ?? 0;
        if (id < 0 || id >= roster.Length)
        {
            Log.Warning($"The stored car {id} is not in the roster of {roster.Length} cars; the first car races.");
            id = 0;
        }
        string name = roster[id].Name;
        Template? race = Resources.Load<Template>("PlayerVehicles/" + name);
        if (race == null)
        {
            Log.Warning($"No race car 'PlayerVehicles/{name}'; the roster's own template races.");
        }
        return race ?? roster[id];
    }

    private void AddRacer(SceneObject car, string name, bool isPlayer)
    {
        Racer racer = car.AddComponent<Racer>();
        racer.RacerName = name;
        racer.IsPlayer = isPlayer;
        (float along, int segment, _) = circuit!.Project(car.Transform.Position);
        racer.Along = along;
        racer.Segment = segment;
        // On the grid, behind the line: the lap under way is "lap 0", still to be reached.
        racer.Wraps = along > circuit.Length * 0.5f ? -1 : 0;
        racer.Total = (racer.Wraps * circuit.Length) + along;
        racer.LastTotal = racer.Total;
        racer.TimeLeft = checkpointTime;
        _racers.Add(racer);
    }

    // ---- countdown ----

    private IEnumerator CountdownRoutine()
    {
        // The race start shows an interstitial: the count begins once it is closed, not under it.
        yield return Wait.Until(() => Host.GetSystem<Ads.DesktopAdsService>()?.Current == null);
        Phase = RacePhase.Countdown;
        if (playerCamera != null && countdownCameras != null && countdownCameras.cameras.Count > 0)
        {
            playerCamera.Enabled = false;
        }
        for (int count = Counts; count >= 1; count--)
        {
            SetText(countdownText, count.ToString(CultureInfo.InvariantCulture));
            countdownText?.Object.SetActive(true);
            if (countdownCameras != null && count - 1 < countdownCameras.cameras.Count)
            {
                countdownCameras.EnableCamera(count - 1);
            }
            PlayOneShot(Content.Audio.RaceClips.CountdownBeep);
            yield return Wait.Seconds(CountSeconds);
        }
        if (countdownCameras != null)
        {
            foreach (SceneObject camera in countdownCameras.cameras)
            {
                camera?.SetActive(false);
            }
        }
        if (playerCamera != null)
        {
            playerCamera.Enabled = true;
        }
        SetText(countdownText, GoText);
        PlayOneShot(Content.Audio.RaceClips.CountdownGo);
        Go();
        yield return Wait.Seconds(CountSeconds);
        countdownText?.Object.SetActive(false);
    }

    private void Go()
    {
        Phase = RacePhase.Racing;
        RaceTime = 0f;
        _nextElimination = eliminationTime;
        foreach (Racer racer in _racers)
        {
            racer.LapStart = 0f;
            if (racer.GetComponent<RacingAICar>() is { } ai)
            {
                ai.Enabled = true;
            }
        }
        if (autopilotPlayer && PlayerCar is { } car)
        {
            if (car.GetComponent<CarController.CarController>() is { } controller)
            {
                controller.Enabled = false;
            }
            RacingAICar pilot = car.AddComponent<RacingAICar>();
            RaceDifficulty.For(AiDifficulty.Hard).ApplyTo(pilot);
            pilot.agressiveAI = false;
            if (Settings.Type == RaceType.Drift)
            {
                // Corners taken too fast and with the handbrake, so the detector has drifts to score.
                pilot.handbrakeThreshold = 8f;
                pilot.handbrakeMinSpeed = 20f;
                pilot.targetSpeedScale = 1.25f;
            }
        }
        if (Settings.Type == RaceType.Drift && PlayerCar?.GetComponent<StuntDetector>() is { } stunts)
        {
            // Outside the city the detector stands idle; a drift race is what it is for.
            stunts.isActive = true;
            // The points go to the race (its reward pays for them), not to cash drift by drift.
            stunts.payDrifts = false;
        }
        SetControls(locked: false);
    }

    private void PlayOneShot(AudioClip clip)
    {
        if (PrefManager.Store.GetInt("soundEffect", 1) != 0)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    // ---- the race ----

    protected override void OnPhysicsStep()
    {
        if (Phase != RacePhase.Racing || circuit == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        RaceTime += dt;
        foreach (Racer racer in _racers)
        {
            if (racer.IsDestroyed)
            {
                continue;
            }
            Follow(racer);
            if (racer.Running)
            {
                Rules(racer, dt);
            }
        }
        RaceWideRules();
        Rank();
        if (Player is { Running: false } || (Player == null && _racers.All(r => !r.Running)))
        {
            EndRace();
        }
    }

    /// <summary>Moves a racer along the circuit and counts its laps.</summary>
    private void Follow(Racer racer)
    {
        RaceCircuit c = circuit!;
        (float along, int segment, _) = c.Project(racer.Transform.Position, racer.Segment);
        float delta = along - racer.Along;
        if (delta < -c.Length * 0.5f)
        {
            racer.Wraps++;
        }
        else if (delta > c.Length * 0.5f)
        {
            racer.Wraps--;
        }
        racer.Along = along;
        racer.Segment = segment;
        racer.LastTotal = racer.Total;
        racer.Total = (racer.Wraps * c.Length) + along;
        if (!racer.Running)
        {
            return;
        }
        while (racer.Total >= (racer.LapsDone + 1) * c.Length)
        {
            float lap = RaceTime - racer.LapStart;
            racer.LapTimes.Add(lap);
            racer.BestLap = racer.BestLap is float best ? MathF.Min(best, lap) : lap;
            racer.LapStart = RaceTime;
            racer.LapsDone++;
            if (Settings.Type == RaceType.Checkpoints)
            {
                // The line counts as a checkpoint too.
                racer.TimeLeft += checkpoints.Count > 0 ? checkpoints[0].Bonus : checkpointTime * 0.5f;
            }
            if (racer.LapsDone >= Settings.Laps)
            {
                racer.Finished = true;
                racer.FinishTime = RaceTime;
                if (racer.IsPlayer)
                {
                    Notice("FINISH");
                }
                break;
            }
        }
    }

    /// <summary>Whether the racer crossed a point along the lap during the last step.</summary>
    private bool Crossed(Racer racer, float along)
    {
        float length = circuit!.Length;
        return MathF.Floor((racer.Total - along) / length) > MathF.Floor((racer.LastTotal - along) / length) && racer.LastTotal >= 0f;
    }

    private void Rules(Racer racer, float dt)
    {
        switch (Settings.Type)
        {
            case RaceType.SpeedTrap:
                foreach (float trap in speedTraps)
                {
                    if (Crossed(racer, trap))
                    {
                        float kmh = (racer.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f) * 3.6f;
                        racer.Score += kmh;
                        if (racer.IsPlayer)
                        {
                            Notice(string.Format(CultureInfo.InvariantCulture, "SPEED TRAP {0:0} km/h", kmh));
                        }
                    }
                }
                break;
            case RaceType.Checkpoints:
                foreach ((float along, float bonus) in checkpoints)
                {
                    if (Crossed(racer, along))
                    {
                        racer.TimeLeft += bonus;
                        if (racer.IsPlayer)
                        {
                            Notice(string.Format(CultureInfo.InvariantCulture, "CHECKPOINT +{0:0} s", bonus));
                        }
                    }
                }
                racer.TimeLeft -= dt;
                if (racer.TimeLeft <= 0f)
                {
                    racer.TimeLeft = 0f;
                    KnockOut(racer, "is out of time");
                }
                break;
            case RaceType.Drift:
                if (racer.IsPlayer && racer.GetComponent<StuntDetector>() is { } stunts)
                {
                    // The detector's score grows through a drift and drops back when it ends:
                    // each drift counts once, at its peak.
                    if (stunts.driftScore < _driftPeak)
                    {
                        racer.Score += _driftPeak;
                    }
                    _driftPeak = stunts.driftScore;
                }
                break;
        }
    }

    private void RaceWideRules()
    {
        List<Racer> running = _racers.Where(r => r.Running && !r.IsDestroyed).ToList();
        switch (Settings.Type)
        {
            case RaceType.LapKnockout when running.Count >= 2:
            {
                // Last over the line: once every other car still in has done one more lap.
                int fewest = running.Min(r => r.LapsDone);
                List<Racer> behind = running.Where(r => r.LapsDone == fewest).ToList();
                if (behind.Count == 1 && fewest < Settings.Laps)
                {
                    KnockOut(behind[0], "is knocked out");
                }
                break;
            }
            case RaceType.Elimination when running.Count >= 2 && RaceTime >= _nextElimination:
            {
                _nextElimination += eliminationTime;
                KnockOut(running.OrderBy(r => r.Total).First(), "is eliminated");
                break;
            }
        }
        running = _racers.Where(r => r.Running && !r.IsDestroyed).ToList();
        if (Settings.Type is RaceType.LapKnockout or RaceType.Elimination && running.Count == 1 && _racers.Count > 1)
        {
            running[0].Finished = true;
            running[0].FinishTime = RaceTime;
        }
    }

    private void KnockOut(Racer racer, string what)
    {
        racer.Out = true;
        racer.OutTime = RaceTime;
        Notice(racer.IsPlayer ? "YOU ARE OUT" : $"{racer.RacerName} {what}".ToUpperInvariant());
        if (!racer.IsPlayer)
        {
            // Out of the race, off the racing line: it pulls over and stops.
            if (racer.GetComponent<RacingAICar>() is { } ai)
            {
                ai.Enabled = false;
            }
            racer.GetComponent<VehicleControl>()?.HandleMotor(0f, 0f, true, false, false, false);
        }
    }

    /// <summary>Places, first first: by the type's measure, those out last.</summary>
    private void Rank()
    {
        List<Racer> order = Order();
        for (int i = 0; i < order.Count; i++)
        {
            order[i].Place = i + 1;
        }
    }

    private List<Racer> Order()
    {
        IEnumerable<Racer> live = _racers.Where(r => !r.IsDestroyed);
        if (Settings.Type is RaceType.SpeedTrap)
        {
            return live.OrderByDescending(r => r.Score).ThenByDescending(r => r.Total).ToList();
        }
        return live
            .OrderBy(r => r.Out ? 1 : 0)
            .ThenBy(r => r.Finished ? 0 : 1)
            .ThenBy(r => r.Finished ? r.FinishTime : 0f)
            .ThenByDescending(r => r.Out ? r.OutTime : r.Total)
            .ToList();
    }

    /// <summary>For a drift race: the place the points earn (the bars rise with the laps).</summary>
    public static int DriftPlace(float points, int laps)
    {
        float perLap = points / Math.Max(1, laps);
        return perLap >= 2000f ? 1 : perLap >= 1000f ? 2 : perLap >= 400f ? 3 : 4;
    }

    private void EndRace()
    {
        if (Phase == RacePhase.Finished)
        {
            return;
        }
        Phase = RacePhase.Finished;
        Racer? player = Player;
        if (Settings.Type == RaceType.Drift && player != null)
        {
            if (player.GetComponent<StuntDetector>() is { } stunts)
            {
                player.Score += stunts.driftScore;
            }
            player.Place = DriftPlace(player.Score, Settings.Laps);
        }
        FinishingOrder = Order();
        if (Settings.Type == RaceType.Drift && player != null)
        {
            FinishingOrder = new[] { player };
        }
        if (player != null && !_paid)
        {
            _paid = true;
            bool finished = player.Finished;
            // A drift race below its lowest bar (place 4) wins nothing.
            bool placed = Settings.Type != RaceType.Drift || player.Place <= 3;
            Reward = finished && placed ? RaceRewards.For(player.Place) : 0;
            if (Reward >= 1)
            {
                PrefManager.AddLocalMoney(Reward);
                PlayOneShot(Content.Audio.RaceClips.Coin);
            }
            StoreBestLap(player);
        }
        SetControls(locked: true);
        ShowResults();
    }

    /// <summary>Writes the player's best lap of this race when it beats the stored one (or none is stored).</summary>
    private void StoreBestLap(Racer player)
    {
        if (player.BestLap is not float lap || string.IsNullOrEmpty(sceneName))
        {
            return;
        }
        string key = "BestTime" + sceneName;
        float? stored = PrefManager.Store.HasKey(key) ? LapTimeText.Parse(PrefManager.Store.GetString(key, "")) : null;
        if (stored == null || lap < stored.Value)
        {
            PrefManager.Store.SetString(key, LapTimeText.Format(lap));
        }
    }
}
