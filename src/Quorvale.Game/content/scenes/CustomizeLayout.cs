/*
 * Builds the customize pages and hands their widgets to the MenuManager, which supplies the click
 * and slider handlers. Each page comes from Page, hidden, and is then filled either with a
 * ChoiceRow of buttons or with a Card holding two SliderRows. Nothing here shows a page or keeps
 * state: the menu does that through the fields assigned in Build. The colour picker is the
 * exception to the page pattern, as it lives on a nested canvas that is switched by its Enabled
 * flag.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.ColorPicker;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The customize screen and the screens below it, over the 3D stage: a row of choices
/// along the bottom (paint, rims, suspension, spoiler, vinyls, smoke), the paint choice,
/// the paint screen's two sliders, the wheel and suspension sliders, the spoiler and vinyl
/// buttons, and the colour picker's canvas on the right. The car stays in view in the
/// middle of every one. Canvas units of the 1920x1080 reference.
/// </summary>
public static class CustomizeLayout
{
    /// <summary>
    /// Position matters: a name's index is the number passed to SetSpoiler, so NONE is 0 and TALL
    /// WING is 3. Reordering the names changes what each button asks for.
    /// </summary>
    public static readonly string[] SpoilerNames = { "NONE", "LIP", "WING", "TALL WING" };
    /// <summary>
    /// As with the spoilers, the index is the argument: STRIPES calls SetVinyls(0) and NUMBERS
    /// calls SetVinyls(2).
    /// </summary>
    public static readonly string[] VinylNames = { "STRIPES", "FLAMES", "NUMBERS" };

    private static readonly Vector2 ChoiceSize = new(280f, 110f);
    /// <summary>
    /// Sized for two slider rows of height 90 at y 30 and y 150: they fill 30 to 120 and 150 to
    /// 240, leaving 30 at the bottom. A third row needs a taller card.
    /// </summary>
    private static readonly Vector2 SliderCard = new(760f, 270f);

    public static void Build(Canvas canvas, MenuManager menu, UiPadding pages)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(menu);

        menu._CustomizePanel = Page(canvas, "Customize Panel", "CUSTOMIZE", pages);
        ChoiceRow(menu._CustomizePanel, new (string, Action)[]
        {
            ("PAINT", menu.ChangePaint),
            ("RIMS", menu.ChangeRim),
            ("SUSPENSION", menu.ChangeSuspension),
            ("SPOILER", menu.ChangeSpoiler),
            ("VINYLS", menu.ChangeVinyls),
            ("SMOKE", menu.ChangeSmoke),
        });

        menu._ChangePaintPanel = Page(canvas, "Change Paint Panel", "PAINT", pages);
        ChoiceRow(menu._ChangePaintPanel, new (string, Action)[]
        {
            ("BODY", menu.PaintBody),
            ("RIMS", menu.PaintRim),
            ("CALIPERS", menu.PaintCliper),
            ("WINDOW TINT", menu.PaintWindowTint),
        });

        // The paint screen: its title is the colour picker's heading, so it carries only the sliders.
        menu._BodyPaintPanel = Page(canvas, "Body Paint Panel", "", pages);
        // Both sliders run continuously from 0 to 1. Only the metallic row also gives its caption
        // to the menu; the other rows discard theirs.
        Image finish = Card(menu._BodyPaintPanel, "Finish");
        (menu._glossinessSlider, menu._glossinessPercentage, _) = SliderRow(finish, "Glossiness", "GLOSS", 30f, 0f, 1f, false, menu.MaterialSmoothness);
        (menu._matlicSlider, menu._matlicPercentage, menu._matlicLabel) = SliderRow(finish, "Metallic", "METALLIC", 150f, 0f, 1f, false, menu.MaterialMatlic);

        menu._ChangeRimPanel = Page(canvas, "Change Rim Panel", "RIMS", pages);
        // Both sliders move in whole steps and carry list positions, not measurements: with six
        // wheel designs the first runs from 0 to 5, and the second indexes RimSizes. Math.Max
        // keeps the first range from ending at -1 if there were no designs.
        Image rims = Card(menu._ChangeRimPanel, "Wheels");
        (menu._ChangeWheelSlider, menu._ChangewheelPercentage, _) = SliderRow(rims, "Design", "DESIGN", 30f, 0f, Math.Max(0, RosterWheels.Count - 1), true, menu.ChangeWheelsBySlider);
        (menu._WheelSizeSlider, menu._ChangeWheelSizePercentage, _) = SliderRow(rims, "Size", "SIZE", 150f, 0f, RosterCars.RimSizes.Length - 1, true, menu.ChangeWheelSize);

        menu._ChangeSuspensionPanel = Page(canvas, "Change Suspension Panel", "SUSPENSION", pages);
        Image suspension = Card(menu._ChangeSuspensionPanel, "Suspension");
        (menu._CamberSlider, menu._camberPercentage, _) = SliderRow(suspension, "Camber", "CAMBER", 30f, 0f, 2f, false, menu.SetCambersBySlider);
        (menu._HeightSlider, menu._SuspensionPercentage, _) = SliderRow(suspension, "Height", "HEIGHT", 150f, 0f, 1f, false, menu.SetSuspensionTargetsBySlider);

        menu._SpoilerPanel = Page(canvas, "Spoiler Panel", "SPOILER", pages);
        // The lambda captures Select's own parameter, so each button keeps its own index. The
        // returned frames follow the order of SpoilerNames, so Border[i] belongs to the button
        // that calls SetSpoiler(i).
        menu.Border = ChoiceRow(menu._SpoilerPanel, SpoilerNames.Select((name, i) => (name, (Action)(() => menu.SetSpoiler(i)))).ToArray(), framed: true);

        menu._VinylsPaintPanel = Page(canvas, "Vinyls Paint Panel", "VINYLS", pages);
        ChoiceRow(menu._VinylsPaintPanel, VinylNames.Select((name, i) => (name, (Action)(() => menu.SetVinyls(i)))).ToArray());
        MenuUi.Label(menu._VinylsPaintPanel.GetComponent<Image>()!, "Note", "Vinyls arrive in a later update.", MenuUi.BottomCentre, new Vector2(0f, -190f), new Vector2(1000f, 50f), 34f, TextAnchor.MiddleCenter, MenuUi.SoftText);

        // The colour picker has its own canvas inside the menu's, switched on only while a colour is edited.
        RectTransform colours = UiFactory.Element(canvas, "Color Canvas");
        colours.Stretch(pages);
        Canvas colourCanvas = colours.Object.AddComponent<Canvas>();
        // Only the Canvas component is turned off here; the object stays active, unlike the pages,
        // which are deactivated whole. Code that shows the picker must set Enabled, not call
        // SetActive.
        colourCanvas.Enabled = false;
        (ColorPicker picker, Text heading) = ColorPickerLayout.Build(colours, MenuUi.TopRight, new Vector2(-40f, 30f));
        picker.OnColourPicked.Add(menu.ColourPicked);
        menu._ColorCanvas = colourCanvas;
        menu.colorPicker = picker;
        menu._ColorTitle = heading;
    }

    /// <summary>
    /// Makes a transparent full-screen page and returns it inactive. The returned object always
    /// carries an Image, which ChoiceRow and Card rely on when they fetch it without a null check.
    /// An empty title adds no heading.
    /// </summary>
    private static SceneObject Page(Canvas canvas, string name, string title, UiPadding pages)
    {
        Image page = MenuUi.Screen(canvas, name, Colour.Clear, pages);
        // A clear image this large would otherwise take the presses meant for whatever lies behind
        // the page.
        page.RaycastTarget = false;
        if (title.Length > 0)
        {
            MenuUi.Title(page, title, 24f, 64f);
        }
        page.Object.SetActive(false);
        return page.Object;
    }

    /// <summary>Buttons side by side along the bottom; with <paramref name="framed"/> each holds a hidden selection frame, returned in order.</summary>
    private static List<SceneObject> ChoiceRow(SceneObject page, IReadOnlyList<(string Label, Action Click)> choices, bool framed = false)
    {
        Image holder = page.GetComponent<Image>()!;
        var frames = new List<SceneObject>();
        float step = ChoiceSize.X + 20f;
        // Centres the row on x = 0. The step is 280 + 20 = 300, so six choices start at -750 and
        // end at 750, with outer edges at ±890; a seventh would reach ±1040 and overrun the 1920
        // width.
        float first = -(choices.Count - 1) * step * 0.5f;
        for (int i = 0; i < choices.Count; i++)
        {
            (string label, Action click) = choices[i];
            Button button = MenuUi.Button(holder, label, label, MenuUi.BottomCentre, new Vector2(first + (i * step), -60f), ChoiceSize, click, GarageLayout.CardTint);
            if (button.GetComponentInChildren<Text>() is { } text)
            {
                text.Bold = true;
            }
            if (framed)
            {
                Image frame = UiFactory.Panel(button, "Border", Colour.Clear, Vector2.Zero, 18f);
                frame.BorderWidth = 6f;
                frame.BorderColour = MenuUi.Accent;
                frame.RaycastTarget = false;
                // Negative padding lets the frame stand 5 units outside the button on each side,
                // 290 by 120 in all. Neighbouring frames still keep 10 of the 20 unit gap between
                // them.
                frame.RectTransform.Stretch(UiPadding.All(-5f));
                frame.Object.SetActive(false);
                frames.Add(frame.Object);
            }
        }
        return frames;
    }

    /// <summary>
    /// Offsets grow downwards in these layouts, so the anchor (0, 1) is the page's bottom-left
    /// corner and -40 lifts the card away from the edge.
    /// </summary>
    private static Image Card(SceneObject page, string name) =>
        MenuUi.Card(page.GetComponent<Image>()!, name, new Vector2(0f, 1f), new Vector2(40f, -40f), SliderCard, GarageLayout.CardTint);

    /// <summary>
    /// Lays out one row across the 760 wide card: caption from 30 to 240, slider from 240 to 600,
    /// value from 620 to 750. The value text starts empty and is left to the caller to fill.
    /// </summary>
    private static (Slider Slider, Text Value, Text Label) SliderRow(Image card, string name, string label, float y, float min, float max, bool wholeNumbers, Action<float> changed)
    {
        Text caption = MenuUi.Label(card, name + " Label", label, MenuUi.TopLeft, new Vector2(30f, y), new Vector2(210f, 90f), 34f, TextAnchor.MiddleLeft, MenuUi.SoftText);
        Slider slider = UiFactory.Slider(card, name + " Slider", new Vector2(360f, 60f), min, max, min, wholeNumbers);
        // The extra 15 centres the 60 high slider in the 90 high row.
        slider.RectTransform.Place(MenuUi.TopLeft, new Vector2(240f, y + 15f), new Vector2(360f, 60f));
        // Subscribed after the slider has been created at its minimum, so building the row does
        // not send that starting value to the menu.
        slider.OnValueChanged.Add(changed);
        Text value = MenuUi.Label(card, name + " Value", "", MenuUi.TopLeft, new Vector2(620f, y), new Vector2(130f, 90f), 38f, TextAnchor.MiddleLeft, MenuUi.Accent);
        value.Bold = true;
        return (slider, value, caption);
    }
}
