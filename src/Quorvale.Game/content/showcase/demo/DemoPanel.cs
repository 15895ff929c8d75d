/*
 * Builds the demo's whole UI in code on one canvas and keeps references to the controls that other
 * code needs. Build makes the canvas and then runs the five section methods, each of which places
 * its own controls and fills its own properties. Spawn, handling and reset buttons call the
 * spawner directly, while the toggles are only exposed for others to read. The read-outs are
 * driven by ShowCarStats components, and the touch buttons act on a shared MobileControls through
 * ButtonHold. The tachometer and the touch pad start inactive.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Showcase.Demo;

/// <summary>
/// The vehicle demo's screen: the spawn buttons down the left, the tuning panel on the
/// right (six toggles, the touch-controls switch, the three handling choices and reset),
/// the stat read-outs at the bottom (the spawner's stunt text display), the tachometer at
/// the bottom right and the on-screen driving controls at the bottom left.
/// </summary>
public sealed class DemoPanel
{
    /// <summary>
    /// The spawn column steps by 64, so this height of 54 leaves 10 between buttons; a taller
    /// button needs a larger step and panel.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(230f, 54f);

    /// <summary>Spawn button labels, in the spawner's order (the pickup's button says truck).</summary>
    public static readonly IReadOnlyList<string> SpawnLabels = new[]
    {
        "Compact", "Muscle", "Coupe", "Sport", "Super", "Truck", "SuperDX", "Concept", "APC", "Big Rig", "Buggy",
    };

    private static readonly Colour PanelColour = new(0.06f, 0.07f, 0.1f, 0.72f);
    private static readonly Colour ChoiceColour = new(0.2f, 0.55f, 0.35f);
    private static readonly Colour ResetColour = new(0.7f, 0.2f, 0.16f);
    private static readonly Colour PadColour = new(0.1f, 0.12f, 0.16f, 0.78f);

    /// <summary>
    /// Private, so that a panel can only come from Build, which fills the properties declared with
    /// null! before anyone sees them.
    /// </summary>
    private DemoPanel(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }

    /// <summary>
    /// In the same order as SpawnLabels, so one index serves both.
    /// </summary>
    public List<Button> SpawnButtons { get; } = new();

    /// <summary>
    /// Holds the six option toggles; they are assigned in BuildTuning.
    /// </summary>
    public debug Options { get; } = new();

    /// <summary>
    /// Kept apart from Options, and starts in the spawner's input mode.
    /// </summary>
    public Toggle TouchControls { get; private set; } = null!;

    /// <summary>
    /// The index of a button is the number it passes to ChangeVehicleBehaviour.
    /// </summary>
    public Button[] HandlingButtons { get; private set; } = Array.Empty<Button>();

    public Button Reset { get; private set; } = null!;

    /// <summary>The stat read-outs (the spawner's stunt text display).</summary>
    public SceneObject Stats { get; private set; } = null!;

    public SceneObject Tachometer { get; private set; } = null!;

    /// <summary>The on-screen driving controls, carrying <see cref="MobileControls"/>.</summary>
    public SceneObject TouchPad { get; private set; } = null!;

    /// <summary>
    /// The same component that sits on TouchPad, kept here so callers need not look it up.
    /// </summary>
    public MobileControls Mobile { get; private set; } = null!;

    /// <summary>
    /// The spawner must exist already: its methods are bound to the buttons and its isMobileInput
    /// is read once, here, for the toggle's first state.
    /// </summary>
    public static DemoPanel Build(Scene scene, VehicleSpawner spawner)
    {
        Canvas canvas = UiFactory.Canvas(scene, "Demo UI");
        var panel = new DemoPanel(canvas);
        panel.BuildSpawnColumn(spawner);
        panel.BuildTuning(spawner);
        panel.BuildStats();
        panel.BuildTachometer();
        panel.BuildTouchPad();
        return panel;
    }

    private void BuildSpawnColumn(VehicleSpawner spawner)
    {
        // Paired with SpawnLabels by index, so both lists must change together. A reordered entry
        // would spawn a different vehicle from the one on its button, and an extra action without
        // a label would throw in the loop below.
        Action[] spawns =
        {
            spawner.SpawnCompact, spawner.SpawnMuscle, spawner.SpawnCoupe, spawner.SpawnSport, spawner.SpawnSuper, spawner.SpawnTruck,
            spawner.SpawnSuperDX, spawner.SpawnConcept, spawner.SpawnAPC, spawner.SpawnBigRig, spawner.SpawnBuggy,
        };
        Image column = UiFactory.Panel(Canvas, "Spawn panel", PanelColour, new Vector2(270f, 790f), 14f);
        column.RectTransform.Place(Vector2.Zero, new Vector2(16f, 16f), new Vector2(270f, 790f));
        UiFactory.Label(column, "Title", "Spawn a vehicle", 30f).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(250f, 40f), new Vector2(0.5f, 0f));
        for (int i = 0; i < spawns.Length; i++)
        {
            Button b = UiFactory.Button(column, "Spawn " + SpawnLabels[i], SpawnLabels[i], ButtonSize, spawns[i]);
            // Offsets grow downwards from the panel's top edge. The first button is at 62, under
            // the title, and the eleventh at 702, ending at 756 within the panel's 790.
            b.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 62f + (i * 64f)), ButtonSize, new Vector2(0.5f, 0f));
            SpawnButtons.Add(b);
        }
    }

    private void BuildTuning(VehicleSpawner spawner)
    {
        Image column = UiFactory.Panel(Canvas, "Tuning panel", PanelColour, new Vector2(360f, 720f), 14f);
        // Anchors are fractions from the top left, so (1, 0) is the top right corner and the
        // negative x brings the panel in from the screen's edge.
        column.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(360f, 720f));
        UiFactory.Label(column, "Title", "Tuning", 30f).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(330f, 40f), new Vector2(0.5f, 0f));
        // Running height of the next row, moved on by each control added. The seven toggles take
        // it to 454, the handling row starts at 500 and the reset button at 566, ending at 620 of
        // 720.
        float y = 62f;
        // Adds a toggle at y and moves y down by 56, its height of 46 and a gap of 10, so the
        // order of the calls is the order on screen.
        Toggle Add(string name, string label, bool on)
        {
            Toggle t = UiFactory.Toggle(column, name, label, on, new Vector2(320f, 46f));
            t.RectTransform.Place(new Vector2(0f, 0f), new Vector2(20f, y), new Vector2(320f, 46f));
            y += 56f;
            return t;
        }
        Options.TC = Add("TC", "Traction control", false);
        Options.droneCars = Add("Drone cars", "Drone cars", true);
        Options.angryDrones = Add("Angry drones", "Angry drones", false);
        Options.manual = Add("Manual", "Manual gearbox", false);
        Options.stuntMode = Add("Stunt mode", "Stunt mode", false);
        Options.driftAssist = Add("Drift assist", "Drift assist", true);
        // Starts from the spawner's setting, so the switch agrees with it from the first frame.
        TouchControls = Add("Touch controls", "Touch controls", spawner.isMobileInput);

        UiFactory.Label(column, "Handling", "Handling", 26f).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y + 4f), new Vector2(330f, 36f), new Vector2(0.5f, 0f));
        y += 46f;
        // The position in this list is the number sent to the spawner: 0, 1 or 2. Reordering the
        // captions changes what each one selects.
        string[] choices = { "Best setup", "Drift", "Grip" };
        HandlingButtons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            // The click runs long after the loop has ended. A lambda over i would share the one
            // loop variable and send 3 from each button, so each gets its own copy.
            int index = i;
            var size = new Vector2(104f, 50f);
            Button b = UiFactory.Button(column, choices[i], choices[i], size, () => spawner.ChangeVehicleBehaviour(index), ChoiceColour);
            // Buttons start at x = 20, 130 and 240; being 104 wide, the last ends at 344 of the
            // panel's 360.
            b.RectTransform.Place(new Vector2(0f, 0f), new Vector2(20f + (i * 110f), y), size);
            HandlingButtons[i] = b;
        }
        y += 66f;
        Reset = UiFactory.Button(column, "Reset", "Reset", new Vector2(320f, 54f), spawner.ResetLevel, ResetColour);
        Reset.RectTransform.Place(new Vector2(0f, 0f), new Vector2(20f, y), new Vector2(320f, 54f));
    }

    private void BuildStats()
    {
        Image box = UiFactory.Panel(Canvas, "Stats", PanelColour, new Vector2(520f, 130f), 14f);
        box.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(520f, 130f));
        Stats = box.Object;
        Stat(box, "Speed", StatMode.SpeedInMPH, new Vector2(20f, 10f), 64f);
        // Starts at x = 150, where the speed text's default area ends (20 plus 130).
        UiFactory.Label(box, "Speed unit", "mph", 24f, TextAnchor.MiddleLeft).RectTransform.Place(Vector2.Zero, new Vector2(150f, 44f), new Vector2(80f, 30f));
        UiFactory.Label(box, "Gear caption", "gear", 22f, TextAnchor.MiddleCenter).RectTransform.Place(Vector2.Zero, new Vector2(230f, 8f), new Vector2(90f, 26f));
        Stat(box, "Gear", StatMode.Gear, new Vector2(230f, 30f), 56f, new Vector2(90f, 70f), TextAnchor.MiddleCenter);
        UiFactory.Label(box, "Rpm caption", "rpm", 22f, TextAnchor.MiddleLeft).RectTransform.Place(Vector2.Zero, new Vector2(340f, 8f), new Vector2(160f, 26f));
        Stat(box, "Rpm", StatMode.EngineRPM, new Vector2(340f, 32f), 26f, new Vector2(170f, 34f));
        UiFactory.Label(box, "Boost caption", "nitro", 22f, TextAnchor.MiddleLeft).RectTransform.Place(Vector2.Zero, new Vector2(340f, 70f), new Vector2(160f, 24f));
        // Runs from 0 to 1 and starts full.
        Slider boost = UiFactory.Slider(box, "Boost", new Vector2(160f, 24f), 0f, 1f, 1f);
        boost.RectTransform.Place(Vector2.Zero, new Vector2(340f, 96f), new Vector2(160f, 24f));
        // The bar only displays a value, so the player must not be able to drag it.
        boost.Interactable = false;
        // Stat builds a text read-out, so the bar's component is set up by hand and given the
        // slider to drive.
        ShowCarStats boostStat = boost.Object.AddComponent<ShowCarStats>();
        boostStat.statType = StatMode.BoostLeft;
        boostStat.boostBar = boost;
    }

    /// <summary>
    /// Adds a text that reads 0 at first and names the statistic it stands for. A null box means an
    /// area of 130 by 100, which suits the large speed figure; the smaller read-outs pass their
    /// own.
    /// </summary>
    private static void Stat(Component parent, string name, StatMode mode, Vector2 at, float size, Vector2? box = null, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        Vector2 area = box ?? new Vector2(130f, 100f);
        Text text = UiFactory.Label(parent, name, "0", size, anchor, Colour.White, area);
        text.RectTransform.Place(Vector2.Zero, at, area);
        text.Bold = true;
        // The component goes on the text's own object and is given no other reference to the text.
        text.Object.AddComponent<ShowCarStats>().statType = mode;
    }

    private void BuildTachometer()
    {
        // A corner radius of 110 is half of the 220 side, which makes the square panel a circle;
        // resize them together.
        Image dial = UiFactory.Panel(Canvas, "Tachometer", PanelColour, new Vector2(220f, 220f), 110f);
        dial.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(220f, 220f));
        Tachometer = dial.Object;
        // The sweep is a ring sprite, so its radial fill reads as an arc round the dial.
        Image arc = UiFactory.Panel(dial, "Rev arc", Colour.White, Vector2.Zero);
        arc.Sprite = Ring("Tachometer ring", 192, 0.34f, new Colour(0.98f, 0.45f, 0.1f));
        arc.RectTransform.Stretch(UiPadding.All(12f));
        arc.FillMethod = ImageFillMethod.Radial;
        arc.FillOrigin = ImageFillOrigin.Bottom;
        // Starts empty; TachometerDial is handed the arc together with the gauge below.
        arc.FillAmount = 0f;
        // The arc is decoration, so it lets pointer events pass.
        arc.RaycastTarget = false;
        RectTransform needle = UiFactory.Element(dial, "Needle", new Vector2(6f, 90f));
        // The pivot (0.5, 1) is the needle's lower end, pinned to the dial's centre, so turning
        // the needle swings its tip round the dial. Its length of 90 stops 20 short of the rim.
        needle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 90f), new Vector2(0.5f, 1f));
        ShowCarStats gauge = dial.Object.AddComponent<ShowCarStats>();
        gauge.statType = StatMode.Tachometer;
        gauge.Tacho = needle;
        TachometerDial sweep = dial.Object.AddComponent<TachometerDial>();
        sweep.Gauge = gauge;
        sweep.Arc = arc;
        UiFactory.Label(dial, "Caption", "rpm", 24f).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 30f));
        // Gauges show once a vehicle is in play.
        Tachometer.SetActive(false);
    }

    /// <summary>A ring of a colour with soft edges, its width a share of the radius.</summary>
    private static UiSprite Ring(string name, int size, float width, Colour colour) =>
        UiSprite.Generate(name, size, size, (u, v) =>
        {
            // Distance from the centre in pixels: u and v run from 0 to 1, so the offset from 0.5
            // is scaled by the sprite's size.
            float d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * size;
            float outer = size * 0.5f;
            float inner = outer * (1f - width);
            // Each factor is a ramp one pixel wide, one for each edge, and their product is above
            // 0 only between the two. For size 192 and width 0.34, outer is 96 and inner 63.36: a
            // distance of 80 gives 1, 95.5 gives 0.5, and the corners give 0.
            float alpha = Math.Clamp(outer - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f);
            return colour.WithAlpha(alpha);
        });

    private void BuildTouchPad()
    {
        RectTransform pad = UiFactory.Element(Canvas, "Touch controls", new Vector2(700f, 260f));
        pad.Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(700f, 260f));
        TouchPad = pad.Object;
        Mobile = pad.Object.AddComponent<MobileControls>();
        // The gamepad feeds the same MobileControls as the on-screen buttons.
        pad.Object.AddComponent<GamepadDriving>().Controls = Mobile;
        MobileControls m = Mobile;
        var big = new Vector2(120f, 110f);
        var small = new Vector2(120f, 56f);
        // ButtonHold reports only changes, so a press sends its value once and the release has to
        // send the resting value, 0 or false.
        Hold(pad, "Left", "<", big, new Vector2(0f, 140f), () => m.setSteer(-1f), () => m.setSteer(0f));
        Hold(pad, "Right", ">", big, new Vector2(130f, 140f), () => m.setSteer(1f), () => m.setSteer(0f));
        Hold(pad, "Throttle", "Gas", big, new Vector2(570f, 20f), () => m.SetThrottle(1f), () => m.SetThrottle(0f));
        // Brake and throttle share one axis: 1 drives, -1 brakes and 0 is neither.
        Hold(pad, "Brake", "Brake", big, new Vector2(570f, 140f), () => m.SetThrottle(-1f), () => m.SetThrottle(0f));
        Hold(pad, "Handbrake", "Handbrake", new Vector2(170f, 110f), new Vector2(390f, 140f), () => m.HandBrakes(true), () => m.HandBrakes(false));
        Hold(pad, "Boost", "Nitro", small, new Vector2(440f, 20f), () => m.boosting(true), () => m.boosting(false));
        Hold(pad, "Repair", "Repair", small, new Vector2(440f, 80f), () => m.Repair(true), () => m.Repair(false));
        // Recovering is a single action with nothing to let go of, so this is an ordinary click
        // button.
        Button recover = UiFactory.Button(pad, "Recover", "Recover", small, m.Recover, PadColour);
        recover.RectTransform.Place(Vector2.Zero, new Vector2(260f, 20f), small);
        pad.Object.SetActive(false);
    }

    /// <summary>
    /// Makes a button with no click action and lets ButtonHold watch its pressed state. If the pad
    /// is hidden while a button is down, ButtonHold's OnDisabled still runs the release, so no
    /// control stays held.
    /// </summary>
    private static void Hold(RectTransform pad, string name, string label, Vector2 size, Vector2 at, Action pressed, Action released)
    {
        Button b = UiFactory.Button(pad, name, label, size, colour: PadColour);
        b.RectTransform.Place(Vector2.Zero, at, size);
        ButtonHold hold = b.Object.AddComponent<ButtonHold>();
        // Without a target ButtonHold counts as not pressed, and neither action would run.
        hold.Target = b;
        hold.Pressed = pressed;
        hold.Released = released;
    }
}
