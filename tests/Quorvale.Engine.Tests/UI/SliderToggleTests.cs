/*
 * Checks sliders and toggles, both set from code and worked with the pointer. Each test builds a
 * control on a rig, subscribes a list or counter to its event and then compares the control's
 * value with what was reported. Code changes and pointer changes share the value event, the
 * WithoutNotify setters skip it, and a slider's release event belongs to the pointer alone. Tests
 * that need screen positions run a layout before reading rectangles.
 */
using System.Numerics;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class SliderToggleTests
{
    [Fact]
    public void Value_changes_made_in_code_fire_the_handlers_but_an_unchanged_value_or_a_silent_set_does_not()
    {
        using var rig = new UiRig();
        Slider slider = UiFactory.Slider(rig.Canvas, "glossiness", new Vector2(600f, 40f));
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);

        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;          // clamped to the range
        slider.SetValueWithoutNotify(0.2f);
        slider.NormalizedValue = 0.25f;
        // Three entries from five assignments: the repeated 0.5 and the silent 0.2 are missing,
        // and 7 is reported as the clamped 1.
        Assert.Equal(new[] { 0.5f, 1f, 0.25f }, seen);

        // Narrowing the range moves the value, which is a change too.
        slider.MaxValue = 0.1f;
        Assert.Equal(0.1f, slider.Value);
        Assert.Equal(0.1f, seen[^1]);
    }

    // Columns: min, max, value set, value kept, for whole-number sliders (wheel designs, laps).
    [Theory]
    [InlineData(0f, 10f, 2.4f, 2f)]
    [InlineData(0f, 10f, 2.5f, 2f)]
    [InlineData(0f, 10f, 2.6f, 3f)]
    [InlineData(1f, 5f, -3f, 1f)]
    [InlineData(0.5f, 4.5f, 4.9f, 4f)]
    public void Whole_number_sliders_round_within_their_range(float min, float max, float set, float kept)
    {
        using var rig = new UiRig();
        Slider slider = UiFactory.Slider(rig.Canvas, "s", new Vector2(600f, 40f), min, max, min, wholeNumbers: true);
        slider.Value = set;
        Assert.Equal(kept, slider.Value);
    }

    [Fact]
    public void Clicking_and_dragging_along_the_track_sets_the_value_and_the_fill_and_handle_follow()
    {
        using var rig = new UiRig();
        Slider slider = UiFactory.Slider(rig.Canvas, "camber", new Vector2(600f, 40f), 0f, 100f, 0f);
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);
        rig.Ui.Layout();
        // The handle travels over the track minus half a handle at each end: 660+20 .. 1260-20.
        UiRect r = slider.RectTransform.ScreenRect;
        // Half of the 40 pixel handle. That leaves a span of 560, so a quarter of the way is 680 +
        // 140 = 820 on screen.
        float x0 = r.X + 20f;
        float span = r.Width - 40f;

        rig.Click(new Vector2(x0 + (span * 0.25f), r.Center.Y));
        Assert.Equal(25f, slider.Value, 3);

        // The second point is above the slider and the third past its end: only X counts during a
        // drag, and the value stops at the maximum.
        rig.Drag(new Vector2(x0 + (span * 0.5f), r.Center.Y), new Vector2(x0 + (span * 0.6f), r.Y - 80f), new Vector2(x0 + span + 200f, r.Center.Y));
        Assert.Equal(100f, slider.Value);
        // The press alone already sets 50, before any movement. Rounding removes the float error
        // of turning pixels into values.
        Assert.Equal(new[] { 25f, 50f, 60f, 100f }, seen.Select(v => MathF.Round(v, 3)));

        slider.Value = 30f;
        rig.Ui.Layout();
        UiRect fill = slider.FillRect!.ScreenRect;
        UiRect handle = slider.HandleRect!.ScreenRect;
        Assert.Equal(r.X, fill.X, 2);
        // The fill is measured over the full width, 0.3 * 600 = 180, whereas the handle's centre
        // moves over the shorter span, to 680 + 168 = 848.
        Assert.Equal(r.Width * 0.3f, fill.Width, 2);
        Assert.Equal(x0 + (span * 0.3f), handle.Center.X, 2);
    }

    [Fact]
    public void Letting_go_of_a_slider_or_losing_it_mid_drag_reports_one_release_and_code_changes_report_none()
    {
        using var rig = new UiRig();
        Slider slider = UiFactory.Slider(rig.Canvas, "lever", new Vector2(600f, 40f), -1f, 1f, 0f);
        int released = 0;
        slider.OnReleased.Add(() => released++);
        rig.Ui.Layout();
        UiRect r = slider.RectTransform.ScreenRect;

        // Changes the value without a press, so the count of 1 after the drag comes from the drag
        // alone.
        slider.Value = 0.5f;
        rig.Drag(r.Center, new Vector2(r.Right, r.Center.Y), new Vector2(r.Right + 50f, r.Center.Y));
        Assert.Equal(1, released);
        Assert.Equal(1f, slider.Value);

        // Hidden while held: the press ends there, and the later release of the button is not a second one.
        rig.Script.At(rig.Host.FrameCount + 1, s => { s.MousePosition = r.Center; s.MouseHeld.Add(MouseButton.Left); });
        rig.Host.RunFrames(2);
        // The button is still held after two frames, so nothing new has been reported yet.
        Assert.Equal(1, released);
        slider.Object.SetActive(false);
        rig.Host.Step();
        Assert.Equal(2, released);
        // The press already ended when the slider was hidden, so letting the button go must leave
        // the count at 2.
        rig.Script.At(rig.Host.FrameCount + 1, s => s.MouseHeld.Remove(MouseButton.Left));
        rig.Host.RunFrames(2);
        Assert.Equal(2, released);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_only_when_on_and_reports_every_change()
    {
        using var rig = new UiRig();
        Toggle toggle = UiFactory.Toggle(rig.Canvas, "abs", "ABS", isOn: false);
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);
        Assert.False(toggle.Checkmark!.Enabled);

        rig.Click(toggle.RectTransform);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        // The silent set skips the handlers but still has to update the checkmark, or the picture
        // would disagree with IsOn.
        Assert.True(toggle.Checkmark.Enabled);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        using var rig = new UiRig();
        ToggleGroup group = rig.Canvas.Object.AddComponent<ToggleGroup>();
        // ToArray matters: the query is lazy, and each later pass over it would otherwise create
        // three new toggles.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            Toggle t = UiFactory.Toggle(rig.Canvas, "quality" + i, "Level " + i, i == 0);
            // Spread 100 pixels apart, so that a click hits the intended toggle and not one lying
            // over it.
            t.RectTransform.AnchoredPosition = new Vector2(0f, i * 100f);
            t.Group = group;
            return t;
        }).ToArray();

        rig.Click(toggles[2].RectTransform);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // A second click on the toggle that is on leaves it on; turning it off would leave the
        // group with none.
        rig.Click(toggles[2].RectTransform);
        Assert.True(toggles[2].IsOn);
        Assert.Same(toggles[2], group.ActiveToggle);
    }
}
