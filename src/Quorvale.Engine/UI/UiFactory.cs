using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.UI;

/// <summary>
/// Builds the standard widgets as small object trees with a plain default look, so scene
/// builders write one line per widget and then place it (<see cref="RectTransform.Place"/>,
/// <see cref="RectTransform.Stretch"/>). Every widget is centred at 0,0 of its parent
/// until placed. The trees are ordinary objects: restyle or extend them freely.
/// </summary>
public static class UiFactory
{
    public static readonly Colour ButtonColour = new(0.18f, 0.42f, 0.86f);
    public static readonly Colour TrackColour = new(0.16f, 0.18f, 0.22f);
    public static readonly Colour FillColour = new(0.98f, 0.62f, 0.1f);
    public static readonly Colour FieldColour = new(0.96f, 0.96f, 0.97f);
    public static readonly Colour DarkText = new(0.1f, 0.1f, 0.12f);
    public static readonly Colour PlaceholderText = new(0.5f, 0.5f, 0.55f);

    /// <summary>
    /// A screen canvas at the root of the host's active scene, scaled so its 1920x1080 design
    /// stays whole at any window shape (<see cref="CanvasScaleMode.Expand"/>).
    /// </summary>
    public static Canvas Canvas(Host host, string name, int sortOrder = 0) => Canvas(host.CreateObject(name), sortOrder);

    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0) => Canvas(scene.CreateObject(name), sortOrder);

    private static Canvas Canvas(SceneObject obj, int sortOrder)
    {
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static RectTransform Element(SceneObject parent, string name, Vector2? size = null)
    {
        SceneObject obj = parent.CreateChild(name);
        RectTransform rt = obj.AddComponent<RectTransform>();
        if (size.HasValue)
        {
            rt.SizeDelta = size.Value;
        }
        return rt;
    }

    public static RectTransform Element(Component parent, string name, Vector2? size = null) => Element(parent.Object, name, size);

    /// <summary>A coloured (optionally rounded) rectangle.</summary>
    public static Image Panel(Component parent, string name, Colour colour, Vector2 size, float cornerRadius = 0f)
    {
        Image image = Element(parent, name, size).Object.AddComponent<Image>();
        image.Colour = colour;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(Component parent, string name, string text, float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleCenter, Colour? colour = null, Vector2? size = null)
    {
        Text label = Element(parent, name, size ?? new Vector2(400f, fontSize * 1.4f)).Object.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Colour = colour ?? Colour.White;
        return label;
    }

    /// <summary>A rounded button with a centred label ("Label" child).</summary>
    public static Button Button(Component parent, string name, string label, Vector2 size, Action? onClick = null, Colour? colour = null)
    {
        Image image = Panel(parent, name, colour ?? ButtonColour, size, cornerRadius: MathF.Min(16f, size.Y * 0.25f));
        Button button = image.Object.AddComponent<Button>();
        // A button sized by a layout group (size zero here) gets a usual label size.
        Text text = Label(image, "Label", label, size.Y > 0f ? MathF.Min(48f, size.Y * 0.4f) : 32f);
        text.RectTransform.Stretch(new UiPadding(8f, 0f, 8f, 0f));
        text.FitWords = true;
        if (onClick != null)
        {
            button.OnClick.Add(onClick);
        }
        return button;
    }

    /// <summary>A horizontal slider: a track ("Track"), a fill ("Fill Area/Fill") and a round handle ("Handle Area/Handle").</summary>
    public static Slider Slider(Component parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        RectTransform root = Element(parent, name, size);
        Image hit = root.Object.AddComponent<Image>();
        hit.Colour = Colour.Clear; // catches the pointer over the whole slider
        Image track = Panel(root, "Track", TrackColour, Vector2.Zero, size.Y * 0.2f);
        track.RectTransform.Stretch(new UiPadding(0f, size.Y * 0.3f, 0f, size.Y * 0.3f));
        RectTransform fillArea = Element(root, "Fill Area");
        fillArea.Stretch(new UiPadding(0f, size.Y * 0.3f, 0f, size.Y * 0.3f));
        Image fill = Panel(fillArea, "Fill", FillColour, Vector2.Zero, size.Y * 0.2f);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        RectTransform handleArea = Element(root, "Handle Area");
        handleArea.Stretch(new UiPadding(size.Y * 0.5f, 0f, size.Y * 0.5f, 0f));
        Image handle = Panel(handleArea, "Handle", Colour.White, Vector2.Zero, size.Y * 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(size.Y, 0f);
        Slider slider = root.Object.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box ("Box", with "Box/Checkmark") and a label to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn, Vector2? size = null)
    {
        Vector2 s = size ?? new Vector2(360f, 56f);
        RectTransform root = Element(parent, name, s);
        Image hit = root.Object.AddComponent<Image>();
        hit.Colour = Colour.Clear;
        Image box = Panel(root, "Box", FieldColour, new Vector2(s.Y, s.Y), 8f);
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(s.Y, s.Y));
        Image check = Panel(box, "Checkmark", ButtonColour, Vector2.Zero, 6f);
        check.RectTransform.Stretch(UiPadding.All(s.Y * 0.2f));
        check.RaycastTarget = false;
        Text text = Label(root, "Label", label, s.Y * 0.55f, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(new UiPadding(s.Y + 16f, 0f, 0f, 0f));
        Toggle toggle = root.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Checkmark = check;
        return toggle;
    }

    /// <summary>A text field: a light box, its "Text" and a grey "Placeholder".</summary>
    public static InputField InputField(Component parent, string name, string placeholder, Vector2 size, int characterLimit = 0)
    {
        Image box = Panel(parent, name, FieldColour, size, 10f);
        box.BorderWidth = 2f;
        box.BorderColour = new Colour(0.55f, 0.58f, 0.65f);
        float fontSize = size.Y * 0.5f;
        Text hint = Label(box, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft, PlaceholderText);
        hint.RectTransform.Stretch(new UiPadding(16f, 0f, 16f, 0f));
        Text text = Label(box, "Text", "", fontSize, TextAnchor.MiddleLeft, DarkText);
        text.RectTransform.Stretch(new UiPadding(16f, 0f, 16f, 0f));
        InputField field = box.Object.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        field.CaretColour = DarkText;
        return field;
    }

    /// <summary>
    /// A vertical scroll list: a viewport ("Viewport", clipped) holding a column ("Viewport/Content")
    /// that stacks its rows and grows with them. Add rows under <see cref="ScrollList.Content"/>.
    /// </summary>
    public static ScrollList ScrollList(Component parent, string name, Vector2 size, float spacing = 8f, Colour? background = null)
    {
        Image back = Panel(parent, name, background ?? new Colour(0f, 0f, 0f, 0.25f), size, 12f);
        RectTransform viewport = Element(back, "Viewport");
        viewport.Stretch(UiPadding.All(8f));
        viewport.Object.AddComponent<RectMask>();
        RectTransform content = Element(viewport, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        VerticalLayoutGroup column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ResizeToContent = true;
        ScrollList list = back.Object.AddComponent<ScrollList>();
        list.Content = content;
        return list;
    }
}
