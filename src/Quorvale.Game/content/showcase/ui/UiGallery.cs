/*
 * Builds a one-canvas tour of the UI widgets and connects them to a GalleryState. Build creates
 * the canvas and the state first, because the builders that follow pass the state's methods as
 * callbacks and store their widgets in its properties. The three columns come from one card helper
 * and are filled from top to bottom by their layout groups. The drawer is made last and starts
 * hidden. Once Build returns, what happens on screen is driven by the widgets' events and by
 * GalleryState's frame update; nothing here runs again except the callbacks.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Content.Showcase.Ui;

/// <summary>
/// The "UiGallery" showcase scene: every widget of the UI toolkit on one canvas, wired up
/// so each can be tried (run with --scene UiGallery). Buttons click, sliders and toggles
/// report, the name field edits, rows are added to and removed from a scroll list, the
/// fills animate, the drawer slides in and out (Escape closes it), the top bar fades, and
/// an engine loop follows the rev slider when switched on.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "UiGallery";

    private static readonly Colour Background = new(0.09f, 0.1f, 0.13f);
    private static readonly Colour Card = new(0.15f, 0.17f, 0.22f);
    private static readonly Colour Accent = new(0.98f, 0.62f, 0.1f);

    public static void Build(Scene scene)
    {
        SceneObject ears = scene.CreateObject("Listener");
        ears.AddComponent<AudioListener>();
        Canvas canvas = UiFactory.Canvas(scene, "Canvas");
        Image back = UiFactory.Panel(canvas, "Background", Background, Vector2.Zero);
        back.RectTransform.Stretch();
        // The background covers the whole canvas, so it is kept out of pointer hits and does not
        // take clicks meant for other things.
        back.RaycastTarget = false;

        GalleryState state = canvas.Object.AddComponent<GalleryState>();
        AudioSource clicks = canvas.Object.AddComponent<AudioSource>();
        // This source is there for the one-shot clicks that Report plays, so it must not start by
        // itself.
        clicks.PlayOnWake = false;
        state.Clicks = clicks;

        RectTransform topBar = BuildTopBar(canvas, state);
        state.Status = UiFactory.Label(canvas, "Status", "Try every widget. Escape closes the drawer.", 30f, TextAnchor.MiddleLeft, new Colour(0.75f, 0.78f, 0.85f));
        // Y runs down from the top, so an anchor of 1 is the bottom edge and -20 lifts the line
        // above it.
        state.Status.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(1400f, 50f));

        // The columns fill 40 to 600, 640 to 1260 and 1300 to 1880, with 40 between them. Widening
        // one means shifting those to its right.
        BuildControls(Column(canvas, "Controls", 40f, 560f), state);
        BuildImagesAndText(Column(canvas, "Images", 640f, 620f), state);
        BuildLists(Column(canvas, "Lists", 1300f, 580f), state);
        // Comes after the columns so that the dim sheet and the drawer follow them under the
        // canvas and can cover them.
        BuildDrawer(canvas, state);
        state.TopBar = topBar;
    }

    private static RectTransform BuildTopBar(Canvas canvas, GalleryState state)
    {
        Image bar = UiFactory.Panel(canvas, "_TopBar", Card, Vector2.Zero);
        bar.RectTransform.StretchHorizontally(0f, 110f);
        // Lets the two states below fade the bar and its contents as one.
        bar.Object.AddComponent<CanvasGroup>();
        Animator animator = bar.Object.AddComponent<Animator>();
        // Moves the 110 high bar up by 80, so a faint strip of 30 remains. The buttons take up 15
        // to 95 in the bar, so their lowest 15 still shows, and the same Hide button can bring the
        // bar back. GalleryState looks for these state names, so they must match there.
        animator.AddState(new AnimatorState("TopBarHide", 0.3f).Move(new Vector2(0f, -80f)).Fade(0.35f));
        animator.AddState(new AnimatorState("TopBarShow", 0.3f).Move(Vector2.Zero).Fade(1f));
        Text title = UiFactory.Label(bar, "Title", "Quorvale UI Gallery", 54f, TextAnchor.MiddleLeft, Colour.White, new Vector2(700f, 110f));
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(300f, 0f), new Vector2(700f, 110f)); // clear of the frame-time overlay
        RectTransform buttons = UiFactory.Element(bar, "Buttons");
        buttons.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(700f, 80f));
        HorizontalLayoutGroup row = buttons.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ControlChildCrossSize = true;
        UiFactory.Button(buttons, "Drawer", "More", new Vector2(200f, 80f), state.ToggleDrawer);
        UiFactory.Button(buttons, "Hide", "Hide bar", new Vector2(220f, 80f), state.ToggleTopBar, new Colour(0.35f, 0.38f, 0.46f));
        state.TopBarAnimator = animator;
        return bar.RectTransform;
    }

    /// <summary>
    /// Makes a card fixed to the left side that grows with the canvas height, and returns it for a
    /// builder to fill. Children are stacked by the layout group, so builders add them in the order
    /// they should appear.
    /// </summary>
    private static RectTransform Column(Canvas canvas, string name, float x, float width)
    {
        Image card = UiFactory.Panel(canvas, name, Card, Vector2.Zero, 24f);
        card.RectTransform.AnchorMin = Vector2.Zero;
        card.RectTransform.AnchorMax = new Vector2(0f, 1f);
        card.RectTransform.Pivot = Vector2.Zero;
        // With the anchors at top and bottom, the height is the canvas height less 240: 140 above,
        // clear of the top bar, and 100 below, clear of the status line. A canvas 1080 high gives
        // a card from 140 to 980.
        card.RectTransform.SizeDelta = new Vector2(width, -240f);
        card.RectTransform.AnchoredPosition = new Vector2(x, 140f);
        VerticalLayoutGroup column = card.Object.AddComponent<VerticalLayoutGroup>();
        column.Padding = UiPadding.All(24f);
        column.Spacing = 18f;
        return card.RectTransform;
    }

    private static Text Heading(RectTransform parent, string text)
    {
        Text t = UiFactory.Label(parent, "Heading " + text, text, 34f, TextAnchor.MiddleLeft, Accent, new Vector2(0f, 44f));
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// Fills the first column with the widgets that take input. Labels that show a value are
    /// updated by the widget's own callback, so their starting texts must agree with the starting
    /// values given here.
    /// </summary>
    private static void BuildControls(RectTransform column, GalleryState state)
    {
        Heading(column, "Buttons");
        RectTransform buttonRow = UiFactory.Element(column, "ButtonRow", new Vector2(0f, 90f));
        HorizontalLayoutGroup row = buttonRow.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        Button click = UiFactory.Button(buttonRow, "Click", "Click me", new Vector2(240f, 90f));
        // The count goes up before it is compared, so the first click reads "Clicked once" and the
        // second "Clicked 2 times".
        click.OnClick.Add(() => state.Report(++state.ClickCount == 1 ? "Clicked once" : $"Clicked {state.ClickCount} times"));
        Button locked = UiFactory.Button(buttonRow, "Locked", "Locked", new Vector2(240f, 90f), () => state.Report("this never runs"));
        // Keeps the callback above from running; its text in the status line would mean that the
        // lock does not hold.
        locked.Interactable = false;

        Heading(column, "Sliders");
        Text revsText = UiFactory.Label(column, "RevsText", "Revs 1.0x", 28f, TextAnchor.MiddleLeft, size: new Vector2(0f, 36f));
        // Starts at 1, in step with the label's "1.0x" and with GalleryState's own starting revs.
        // The callback is added after the slider exists, so it hears about later changes, not this
        // first value.
        Slider revs = UiFactory.Slider(column, "Revs", new Vector2(0f, 50f), 1f, 3f, 1f);
        revs.OnValueChanged.Add(v =>
        {
            revsText.Value = "Revs " + v.ToString("0.0", CultureInfo.InvariantCulture) + "x";
            state.SetRevs(v);
        });
        Text lapsText = UiFactory.Label(column, "LapsText", "Laps 3", 28f, TextAnchor.MiddleLeft, size: new Vector2(0f, 36f));
        Slider laps = UiFactory.Slider(column, "Laps", new Vector2(0f, 50f), 1f, 10f, 3f, wholeNumbers: true);
        // The value arrives as a float even for whole-number sliders, so it is cast before
        // printing to show "3" rather than a fraction.
        laps.OnValueChanged.Add(v => lapsText.Value = "Laps " + ((int)v).ToString(CultureInfo.InvariantCulture));

        Heading(column, "Toggles");
        Toggle engine = UiFactory.Toggle(column, "EngineSound", "Engine sound", false, new Vector2(0f, 52f));
        // Starts off, which matches GalleryState having no engine source until the first
        // switch-on.
        engine.OnValueChanged.Add(state.SetEngine);
        RectTransform radios = UiFactory.Element(column, "Quality", new Vector2(0f, 52f));
        HorizontalLayoutGroup radioRow = radios.Object.AddComponent<HorizontalLayoutGroup>();
        radioRow.Spacing = 10f;
        ToggleGroup group = radios.Object.AddComponent<ToggleGroup>();
        string[] levels = { "Low", "Mid", "High" };
        for (int i = 0; i < levels.Length; i++)
        {
            // The callback needs its own copy: a for loop shares one i, so levels[i] inside the
            // callback would run later with i = 3, past the end of the array.
            string level = levels[i];
            Toggle t = UiFactory.Toggle(radios, level, level, i == 1, new Vector2(160f, 52f));
            t.Group = group;
            t.OnValueChanged.Add(on =>
            {
                // Choosing another level also turns the old one off. Without this test that toggle
                // would report its level too.
                if (on)
                {
                    state.Report("Quality " + level);
                }
            });
        }

        Heading(column, "Input field");
        InputField name = UiFactory.InputField(column, "NickName", "Enter a nickname", new Vector2(0f, 80f), characterLimit: 20);
        // The limit of 20 is kept by the field, but the minimum of 3 can be judged only when
        // editing ends: "Al" gets the message, "Ann" is accepted. Keep the upper bound here equal
        // to characterLimit.
        name.OnEndEdit.Add(text => state.Report(text.Length is >= 3 and <= 20 ? "Nickname: " + text : "A nickname has 3 to 20 characters"));
    }

    /// <summary>
    /// Fills the second column with still images, three animated fills and text samples. The fills
    /// are handed to the state, which sets their amounts each frame.
    /// </summary>
    private static void BuildImagesAndText(RectTransform column, GalleryState state)
    {
        Heading(column, "Images and fills");
        RectTransform swatches = UiFactory.Element(column, "Swatches", new Vector2(0f, 120f));
        HorizontalLayoutGroup row = swatches.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        UiFactory.Panel(swatches, "Rounded", new Colour(0.3f, 0.55f, 0.95f), new Vector2(120f, 0f), 30f);
        Image outlined = UiFactory.Panel(swatches, "Outlined", Card, new Vector2(120f, 0f), 16f);
        outlined.BorderWidth = 5f;
        outlined.BorderColour = Accent;
        Image gradient = UiFactory.Panel(swatches, "Gradient", Colour.White, new Vector2(120f, 0f));
        // The panel's colour is white so that it does not tint the gradient; the circles below
        // rely on the same.
        gradient.Sprite = UiSprite.VerticalGradient("sunset", 64, new Colour(1f, 0.45f, 0.2f), new Colour(0.35f, 0.1f, 0.5f));
        Image dot = UiFactory.Panel(swatches, "Dot", Colour.White, new Vector2(120f, 0f));
        dot.Sprite = UiSprite.Circle("dot", 64, new Colour(0.3f, 0.9f, 0.5f));
        // Keeps the circle round if the layout gives it a slot that is not square.
        dot.PreserveAspect = true;

        Text loadingText = UiFactory.Label(column, "progressText", "00%", 30f, TextAnchor.MiddleLeft, size: new Vector2(0f, 36f));
        Image track = UiFactory.Panel(column, "FillBarTrack", new Colour(0.06f, 0.07f, 0.09f), new Vector2(0f, 44f), 10f);
        // A child of the track stretched over it, so the track shows through wherever the bar is
        // not filled.
        Image bar = UiFactory.Panel(track, "FillBar", Accent, Vector2.Zero, 10f);
        bar.RectTransform.Stretch();
        bar.FillMethod = ImageFillMethod.Horizontal;

        RectTransform gauges = UiFactory.Element(column, "Gauges", new Vector2(0f, 160f));
        HorizontalLayoutGroup gaugeRow = gauges.Object.AddComponent<HorizontalLayoutGroup>();
        gaugeRow.Spacing = 30f;
        // The gauges give their own heights, and the radial one needs its 160 by 160 to stay a
        // circle, so the row must not resize them.
        gaugeRow.ControlChildCrossSize = false;
        Image radial = UiFactory.Panel(gauges, "Radial", new Colour(0.3f, 0.85f, 0.45f), new Vector2(160f, 160f));
        radial.Sprite = UiSprite.Circle("ring", 128, Colour.White);
        radial.FillMethod = ImageFillMethod.Radial;
        Image vertical = UiFactory.Panel(gauges, "Vertical", new Colour(0.3f, 0.55f, 0.95f), new Vector2(60f, 160f), 8f);
        vertical.FillMethod = ImageFillMethod.Vertical;
        // GalleryState skips a fill whose reference is null, so one left out here would simply
        // stand still.
        state.LoadingBar = bar;
        state.LoadingText = loadingText;
        state.Radial = radial;
        state.Vertical = vertical;

        Heading(column, "Text");
        UiFactory.Label(column, "Left", "Left aligned", 28f, TextAnchor.MiddleLeft, size: new Vector2(0f, 34f));
        UiFactory.Label(column, "Centre", "Centred", 28f, TextAnchor.MiddleCenter, size: new Vector2(0f, 34f));
        UiFactory.Label(column, "Right", "Right aligned", 28f, TextAnchor.MiddleRight, size: new Vector2(0f, 34f));
        Text para = UiFactory.Label(column, "Paragraph", "Wrapped text breaks between words to fit its box: prices like €5,000 and arrows → ★ come from the system font.", 26f, TextAnchor.UpperLeft, new Colour(0.8f, 0.82f, 0.88f), new Vector2(0f, 100f));
        // Without wrapping, the sentence would run on as one line past the card.
        para.Wrap = true;
    }

    private static void BuildLists(RectTransform column, GalleryState state)
    {
        Heading(column, "Scroll list");
        ScrollList rooms = UiFactory.ScrollList(column, "RoomList", new Vector2(0f, 300f));
        // Must be set before the loop below: AddRoom returns without adding anything while Rooms
        // is null, and the list would start empty.
        state.Rooms = rooms;
        // Uses the same path as the Add row button, so the starting rows are Room 1 to Room 6 and
        // Remove row can take them away too.
        for (int i = 0; i < 6; i++)
        {
            state.AddRoom();
        }
        RectTransform buttons = UiFactory.Element(column, "RoomButtons", new Vector2(0f, 70f));
        HorizontalLayoutGroup row = buttons.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16f;
        UiFactory.Button(buttons, "AddRow", "Add row", new Vector2(250f, 70f), state.AddRoom);
        UiFactory.Button(buttons, "RemoveRow", "Remove row", new Vector2(250f, 70f), state.RemoveRoom, new Colour(0.75f, 0.25f, 0.25f));

        Heading(column, "Grid");
        RectTransform levels = UiFactory.Element(column, "Levels", new Vector2(0f, 250f));
        GridLayoutGroup grid = levels.Object.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps make 512, inside the card's 532 (580 less 24 on either side).
        // Three rows make 242, inside the 250 set above. A fourth column or row needs more space.
        grid.CellSize = new Vector2(160f, 70f);
        grid.CellSpacing = new Vector2(16f, 16f);
        grid.Columns = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        for (int i = 1; i <= 9; i++)
        {
            // A copy for the callback, which runs after the loop has ended and would otherwise
            // report level 10 for each button. The names and labels are made at once and can use
            // i.
            int level = i;
            Button b = UiFactory.Button(levels, "Level" + i, i <= 5 ? "Level " + i : "Locked", Vector2.Zero, () => state.Report("Level " + level));
            // Levels 1 to 5 can be pressed; 6 to 9 are labelled Locked and do nothing.
            b.Interactable = i <= 5;
        }
    }

    /// <summary>
    /// Builds the drawer parked outside the canvas, together with the dim sheet behind it, and
    /// gives both to the state, whose ToggleDrawer then runs them. The sheet is created first so
    /// that the drawer lies over it.
    /// </summary>
    private static void BuildDrawer(Canvas canvas, GalleryState state)
    {
        Image dim = UiFactory.Panel(canvas, "_BlackBG", new Colour(0f, 0f, 0f, 0.55f), Vector2.Zero);
        dim.RectTransform.Stretch();
        // A click beside the drawer closes it. The sheet is active only while the drawer is open,
        // so the toggle works as a close here.
        dim.Object.AddComponent<Button>().OnClick.Add(state.ToggleDrawer);
        dim.Object.SetActive(false);
        Image drawer = UiFactory.Panel(canvas, "_MoreOptionPanel", Card, Vector2.Zero, 24f);
        RectTransform rt = drawer.RectTransform;
        rt.AnchorMin = new Vector2(1f, 0f);
        rt.AnchorMax = Vector2.One;
        // The left-hand pivot sits on the canvas's right edge, so at position zero the whole panel
        // is just out of view.
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SizeDelta = new Vector2(520f, -200f);
        rt.AnchoredPosition = Vector2.Zero;
        drawer.Object.AddComponent<CanvasGroup>();
        VerticalLayoutGroup column = drawer.Object.AddComponent<VerticalLayoutGroup>();
        column.Padding = UiPadding.All(30f);
        column.Spacing = 20f;
        Heading(rt, "More options");
        foreach (string item in new[] { "Free gift", "Rate us", "More games", "Share" })
        {
            string label = item;
            UiFactory.Button(rt, item, item, new Vector2(0f, 90f), () => state.Report(label));
        }
        Animator animator = drawer.Object.AddComponent<Animator>();
        // Moves left by 540, the panel's 520 and a margin of 20 from the edge. GalleryState plays
        // both states by name, so a rename has to be made there too.
        animator.AddState(new AnimatorState("MoreOptionIn", 0.35f, Easing.BackOut).Move(new Vector2(-540f, 0f)).Fade(1f, from: 0.2f));
        // Slides back to the parked position, then switches the object off at the end. Until then
        // the drawer is still active, which is why DrawerOpen also checks for this state.
        animator.AddState(new AnimatorState("MoreOptionOut", 0.25f, Easing.EaseIn).Move(Vector2.Zero).Fade(0.2f).SetActive(false, atEnd: true));
        // Starts inactive, so DrawerOpen is false and the first toggle opens it.
        drawer.Object.SetActive(false);
        state.Drawer = drawer.Object;
        state.Dim = dim.Object;
        state.DrawerAnimator = animator;
    }
}
