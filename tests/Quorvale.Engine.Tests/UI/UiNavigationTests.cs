/*
 * Drives keyboard and gamepad focus over three stacked buttons and checks which one is focused,
 * which one is clicked, and whether the focus ring is drawn. The constructor builds the buttons,
 * and each click adds the button's name to a shared list. Pad and Tap script an input and run the
 * frames that deliver it. A test that wants focus must first set Navigable on the canvas and then
 * settle a frame so the buttons have rectangles.
 */
using System.Numerics;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public sealed class UiNavigationTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly List<string> _clicks = new();

    public UiNavigationTests()
    {
        foreach ((string name, float y) in new[] { ("Top", 100f), ("Middle", 300f), ("Bottom", 500f) })
        {
            // The name serves as object name, label and click record, so focus and clicks can both
            // be compared with the same strings.
            Button b = UiFactory.Button(_rig.Canvas, name, name, new Vector2(400f, 100f), () => _clicks.Add(name));
            b.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(400f, 100f));
        }
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Holds the button for one frame and releases it for another, so that a second call with the
    /// same button counts as a new press and not as one long hold.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        _rig.Script.HoldGamepad(button);
        _rig.Host.Step();
        _rig.Script.ReleaseGamepad(button);
        _rig.Host.Step();
    }

    private void Tap(Key key)
    {
        // The tap is scheduled for the coming frame, so frames have to run before anything sees
        // it.
        _rig.Script.TapKey(key, _rig.Host.FrameCount + 1);
        _rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private string? Focused => _rig.Ui.Navigation.Focused?.Object.Name;

    // The d-pad shows the focus first, then moves it; South presses; the ring is drawn.
    [Fact]
    public void A_gamepad_moves_a_visible_focus_and_presses_the_focused_button()
    {
        _rig.Canvas.Navigable = true;
        _rig.Settle();
        Pad(GamepadButton.DpadDown);
        Assert.Equal("Top", Focused);
        Pad(GamepadButton.DpadDown);
        Pad(GamepadButton.DpadDown);
        Assert.Equal("Bottom", Focused);
        Pad(GamepadButton.DpadDown); // nothing further down: stays
        Assert.Equal("Bottom", Focused);
        // Up from Bottom lands on Middle, so a single Middle click proves both the move and the
        // press.
        Pad(GamepadButton.DpadUp);
        Pad(GamepadButton.South);
        Assert.Equal(new[] { "Middle" }, _clicks);
        Assert.Contains(_rig.Ui.DrawList.Commands, c => c.Kind == UiDrawKind.Border && c.Colour == UiNavigation.RingColour);
    }

    // The keys do the same; a pointer move hides the ring.
    [Fact]
    public void Arrow_keys_and_enter_work_the_focus_and_the_pointer_hides_it()
    {
        _rig.Canvas.Navigable = true;
        _rig.Settle();
        // The first Down only brings the focus up on Top; the second moves it to Middle, which
        // Enter then clicks.
        Tap(Engine.Input.Key.Down);
        Tap(Engine.Input.Key.Down);
        Tap(Engine.Input.Key.Enter);
        Assert.Equal(new[] { "Middle" }, _clicks);
        Assert.True(_rig.Ui.Navigation.Visible);
        // (10, 10) is in a corner away from the buttons, so the movement alone hides the ring, not
        // hovering over a button.
        _rig.Script.MouseTo(new Vector2(10f, 10f), _rig.Host.FrameCount + 1);
        _rig.Host.RunFrames(2);
        Assert.False(_rig.Ui.Navigation.Visible);
        Assert.DoesNotContain(_rig.Ui.DrawList.Commands, c => c.Kind == UiDrawKind.Border && c.Colour == UiNavigation.RingColour);
    }

    // A canvas that is not navigable (a driving HUD) leaves the arrows and the pad's buttons alone.
    [Fact]
    public void A_hud_canvas_takes_no_focus()
    {
        _rig.Settle();
        Tap(Engine.Input.Key.Down);
        Pad(GamepadButton.South);
        Assert.Null(Focused);
        Assert.Empty(_clicks);
    }
}
