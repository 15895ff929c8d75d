/*
 * Assembles the in-game interface of the city scene in one pass and hands back the controller that
 * runs it. Build puts the manager components on one object, fills UIManager with the city, spawn
 * points, level lists and driving controls, then calls one private builder per screen. Those
 * builders share the UIManager: they store the objects and texts they create in its fields, which
 * is how the screens can be reached afterwards. Clicks go the other way, from buttons into
 * GameManager methods, so the manager is created before the screens that need it. The panels and
 * notices built here start inactive, while the minimap, the stunt labels and the two corner
 * buttons start active.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Missions;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Haptics;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The gameplay controller of the city scene and everything it switches: the
/// "GameManager" object (controller, screen holder, haptics hub, control holder), the
/// level lists from their placement files, and the screens over the road: the level's
/// timer and checkpoint count, the stunt read-outs and drift bonus, pause and respawn
/// buttons, the minimap, the pause, settings and time-over panels, the "wasted" and
/// checkpoint notices, the parking hint, the taxi fade, the commercial break and the
/// loading screen. The speed and gear read-outs are the driving controls' own.
/// </summary>
public static class GamePlayScreens
{
    public const string ObjectName = "GameManager";
    public const string CanvasName = "Gameplay Canvas";
    public const string MiniMapCanvasName = "MiniMapCanvas";

    /// <summary>The minimap window's side, in reference units (one unit is one metre of city).</summary>
    public const float MiniMapSize = 360f;

    /// <summary>
    /// These texts are display only. Panels and notices are reached through the UIManager fields,
    /// so rewording one does not affect which object is shown or hidden.
    /// </summary>
    public const string PausedTitle = "PAUSED";
    public const string TimeOverTitle = "TIME OVER";
    public const string WastedText = "WASTED";
    public const string CheckpointSavedText = "CHECKPOINT SAVED";
    public const string ParkHint = "Shift to N to park";
    public const string LoadingText = "LOADING...";

    /// <summary>
    /// Anchors are fractions of the parent, with x running from the left and y from the top.
    /// Offsets follow the same directions, so a positive y moves an element down and a negative one
    /// moves it up.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Colour Panel = new(0.08f, 0.09f, 0.12f, 0.72f);

    /// <summary>Adds the controller and its screens to the city scene; the car is spawned when the controller starts.</summary>
    public static GameManager Build(Scene scene, SceneObject city, DrivingControls controls)
    {
        // All three arguments are checked before anything is created, so a null leaves the scene
        // untouched.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(controls);

        SceneObject holder = scene.CreateObject(ObjectName);
        holder.AddComponent<HapticFeedback>();
        holder.AddComponent<HapticsHub>();
        GenralManager general = holder.AddComponent<GenralManager>();
        // The camera is looked up by tag, so the city scene needs its main camera before this
        // call. Without one, both camera fields stay null and building still goes on.
        general.camera = scene.Find(o => o.CompareTag(Camera.MainCameraTag))?.GetComponent<Camera>();
        general.carCamera = general.camera?.Object;
        general.NormalGasBtn = controls.GasButton?.Object;
        general.GradualGasBtn = controls.GradualGasButton?.Object;
        UIManager ui = holder.AddComponent<UIManager>();

        ui.GameCity = city;
        // Spawn points are appended in the order CityTemplate yields them, so an index into
        // PlayerPosition depends on that order.
        foreach (Transform spawn in CityTemplate.SpawnPoints(city))
        {
            ui.PlayerPosition.Add(spawn);
        }
        // One registry serves all four level lists, so a placement kind registered there can be
        // read in each of them.
        PlacementRegistry registry = MissionKinds.CreateRegistry();
        ui.LevelTimeTrail = MissionLevels.Load(LevelKind.TimeTrial, registry);
        ui.LevelParking = MissionLevels.Load(LevelKind.Parking, registry);
        ui.LevelParkour = MissionLevels.Load(LevelKind.Parkour, registry);
        ui.LevelTaxi = MissionLevels.Load(LevelKind.Taxi, registry);
        ui.DriveControlsCanvas = controls.Canvas;
        ui.breakBtn = controls.BrakeButton;

        // The manager has to exist before the HUD and the panels, because their buttons bind to
        // its methods. The minimap takes no clicks and needs only the UIManager and the city.
        GameManager manager = holder.AddComponent<GameManager>();
        BuildMiniMap(scene, ui, city);
        Canvas canvas = UiFactory.Canvas(scene, CanvasName, 20);
        BuildHud(canvas, ui, manager);
        BuildNotices(canvas, ui);
        ui.CommercialBreak = AdBreakPanel.Build(canvas).Object;
        BuildPause(canvas, ui, manager);
        BuildSettings(scene, canvas, ui, manager);
        BuildTimeOver(canvas, ui, manager);
        // The mission screens are built on the same canvas and fill the same UIManager, but they
        // are also given the city.
        MissionScreens.Build(canvas, ui, manager, city);
        BuildLoading(canvas, ui);
        return manager;
    }

    /// <summary>
    /// Nests three layers: a frame 16 units larger than the map, a window inset by 8 on each side
    /// (360 + 2 * 8 = 376), and the map, checkpoint mark and arrow inside the window. The MiniMap
    /// component sits on the window and is handed the parts it works with.
    /// </summary>
    private static void BuildMiniMap(Scene scene, UIManager ui, SceneObject city)
    {
        Canvas canvas = UiFactory.Canvas(scene, MiniMapCanvasName, 15);
        ui.MiniMapCanvas = canvas;
        Image frame = UiFactory.Panel(canvas, "MiniMap Frame", new Colour(0.05f, 0.06f, 0.08f, 0.85f), new Vector2(MiniMapSize + 16f, MiniMapSize + 16f), 14f);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(TopLeft, new Vector2(32f, 32f), new Vector2(MiniMapSize + 16f, MiniMapSize + 16f));
        RectTransform window = UiFactory.Element(frame, "MiniMap Window", new Vector2(MiniMapSize, MiniMapSize));
        window.Place(TopLeft, new Vector2(8f, 8f), new Vector2(MiniMapSize, MiniMapSize));
        // The mask clips the window's children, so a map picture larger than the window or moved
        // within it does not spill over the frame.
        window.Object.AddComponent<RectMask>();
        MiniMap map = window.Object.AddComponent<MiniMap>();
        map.City = city;
        map.Window = window;
        map.Map = UiFactory.Panel(window, "Map", Colour.White, new Vector2(MiniMapSize, MiniMapSize));
        map.Map.RaycastTarget = false;
        // A corner radius of 15 on a 30 by 30 panel, half its side, turns the square into a
        // circle.
        map.Checkpoint = UiFactory.Panel(window, "Next Checkpoint", MiniMap.CheckpointColour, new Vector2(30f, 30f), 15f);
        map.Checkpoint.BorderWidth = 4f;
        map.Checkpoint.BorderColour = Colour.White;
        map.Checkpoint.RaycastTarget = false;
        // The mark stays hidden until there is a checkpoint to point at.
        map.Checkpoint.Object.SetActive(false);
        map.Arrow = UiFactory.Panel(window, "Player Arrow", Colour.White, new Vector2(44f, 44f));
        map.Arrow.RaycastTarget = false;
        // The pivot of (0.5, 0.5) puts the arrow's own middle at (180, 180), the centre of the
        // 360-unit window, so it turns in place when rotated.
        map.Arrow.RectTransform.Place(TopLeft, new Vector2(MiniMapSize * 0.5f, MiniMapSize * 0.5f), new Vector2(44f, 44f), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The level read-outs form two groups inside one panel: whenLevel switches the whole panel,
    /// while TimeObj and TimeTrailObj switch the time and the checkpoint count separately. The time
    /// group takes the first 110 units of height and the checkpoint group runs from 112 to 182 in
    /// the 190-unit panel.
    /// </summary>
    private static void BuildHud(Canvas canvas, UIManager ui, GameManager manager)
    {
        // The running level's read-outs, left of the speedometer.
        Image level = UiFactory.Panel(canvas, "When Level", Panel, new Vector2(330f, 190f), 24f);
        level.RaycastTarget = false;
        level.RectTransform.Place(TopCentre, new Vector2(-340f, 24f), new Vector2(330f, 190f));
        ui.whenLevel = level.Object;
        RectTransform time = UiFactory.Element(level, "Time", new Vector2(330f, 110f));
        time.Place(TopLeft, Vector2.Zero, new Vector2(330f, 110f));
        Label(time, "Caption", "TIME", 26f, new Vector2(0f, 6f), new Vector2(330f, 34f), new Colour(0.75f, 0.78f, 0.85f));
        ui.TimerText = Label(time, "Timer", "00:00", 64f, new Vector2(0f, 34f), new Vector2(330f, 76f), Colour.White);
        ui.TimerText.Bold = true;
        ui.TimeObj = time.Object;
        RectTransform checkpoints = UiFactory.Element(level, "Checkpoints", new Vector2(330f, 70f));
        checkpoints.Place(TopLeft, new Vector2(0f, 112f), new Vector2(330f, 70f));
        ui.checkPointText = Label(checkpoints, "Count", "0/0", 44f, new Vector2(90f, 0f), new Vector2(200f, 70f), MenuUi.Accent);
        Label(checkpoints, "Flag", "CP", 30f, new Vector2(10f, 0f), new Vector2(90f, 70f), new Colour(0.75f, 0.78f, 0.85f));
        ui.TimeTrailObj = checkpoints.Object;
        // The panel is switched off as a whole; its two groups stay active inside it, so
        // activating the panel shows both unless one is switched off on its own.
        level.Object.SetActive(false);

        // Stunt read-outs under the speedometer, the drift bonus to its right.
        ui.DriftStats = Label(canvas, "DriftStats", "", 56f, new Vector2(-450f, 300f), new Vector2(900f, 70f), Colour.White, TopCentre);
        ui.DriftStats.Bold = true;
        // Both stunt labels start 450 left of the middle and are 900 wide, which centres them. The
        // first ends at 300 + 70 = 370, exactly where this one begins. They stay active and are
        // blank only because their text is empty.
        ui.DriftInMeter = Label(canvas, "DriftInMeter", "", 40f, new Vector2(-450f, 370f), new Vector2(900f, 56f), Colour.White, TopCentre);
        Image bonus = UiFactory.Panel(canvas, "DriftBonus", Panel, new Vector2(280f, 80f), 20f);
        bonus.RaycastTarget = false;
        // The top-left pivot makes 160 the distance from the screen's middle to the panel's left
        // edge, so it covers 160 to 440 and grows to the right if widened.
        bonus.RectTransform.Place(TopCentre, new Vector2(160f, 70f), new Vector2(280f, 80f), TopLeft);
        ui.DriftReward = UiFactory.Label(bonus, "DriftReward", "", 44f, TextAnchor.MiddleCenter, new Colour(1f, 0.85f, 0.2f));
        ui.DriftReward.RectTransform.Stretch();
        ui.DriftBonus = bonus.Object;
        bonus.Object.SetActive(false);

        // Pause and back-to-the-city buttons under the minimap.
        MenuUi.Button(canvas, "Pause Button", "II  PAUSE", TopLeft, new Vector2(32f, MiniMapSize + 72f), new Vector2(180f, 80f), () => manager.GamePaused(true), Panel);
        // The button row begins at 360 + 72 = 432, which is 24 below the minimap frame's end at 32
        // + 376 = 408. This second button ends at 228 + 180 = 408, in line with the frame's right
        // edge, so a new MiniMapSize moves the row down but not sideways.
        Button reset = MenuUi.Button(canvas, "Reset Button", "RESPAWN", TopLeft, new Vector2(228f, MiniMapSize + 72f), new Vector2(180f, 80f), manager.ResetPosition, Panel);
        ui.resetBtn = reset.Object;
    }

    /// <summary>
    /// Only the checkpoint notice gets a life, of 2 seconds. The other two pass 0 and stay up until
    /// something else deactivates them.
    /// </summary>
    private static void BuildNotices(Canvas canvas, UIManager ui)
    {
        ui.WastedNoti = Banner(canvas, "Wasted Noti", WastedText, new Colour(0.9f, 0.12f, 0.1f), 140f, 0f, 0f);
        ui.checkpointNoti = Banner(canvas, "Checkpoint Noti", CheckpointSavedText, MenuUi.Accent, 60f, -260f, 2f);
        ui.GearArrow = Banner(canvas, "Gear Arrow", ParkHint, new Colour(0.3f, 0.95f, 0.4f), 48f, 300f, 0f);
        Image fade = MenuUi.Screen(canvas, "Taxi Fade Panel", Colour.Black);
        fade.Object.SetActive(false);
        ui.TaxiFadePanel = fade.Object;
    }

    /// <summary>
    /// Resume and Settings are the counterparts of the HUD's pause button and the settings page's
    /// back button: the same manager methods with the opposite flag. The buttons are 110 high and
    /// 140 apart, which leaves 30 between them and 60 under the last one (640 - 470 - 110).
    /// </summary>
    private static void BuildPause(Canvas canvas, UIManager ui, GameManager manager)
    {
        Image dim = MenuUi.Screen(canvas, "Pause Panel", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", Centre, Vector2.Zero, new Vector2(720f, 640f), MenuUi.Page);
        MenuUi.Title(card, PausedTitle, 40f, 72f);
        MenuUi.Button(card, "Resume", "RESUME", TopCentre, new Vector2(0f, 190f), new Vector2(520f, 110f), () => manager.GamePaused(false), MenuUi.Good);
        MenuUi.Button(card, "Settings", "SETTINGS", TopCentre, new Vector2(0f, 330f), new Vector2(520f, 110f), () => manager.GameSetting(true), MenuUi.CardColour);
        MenuUi.Button(card, "Home", "HOME", TopCentre, new Vector2(0f, 470f), new Vector2(520f, 110f), manager.GameHome, MenuUi.Danger);
        // The stored object is the dimming screen, not the card. The card is its child, so one
        // switch shows or hides both.
        ui.PausePanel = dim.Object;
        dim.Object.SetActive(false);
    }

    private static void BuildSettings(Scene scene, Canvas canvas, UIManager ui, GameManager manager)
    {
        // The manager sits on an object that stays active, so the stored settings apply from the start.
        SettingManager settings = scene.CreateObject("Settings").AddComponent<SettingManager>();
        // The gameplay flag is set before the layout is built from this manager, so the layout
        // already sees it.
        settings.isGamePlay = true;
        Image page = SettingsPanelLayout.Build(canvas, settings, default);
        MenuUi.Button(page, "Close", "BACK TO THE ROAD", MenuUi.BottomRight, new Vector2(-60f, -40f), new Vector2(480f, 100f), () => manager.GameSetting(false), MenuUi.Good);
        ui.SettingPanel = page.Object;
        page.Object.SetActive(false);
    }

    private static void BuildTimeOver(Canvas canvas, UIManager ui, GameManager manager)
    {
        // The same nesting as the pause panel: the card lives under the dimming screen and they
        // are switched together.
        Image dim = MenuUi.Screen(canvas, "Time Over Panel", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", Centre, Vector2.Zero, new Vector2(760f, 520f), MenuUi.Page);
        Text title = MenuUi.Title(card, TimeOverTitle, 40f, 80f);
        title.Colour = new Colour(0.95f, 0.35f, 0.3f);
        MenuUi.Label(card, "Note", "The clock ran out before the finish.", TopCentre, new Vector2(0f, 170f), new Vector2(680f, 60f), 36f, TextAnchor.MiddleCenter, MenuUi.SoftText);
        // Two 300-wide buttons centred at -170 and 170 leave a gap of 40 in the middle and 60 to
        // each edge of the 760-wide card.
        MenuUi.Button(card, "Replay", "REPLAY", TopCentre, new Vector2(-170f, 320f), new Vector2(300f, 110f), manager.Replay, MenuUi.Primary);
        MenuUi.Button(card, "Continue", "CONTINUE", TopCentre, new Vector2(170f, 320f), new Vector2(300f, 110f), manager.Continue, MenuUi.Good);
        ui.TimeOverPanel = dim.Object;
        dim.Object.SetActive(false);
    }

    private static void BuildLoading(Canvas canvas, UIManager ui)
    {
        Image loading = MenuUi.Screen(canvas, "Loading Panel", MenuUi.Backdrop);
        MenuUi.Title(loading, LoadingText, 480f, 80f);
        ui.LoadingPanel = loading.Object;
        loading.Object.SetActive(false);
    }

    // A notice across the screen; with a positive life it hides itself that many seconds after showing.
    private static SceneObject Banner(Canvas canvas, string name, string text, Colour colour, float size, float y, float life)
    {
        // The band's height follows the text size: 140 gives 224 and 60 gives 96, so a larger
        // notice needs no separate height.
        Image band = UiFactory.Panel(canvas, name, new Colour(0f, 0f, 0f, 0.45f), new Vector2(1920f, size * 1.6f));
        band.RaycastTarget = false;
        band.RectTransform.Place(Centre, new Vector2(0f, y), new Vector2(1920f, size * 1.6f));
        Text label = UiFactory.Label(band, "Text", text, size, TextAnchor.MiddleCenter, colour);
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        // A life of zero or less adds no timeline, so such a notice has nothing of its own that
        // hides it.
        if (life > 0f)
        {
            band.Object.AddComponent<NoticeTimeline>().Seconds = life;
        }
        // Deactivated only after the label and timeline are in place, so a caller gets a complete,
        // hidden notice that just needs activating.
        band.Object.SetActive(false);
        return band.Object;
    }

    /// <summary>
    /// Makes a centred read-out that takes no pointer hits. The position is that of the box's
    /// top-left corner measured from the anchor, whichever anchor is used, so centring on TopCentre
    /// takes a negative offset of half the width. The anchor is nullable because a Vector2 field
    /// cannot be a default parameter value; null means the top left.
    /// </summary>
    private static Text Label(Component parent, string name, string text, float size, Vector2 position, Vector2 box, Colour colour, Vector2? anchor = null)
    {
        Text label = UiFactory.Label(parent, name, text, size, TextAnchor.MiddleCenter, colour, box);
        label.RaycastTarget = false;
        label.RectTransform.Place(anchor ?? TopLeft, position, box, TopLeft);
        return label;
    }
}
