using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Language;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The front end's look and the handful of widget rows its screens are made of, over
/// the UI toolkit's factory: full-screen pages, titles, buttons placed by anchor,
/// choice rows whose outlines mark the chosen option, slider rows with a value text
/// and tick rows. Positions are canvas units of the 1920x1080 reference, y down. Every
/// text made here is marked for translation (<see cref="Localized"/>).
/// </summary>
public static class MenuUi
{
    public static readonly Colour Backdrop = new(0.07f, 0.09f, 0.13f);
    public static readonly Colour Page = new(0.11f, 0.13f, 0.19f);
    public static readonly Colour CardColour = new(0.17f, 0.2f, 0.28f);
    public static readonly Colour Accent = new(0.96f, 0.62f, 0.1f);
    public static readonly Colour Primary = new(0.18f, 0.42f, 0.86f);
    public static readonly Colour Danger = new(0.78f, 0.2f, 0.2f);
    public static readonly Colour Good = new(0.2f, 0.62f, 0.32f);
    public static readonly Colour Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Colour SoftText = new(0.75f, 0.78f, 0.85f);

    public static Vector2 TopLeft => new(0f, 0f);

    public static Vector2 TopCentre => new(0.5f, 0f);

    public static Vector2 TopRight => new(1f, 0f);

    public static Vector2 Centre => new(0.5f, 0.5f);

    public static Vector2 BottomCentre => new(0.5f, 1f);

    public static Vector2 BottomRight => new(1f, 1f);

    /// <summary>A page over the whole parent.</summary>
    public static Image Screen(Component parent, string name, Colour? colour = null, UiPadding inset = default)
    {
        Image page = UiFactory.Panel(parent, name, colour ?? Page, Vector2.Zero);
        page.RectTransform.Stretch(inset);
        return page;
    }

    /// <summary>A rounded card pinned at a point of its parent.</summary>
    public static Image Card(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Colour? colour = null)
    {
        Image card = UiFactory.Panel(parent, name, colour ?? CardColour, size, 18f);
        card.RectTransform.Place(anchor, position, size);
        return card;
    }

    public static Text Title(Component parent, string text, float y = 40f, float size = 64f)
    {
        Text title = UiFactory.Label(parent, "Title", text, size, TextAnchor.MiddleCenter, Colour.White, new Vector2(1400f, size * 1.4f));
        title.Bold = true;
        title.FitWords = true;
        title.RectTransform.Place(TopCentre, new Vector2(0f, y), title.RectTransform.SizeDelta);
        return Localized.Mark(title);
    }

    public static Text Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 34f, TextAnchor alignment = TextAnchor.MiddleLeft, Colour? colour = null)
    {
        Text label = UiFactory.Label(parent, name, text, fontSize, alignment, colour ?? Colour.White, size);
        label.FitWords = true;
        label.RectTransform.Place(anchor, position, size);
        return Localized.Mark(label);
    }

    public static Button Button(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, Colour? colour = null)
    {
        Button button = UiFactory.Button(parent, name, label, size, onClick, colour);
        button.RectTransform.Place(anchor, position, size);
        if (button.Object.Transform.Children.Count > 0 && button.Object.Transform.Children[0].Object.GetComponent<Text>() is Text text)
        {
            Localized.Mark(text);
        }
        return button;
    }

    /// <summary>A square button showing a sprite; returns the button and its image.</summary>
    public static (Button Button, Image Icon) IconButton(Component parent, string name, UiSprite sprite, Vector2 anchor, Vector2 position, float size, Action? onClick = null, Colour? colour = null)
    {
        Button button = Button(parent, name, "", anchor, position, new Vector2(size, size), onClick, colour);
        Image icon = UiFactory.Panel(button, "Icon", Colour.White, Vector2.Zero);
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(UiPadding.All(size * 0.18f));
        return (button, icon);
    }

    /// <summary>
    /// A row: a label on the left, then one button per option; each button holds an
    /// "Outline" frame (inactive) that marks the chosen option. Returns the outlines.
    /// </summary>
    public static List<SceneObject> ChoiceRow(Component parent, string name, string label, IReadOnlyList<string> options, float y, Action<int> choose, float optionWidth = 250f)
    {
        RectTransform row = Row(parent, name, label, y);
        var outlines = new List<SceneObject>();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            Button option = Button(row, options[i], options[i], TopLeft, new Vector2(560f + (i * (optionWidth + 20f)), 0f), new Vector2(optionWidth, 72f), () => choose(index), CardColour);
            Image outline = UiFactory.Panel(option, "Outline", Colour.Clear, Vector2.Zero, 16f);
            outline.BorderWidth = 5f;
            outline.BorderColour = Accent;
            outline.RaycastTarget = false;
            outline.RectTransform.Stretch(UiPadding.All(-4f));
            outline.Object.SetActive(false);
            outlines.Add(outline.Object);
        }
        return outlines;
    }

    /// <summary>A row with a label, a slider and its value text.</summary>
    public static (Slider Slider, Text Value) SliderRow(Component parent, string name, string label, float y, float min, float max, Action<float> changed, bool wholeNumbers = false)
    {
        RectTransform row = Row(parent, name, label, y);
        Slider slider = UiFactory.Slider(row, "Slider", new Vector2(620f, 56f), min, max, min, wholeNumbers);
        slider.RectTransform.Place(TopLeft, new Vector2(560f, 8f), new Vector2(620f, 56f));
        slider.OnValueChanged.Add(changed);
        Text value = Label(row, "Value", "", TopLeft, new Vector2(1210f, 0f), new Vector2(200f, 72f), 36f, TextAnchor.MiddleLeft, Accent);
        return (slider, value);
    }

    /// <summary>A row with a label and a tick box; returns the box's button and its tick mark.</summary>
    public static (Button Box, SceneObject Tick) TickRow(Component parent, string name, string label, float y, Action toggle)
    {
        RectTransform row = Row(parent, name, label, y);
        Button box = Button(row, "Box", "", TopLeft, new Vector2(560f, 2f), new Vector2(68f, 68f), toggle, new Colour(0.94f, 0.95f, 0.97f));
        Image tick = UiFactory.Panel(box, "Tick", Primary, Vector2.Zero);
        tick.Sprite = MenuSprites.Tick;
        tick.RaycastTarget = false;
        tick.RectTransform.Stretch(UiPadding.All(6f));
        return (box, tick.Object);
    }

    private static RectTransform Row(Component parent, string name, string label, float y)
    {
        RectTransform row = UiFactory.Element(parent, name, new Vector2(1500f, 72f));
        row.Place(TopLeft, new Vector2(60f, y), new Vector2(1500f, 72f));
        Label(row, "Label", label, TopLeft, Vector2.Zero, new Vector2(520f, 72f), 36f, TextAnchor.MiddleLeft, SoftText);
        return row;
    }
}
