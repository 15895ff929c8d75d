/*
 * Builds every part of the race's interface once, on a single canvas, and connects it to the race
 * in two directions. Build runs the private builders in turn; they write the texts and panels into
 * the RaceManager's public fields, and give the buttons callbacks into its methods. Nothing is
 * remembered here afterwards, so later changes to the display go through those fields. The pause,
 * settings, results and loading panels, the countdown and the notice start inactive; the rest of
 * the display starts visible. RaceMiniMap is the one piece that updates itself, frame by frame,
 * from the race it is given.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.Racing;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// The race's screens over the road: minimap with every car, place and lap, lap and best
/// times, the race type's own line, the countdown, notices, the pause button; the pause,
/// settings, results and loading panels.
/// </summary>
public static class RaceScreens
{
    public const string CanvasName = "Race Canvas";
    public const string PausedTitle = "PAUSED";
    public const float MapWidth = 400f;
    public const float MapHeight = 250f;

    /// <summary>
    /// Anchors are fractions of the parent, with y growing downwards: (0.5, 0) is the middle of the
    /// top edge, and a positive y offset moves an element down from there.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Colour Panel = new(0.08f, 0.09f, 0.12f, 0.72f);

    /// <summary>
    /// The order of the builders is also the drawing order, since later siblings draw over earlier
    /// ones: the panels must come after the map and the driving display they cover, and the loading
    /// panel comes last so that it covers them all.
    /// </summary>
    public static void Build(Scene scene, RaceManager race, SceneObject track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(race);
        ArgumentNullException.ThrowIfNull(track);
        Canvas canvas = UiFactory.Canvas(scene, CanvasName, 20);
        BuildMap(canvas, race, track);
        BuildHud(canvas, race);
        BuildPause(canvas, race);
        BuildSettings(scene, canvas, race);
        BuildResults(canvas, race);
        Image loading = MenuUi.Screen(canvas, "Loading Panel", MenuUi.Backdrop);
        MenuUi.Title(loading, GamePlayScreens.LoadingText, 480f, 80f);
        race.loadingPanel = loading.Object;
        loading.Object.SetActive(false);
    }

    private static void BuildMap(Canvas canvas, RaceManager race, SceneObject track)
    {
        // Inactive children are searched too, so a road that is switched off while the screens are
        // built still gives its line; with no line at all the result is null and the map simply
        // gets no preview.
        TrackLine? line = track.GetComponentsInChildren<TrackLine>(includeInactive: true).FirstOrDefault();
        Image frame = UiFactory.Panel(canvas, "MiniMap Frame", new Colour(0.05f, 0.06f, 0.08f, 0.85f), new Vector2(MapWidth + 16f, MapHeight + 16f), 14f);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(TopLeft, new Vector2(32f, 32f), new Vector2(MapWidth + 16f, MapHeight + 16f));
        Image map = UiFactory.Panel(frame, "Map", Colour.White, new Vector2(MapWidth, MapHeight));
        map.RaycastTarget = false;
        map.RectTransform.Place(TopLeft, new Vector2(8f, 8f), new Vector2(MapWidth, MapHeight));
        RaceMiniMap mini = map.Object.AddComponent<RaceMiniMap>();
        // These fields have to be set before the component's OnStart, which copies the preview's
        // sprite to the map image only once.
        mini.Map = map;
        mini.Race = race;
        if (line != null && line.Points.Count > 2)
        {
            var outline = TrackOutlineOf(line);
            // Asked for at the map image's own 400 by 250, so the image-to-sprite scale by which
            // RaceMiniMap places its dots comes to 1. Without a preview it places no dots.
            mini.Preview = TrackPreview.Paint(outline, "Race map", (int)MapWidth, (int)MapHeight);
        }
    }

    /// <summary>
    /// World points are needed because the dots are placed from the racers' world positions; both
    /// must be in the same space to line up.
    /// </summary>
    private static TrackOutline TrackOutlineOf(TrackLine line) => TrackOutline.FromLine(line.WorldPoints(), line.Dirt, line.Width);

    private static void BuildHud(Canvas canvas, RaceManager race)
    {
        Image place = UiFactory.Panel(canvas, "Place", Panel, new Vector2(420f, 150f), 24f);
        place.RaycastTarget = false;
        // Down the left under the map: the top middle and the right are the driving controls' gauges.
        place.RectTransform.Place(TopLeft, new Vector2(32f, MapHeight + 160f), new Vector2(420f, 150f));
        race.positionText = Label(place, "Position", 60f, new Vector2(0f, 6f), new Vector2(420f, 76f), Colour.White);
        race.positionText.Bold = true;
        race.lapText = Label(place, "Lap", 40f, new Vector2(0f, 84f), new Vector2(420f, 56f), MenuUi.Accent);

        // The left column keeps gaps of 16: the map frame ends at 32 + 266 = 298, the pause button
        // runs from 314 to 394, the place panel from 410 to 560 and this one from 576 to 726. The
        // offsets add to MapHeight, so the column follows a change of map height, but a change to
        // one panel's height means moving those below it.
        Image times = UiFactory.Panel(canvas, "Times", Panel, new Vector2(420f, 150f), 24f);
        times.RaycastTarget = false;
        times.RectTransform.Place(TopLeft, new Vector2(32f, MapHeight + 326f), new Vector2(420f, 150f));
        race.lapTimeText = Label(times, "Lap Time", 40f, new Vector2(0f, 14f), new Vector2(420f, 56f), Colour.White);
        race.bestLapText = Label(times, "Best Lap", 36f, new Vector2(0f, 80f), new Vector2(420f, 56f), MenuUi.SoftText);

        race.infoText = Label(canvas, "Race Info", 38f, new Vector2(-450f, 200f), new Vector2(900f, 56f), Colour.White, TopCentre);
        race.infoText.Bold = true;
        // Label pivots on its top left corner, so centring takes minus half the width: -400 for
        // 800 here. It spans -160 to 140 around the middle, and the notice starts 20 below it, at
        // 160.
        race.countdownText = Label(canvas, "Countdown", 220f, new Vector2(-400f, -160f), new Vector2(800f, 300f), MenuUi.Accent, Centre);
        race.countdownText.Bold = true;
        race.countdownText.Object.SetActive(false);
        race.noticeText = Label(canvas, "Notice", 64f, new Vector2(-700f, 160f), new Vector2(1400f, 100f), Colour.White, Centre);
        race.noticeText.Bold = true;
        race.noticeText.Object.SetActive(false);

        MenuUi.Button(canvas, "Pause Button", "II  PAUSE", TopLeft, new Vector2(32f, MapHeight + 64f), new Vector2(200f, 80f), () => race.GamePaused(true), Panel);
    }

    private static void BuildPause(Canvas canvas, RaceManager race)
    {
        Image dim = MenuUi.Screen(canvas, "Pause Panel", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", Centre, Vector2.Zero, new Vector2(720f, 780f), MenuUi.Page);
        MenuUi.Title(card, PausedTitle, 40f, 72f);
        MenuUi.Button(card, "Resume", "RESUME", TopCentre, new Vector2(0f, 180f), new Vector2(520f, 110f), () => race.GamePaused(false), MenuUi.Good);
        MenuUi.Button(card, "Settings", "SETTINGS", TopCentre, new Vector2(0f, 320f), new Vector2(520f, 110f), () => race.GameSetting(true), MenuUi.CardColour);
        MenuUi.Button(card, "Restart", "RESTART", TopCentre, new Vector2(0f, 460f), new Vector2(520f, 110f), race.Restart, MenuUi.Primary);
        MenuUi.Button(card, "Exit", "EXIT RACE", TopCentre, new Vector2(0f, 600f), new Vector2(520f, 110f), race.Exit, MenuUi.Danger);
        // The card is a child of the dimming screen, so switching this one object shows or hides
        // the whole panel.
        race.pausePanel = dim.Object;
        dim.Object.SetActive(false);
    }

    private static void BuildSettings(Scene scene, Canvas canvas, RaceManager race)
    {
        // The manager sits on its own scene object, not on the page, so hiding the page does not
        // deactivate it. Its flags are set before the layout receives it.
        SettingManager settings = scene.CreateObject("Settings").AddComponent<SettingManager>();
        settings.isGamePlay = true;
        settings.isRaceTrack = true;
        Image page = SettingsPanelLayout.Build(canvas, settings, default);
        MenuUi.Button(page, "Close", "BACK TO THE RACE", MenuUi.BottomRight, new Vector2(-60f, -40f), new Vector2(480f, 100f), () => race.GameSetting(false), MenuUi.Good);
        race.settingPanel = page.Object;
        page.Object.SetActive(false);
    }

    private static void BuildResults(Canvas canvas, RaceManager race)
    {
        Image dim = MenuUi.Screen(canvas, "Results Panel", MenuUi.Dim);
        Image card = MenuUi.Card(dim, "Card", Centre, Vector2.Zero, new Vector2(1100f, 820f), MenuUi.Page);
        race.resultsTitle = MenuUi.Title(card, "RESULTS", 36f, 68f);
        // Table and reward start empty and get their text through the race's fields. The table's
        // 920 leaves a margin of 90 on both sides of the 1100 wide card.
        race.resultsTable = MenuUi.Label(card, "Table", "", TopLeft, new Vector2(90f, 150f), new Vector2(920f, 420f), 34f, TextAnchor.UpperLeft);
        race.resultsReward = MenuUi.Label(card, "Reward", "", TopCentre, new Vector2(-400f, 580f), new Vector2(800f, 70f), 52f, TextAnchor.MiddleCenter, MenuUi.Accent);
        race.resultsReward.Bold = true;
        MenuUi.Button(card, "Restart", "RACE AGAIN", MenuUi.BottomCentre, new Vector2(-230f, -50f), new Vector2(400f, 100f), race.Restart, MenuUi.Primary);
        MenuUi.Button(card, "Exit", "CONTINUE", MenuUi.BottomCentre, new Vector2(230f, -50f), new Vector2(400f, 100f), race.Exit, MenuUi.Good);
        race.resultsPanel = dim.Object;
        dim.Object.SetActive(false);
    }

    /// <summary>
    /// Only the anchor varies; the pivot stays at the top left. The anchor is nullable because a
    /// static readonly vector cannot be a default argument, and leaving it out means the parent's
    /// top left.
    /// </summary>
    private static Text Label(Component parent, string name, float size, Vector2 position, Vector2 box, Colour colour, Vector2? anchor = null)
    {
        Text label = UiFactory.Label(parent, name, "", size, TextAnchor.MiddleCenter, colour, box);
        label.RaycastTarget = false;
        label.RectTransform.Place(anchor ?? TopLeft, position, box, TopLeft);
        return label;
    }
}
