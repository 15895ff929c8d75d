/*
 * Operates a colour picker through scripted clicks, keys and typing, and through its own members,
 * then compares its controls with the colours it reports. The constructor builds the picker and
 * adds each report to _picked, so a test can check both which colour came out and how many reports
 * there were. Scripted input takes effect as frames run, so each input is followed by RunFrames
 * before anything is checked.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.ColorPicker;

namespace Quorvale.Game.Tests.Platform;

// The colour picker on its own canvas in a bare host, used with the pointer and the keyboard.
public sealed class ColorPickerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ColorPicker _picker;
    private readonly List<PickedColour> _picked = new();

    public ColorPickerTests()
    {
        Canvas canvas = UiFactory.Canvas(_host, "Canvas");
        (_picker, _) = ColorPickerLayout.Build(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero);
        _picker.OnColourPicked.Add(_picked.Add);
        _host.RunFrames(2);
        // Click aims at the centre of an element's ScreenRect, so the layout is worked out before
        // the first test step uses one.
        UiSystem.For(_host).Layout();
    }

    public void Dispose() => _host.Dispose();

    private void Click(SceneObject element)
    {
        // The click is scripted for the coming frame, and two frames are run to carry the host
        // past it.
        _host.Script.Click(element.GetComponent<RectTransform>()!.ScreenRect.Center, _host.FrameCount + 1);
        _host.RunFrames(2);
    }

    // Columns: red, green, blue; hue, saturation, brightness.
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 120f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 240f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 30f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Hue_saturation_and_brightness_convert_both_ways(float r, float g, float b, float h, float s, float v)
    {
        (float hue, float sat, float val) = ColorPicker.ToHsv(new Colour(r, g, b));
        // Grey and black have no hue, and zero is expected for them. Orange (1, 0.5, 0) lies
        // halfway from red at 0 to yellow at 60, hence 30.
        Assert.Equal(h, hue, 3);
        Assert.Equal(s, sat, 3);
        Assert.Equal(v, val, 3);
        Colour back = ColorPicker.FromHsv(h, s, v);
        // Compared as hex, so that tiny float differences from the conversion do not count.
        Assert.Equal(new Colour(r, g, b).ToHex(), back.ToHex());
    }

    [Fact]
    public void A_ready_colour_is_reported_once_as_it_is_with_the_paint_type_set_then()
    {
        // Set before the click because the report carries the paint type in force at that moment.
        _picker.paintType = PaintType.Cliper;
        Click(_picker.Object.Transform.Find("Swatch 3")!.Object);
        Click(_picker.Object.Transform.Find("Swatch 3")!.Object); // the same colour again is no change
        Assert.Equal(new[] { new PickedColour(ColorPicker.DefaultSwatches[3], PaintType.Cliper) }, _picked);
        Assert.Equal(ColorPicker.DefaultSwatches[3].ToHex(), _picker.HexField!.Text);
        Assert.Equal(ColorPicker.DefaultSwatches[3], _picker.Preview!.Colour);
    }

    [Fact]
    public void Showing_a_colour_from_outside_reports_nothing_and_a_grey_keeps_the_hue_bar_where_it_was()
    {
        _picker.SetColourWithoutNotify(new Colour(0f, 0f, 1f));
        Assert.Equal(240f, _picker.HueSlider!.Value, 3);
        _picker.SetColourWithoutNotify(Colour.Gray);
        // Grey has no hue of its own, so the slider stays at blue's 240 and does not jump to 0.
        Assert.Equal(240f, _picker.HueSlider!.Value, 3);
        Assert.Equal("808080", _picker.HexField!.Text);
        Assert.Empty(_picked);
    }

    [Fact]
    public void The_square_sets_saturation_and_brightness_and_the_arrow_keys_move_hue_and_brightness()
    {
        // The square's vertical value runs downwards: 0 at the top is full brightness. With hue
        // 120 this makes pure green.
        _picker.Square!.Value = new Vector2(1f, 0f); // top right: full saturation and brightness
        _picker.HueSlider!.Value = 120f;
        Assert.Equal("00FF00", _picked[^1].Colour.ToHex());

        _host.Script.TapKey(Key.Right, _host.FrameCount + 1);
        _host.RunFrames(2);
        Assert.Equal(120f + ColorPicker.HueStep, _picker.Hue, 3);
        _host.Script.TapKey(Key.Down, _host.FrameCount + 1);
        _host.RunFrames(2);
        Assert.Equal(1f - ColorPicker.ValueStep, _picker.Brightness, 3);
        Assert.Equal(_picker.Current, _picked[^1].Colour);

        // With its canvas off the picker is not on screen, and the arrows leave the colour alone.
        Canvas canvas = _picker.Object.GetComponentInParent<Canvas>()!;
        canvas.Enabled = false;
        // The count is taken before the key press, so any report the arrow caused would show as a
        // difference.
        int shown = _picked.Count;
        _host.Script.TapKey(Key.Right, _host.FrameCount + 1);
        _host.RunFrames(2);
        Assert.Equal(shown, _picked.Count);
        canvas.Enabled = true;

        // While the hex field has the keyboard, the arrows move its caret, not the colour.
        Click(_picker.HexField!.Object);
        int before = _picked.Count;
        _host.Script.TapKey(Key.Left, _host.FrameCount + 1);
        _host.RunFrames(2);
        Assert.Equal(before, _picked.Count);
    }

    [Fact]
    public void The_hex_field_keeps_only_hex_digits_and_paints_on_the_sixth()
    {
        Click(_picker.HexField!.Object);
        // With everything selected, the typed text replaces the hex value already in the field.
        _picker.HexField.SelectAll();
        _host.Script.Type("#12ab");
        _host.RunFrames(2);
        // The # is dropped and the letters become capitals. Four digits are not yet a colour, so
        // nothing is reported.
        Assert.Equal("12AB", _picker.HexField.Text);
        Assert.Empty(_picked);
        _host.Script.Type("cDx99");
        _host.RunFrames(2);
        // C and D complete the six digits and cause the one report; x is no hex digit, and the two
        // nines no longer fit.
        Assert.Equal("12ABCD", _picker.HexField.Text);
        Assert.Equal("12ABCD", Assert.Single(_picked).Colour.ToHex());
    }
}
