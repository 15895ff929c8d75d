using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The gameplay screen's holder of interface references, city spawn points and level
/// lists, on the same object as <see cref="GameManager"/>. It has no behaviour: the scene
/// fills it, the controller and the level objects switch what it holds. Every reference
/// may be left empty; whoever uses one checks it first.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The city content; activated when the controller starts.</summary>
    public SceneObject? GameCity;

    /// <summary>The on-screen driving controls.</summary>
    public Canvas? DriveControlsCanvas;

    public Canvas? MiniMapCanvas;

    /// <summary>Shown while a scene loads.</summary>
    public SceneObject? LoadingPanel;

    public SceneObject? PausePanel;

    /// <summary>Holds the settings panel.</summary>
    public SceneObject? SettingPanel;

    /// <summary>The level offer of an access point.</summary>
    public SceneObject? missionPanel;

    /// <summary>The offer's start button; the access point binds it to a level start.</summary>
    public Button? MissionStart;

    /// <summary>The access-point display; hidden when a parking, parkour or taxi level starts.</summary>
    public SceneObject? AccessPoint;

    /// <summary>The heads-up display shown while a level runs.</summary>
    public SceneObject? whenLevel;

    /// <summary>The level timer's display.</summary>
    public SceneObject? TimeObj;

    /// <summary>The checkpoint count's display; hidden by Continue.</summary>
    public SceneObject? TimeTrailObj;

    /// <summary>The time left, minutes and seconds.</summary>
    public Text? TimerText;

    /// <summary>Checkpoints passed, a slash, and the total.</summary>
    public Text? checkPointText;

    public SceneObject? TimeOverPanel;

    /// <summary>The notice shown while a dead zone sends the car back.</summary>
    public SceneObject? WastedNoti;

    /// <summary>The notice save points play again.</summary>
    public SceneObject? checkpointNoti;

    /// <summary>The button that puts the car back on a city spawn point.</summary>
    public SceneObject? resetBtn;

    /// <summary>The hint shown while the car stands inside a parking bay.</summary>
    public SceneObject? GearArrow;

    public SceneObject? TaxiFadePanel;

    /// <summary>The commercial-break countdown.</summary>
    public SceneObject? CommercialBreak;

    /// <summary>The drift bonus display, shown while a drift is worth money.</summary>
    public SceneObject? DriftBonus;

    /// <summary>The stunt label ("DRIFT" … "AWESOME JUMP!") and its colour.</summary>
    public Text? DriftStats;

    /// <summary>The running score line.</summary>
    public Text? DriftInMeter;

    /// <summary>The cash a drift is worth, shown once it pays.</summary>
    public Text? DriftReward;

    public SceneObject? GameCompletePanel;
    public SceneObject? GameFinishPanel;
    public SceneObject? ResultPanel;
    public Text? RewardAmountText;
    public SceneObject? DoubleCashBtn;
    public SceneObject? NoThanksBtn;
    public SceneObject? ContinueBtn;

    /// <summary>City spawn points; the car is put on one picked at random.</summary>
    public List<Transform> PlayerPosition = new();

    public LevelData? LevelTimeTrail;
    public LevelData? LevelParking;
    public LevelData? LevelParkour;
    public LevelData? LevelTaxi;

    /// <summary>The on-screen brake; its forced press holds the car still while a menu is open.</summary>
    public DrivingButton? breakBtn;

    /// <summary>The level list of a kind.</summary>
    public LevelData? LevelsOf(LevelKind kind) =>
        kind == LevelKind.TimeTrial ? LevelTimeTrail
        : kind == LevelKind.Parking ? LevelParking
        : kind == LevelKind.Parkour ? LevelParkour
        : kind == LevelKind.Taxi ? LevelTaxi
        : null;
}
