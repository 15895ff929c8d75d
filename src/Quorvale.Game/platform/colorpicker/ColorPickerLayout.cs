using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Platform.ColorPicker;

/// <summary>
/// Builds the colour picker as a card: a heading, the saturation/brightness square with
/// its ring, the hue bar, two rows of ready colours, and the hex field beside a preview of
/// the colour. Canvas units of the 1920x1080 reference; the card is 560 wide, 800 high.
/// </summary>
public static class ColorPickerLayout
{
    public static readonly Vector2 CardSize = new(560f, 800f);
    public static readonly Colour CardColour = new(0.08f, 0.1f, 0.15f, 0.88f);

    private const float Inner = 500f;
    private const int SwatchesPerRow = 6;

    private static readonly Lazy<UiSprite> HueStrip = new(() =>
        UiSprite.Generate("Hue strip", 360, 1, (u, _) => ColorPicker.FromHsv(u * 360f, 1f, 1f)));

    private static readonly Lazy<UiSprite> Knob = new(() => UiSprite.Generate("Picker ring", 48, 48, (u, v) =>
    {
        float r = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)));
        // A white ring inside a dark one, so it shows on light and dark colours alike.
        return r < 0.32f ? Colour.Clear : r < 0.4f ? Colour.White : r < 0.48f ? new Colour(0f, 0f, 0f, 0.8f) : Colour.Clear;
    }));

    /// <summary>The card under <paramref name="parent"/>, pinned at <paramref name="anchor"/>; returns the picker and the heading text.</summary>
    public static (ColorPicker Picker, Text Heading) Build(Component parent, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Image card = UiFactory.Panel(parent, "Color Picker", CardColour, CardSize, 18f);
        card.RectTransform.Place(anchor, position, CardSize);
        var left = new Vector2(0f, 0f);

        Text heading = UiFactory.Label(card, "Heading", "", 40f, TextAnchor.MiddleLeft, Colour.White, new Vector2(Inner, 56f));
        heading.Bold = true;
        heading.RectTransform.Place(left, new Vector2(30f, 16f), new Vector2(Inner, 56f));

        Image square = UiFactory.Panel(card, "Square", Colour.White, new Vector2(Inner, 360f));
        square.RectTransform.Place(left, new Vector2(30f, 84f), new Vector2(Inner, 360f));
        DragArea area = square.Object.AddComponent<DragArea>();
        // The square is the colours themselves: no hover or press tint over them.
        area.HighlightedColour = Colour.White;
        area.PressedColour = Colour.White;
        Image ring = UiFactory.Panel(square, "Ring", Colour.White, new Vector2(40f, 40f));
        ring.Sprite = Knob.Value;
        ring.RaycastTarget = false;
        ring.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        ring.RectTransform.SizeDelta = new Vector2(40f, 40f);
        ring.RectTransform.AnchoredPosition = Vector2.Zero;
        area.HandleRect = ring.RectTransform;

        Slider hue = UiFactory.Slider(card, "Hue", new Vector2(Inner, 56f), 0f, 360f);
        hue.RectTransform.Place(left, new Vector2(30f, 460f), new Vector2(Inner, 56f));
        if (hue.Object.Transform.Find("Track")?.Object.GetComponent<Image>() is { } track)
        {
            track.Sprite = HueStrip.Value;
            track.Colour = Colour.White;
            track.CornerRadius = 0f;
        }
        if (hue.FillRect?.Object.GetComponent<Image>() is { } fill)
        {
            fill.Colour = Colour.Clear;
        }
        if (hue.HandleRect?.Object.GetComponent<Image>() is { } handle)
        {
            handle.BorderWidth = 3f;
            handle.BorderColour = new Colour(0f, 0f, 0f, 0.8f);
        }

        ColorPicker picker = card.Object.AddComponent<ColorPicker>();
        picker.HueSlider = hue;
        picker.Square = area;
        picker.SquareImage = square;

        float cell = (Inner - ((SwatchesPerRow - 1) * 16f)) / SwatchesPerRow;
        for (int i = 0; i < picker.Swatches.Length; i++)
        {
            int index = i;
            int row = i / SwatchesPerRow;
            int column = i % SwatchesPerRow;
            Button swatch = UiFactory.Button(card, "Swatch " + i, "", new Vector2(cell, 64f), () => picker.PickSwatch(index), picker.Swatches[i]);
            swatch.RectTransform.Place(left, new Vector2(30f + (column * (cell + 16f)), 536f + (row * 80f)), new Vector2(cell, 64f));
            if (swatch.GetComponent<Image>() is { } frame)
            {
                frame.BorderWidth = 2f;
                frame.BorderColour = new Colour(1f, 1f, 1f, 0.35f);
            }
        }

        Text hash = UiFactory.Label(card, "Hash", "#", 44f, TextAnchor.MiddleCenter, new Colour(0.75f, 0.78f, 0.85f), new Vector2(40f, 72f));
        hash.RectTransform.Place(left, new Vector2(26f, 706f), new Vector2(40f, 72f));
        // No length limit on the field itself: it would cut a typed or pasted run before the
        // picker drops what is not a hex digit; the picker keeps the first six digits.
        InputField field = UiFactory.InputField(card, "Hex", "RRGGBB", new Vector2(250f, 72f));
        field.ContentType = InputContentType.Alphanumeric;
        field.RectTransform.Place(left, new Vector2(70f, 706f), new Vector2(250f, 72f));
        picker.HexField = field;

        Image preview = UiFactory.Panel(card, "Preview", Colour.White, new Vector2(190f, 72f), 12f);
        preview.BorderWidth = 2f;
        preview.BorderColour = new Colour(1f, 1f, 1f, 0.5f);
        preview.RaycastTarget = false;
        preview.RectTransform.Place(left, new Vector2(340f, 706f), new Vector2(190f, 72f));
        picker.Preview = preview;
        return (picker, heading);
    }
}
