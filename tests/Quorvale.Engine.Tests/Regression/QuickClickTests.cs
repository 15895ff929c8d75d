using System.Numerics;
using Quorvale.Engine.Input;
using Quorvale.Engine.Tests.UI;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.Regression;

// Fixed fault: a mouse press and release inside one frame (a touchpad tap) never clicked,
// because only the held state was read each frame.
public class QuickClickTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_a_button_and_a_toggle()
    {
        using var rig = new UiRig();
        var clicks = 0;
        Button button = UiFactory.Button(rig.Canvas, "Play", "PLAY", new Vector2(300f, 100f));
        button.RectTransform.AnchoredPosition = new Vector2(-300f, 0f);
        button.OnClick.Add(() => clicks++);
        Toggle toggle = UiFactory.Toggle(rig.Canvas, "ABS", "ABS", false, new Vector2(300f, 80f));
        toggle.RectTransform.AnchoredPosition = new Vector2(300f, 0f);
        rig.Settle();

        rig.Script.ClickWithinFrame(button.RectTransform.ScreenRect.Center, rig.Host.FrameCount + 1);
        rig.Host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        rig.Host.RunFrames(3);
        Assert.Equal(1, clicks);

        rig.Script.ClickWithinFrame(toggle.RectTransform.ScreenRect.Center, rig.Host.FrameCount + 1);
        rig.Host.Step();
        Assert.True(toggle.IsOn);
    }

    // Held across a frame, let go and pressed again before the next: the first press still
    // ends as a click, and the second clicks when it is let go.
    [Fact]
    public void A_release_and_new_press_inside_one_frame_are_two_clicks()
    {
        using var rig = new UiRig();
        var clicks = 0;
        Button button = UiFactory.Button(rig.Canvas, "Play", "PLAY", new Vector2(300f, 100f));
        button.OnClick.Add(() => clicks++);
        rig.Settle();
        long f = rig.Host.FrameCount + 1;
        rig.Script.At(f, s => { s.MousePosition = button.RectTransform.ScreenRect.Center; s.MouseHeld.Add(MouseButton.Left); })
            .At(f + 1, s => s.MousePressed.Add(MouseButton.Left))
            .At(f + 2, s => s.MouseHeld.Remove(MouseButton.Left));

        rig.Host.Step();
        Assert.Equal(0, clicks);
        rig.Host.Step();
        Assert.Equal(1, clicks);
        Assert.True(button.IsPressed);
        rig.Host.Step();
        Assert.Equal(2, clicks);
    }
}
