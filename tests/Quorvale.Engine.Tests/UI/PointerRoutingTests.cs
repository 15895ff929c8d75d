/*
 * Checks which element receives a pointer event and how buttons show their state. Most tests stack
 * elements over the middle of the screen and click there; each button made by Counted adds its
 * name to a shared log, so the log tells who took each click and in what order. The log is never
 * cleared within a test, so every expected list repeats the earlier clicks. Canvas order,
 * hierarchy, CanvasGroup flags and Interactable decide the outcome, and Escape is checked
 * separately through the Back handlers.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class PointerRoutingTests
{
    private static readonly Vector2 Centre = new(960f, 540f);

    /// <summary>
    /// The log is passed in and handed back unchanged, so several buttons can share one. Buttons
    /// are not given a position, which makes those on one canvas overlap at the centre.
    /// </summary>
    private static (Button Button, List<string> Log) Counted(Component parent, string name, List<string> log, Vector2 size)
    {
        Button b = UiFactory.Button(parent, name, name, size, () => log.Add(name));
        return (b, log);
    }

    [Fact]
    public void The_top_most_element_takes_the_click_by_sort_order_then_hierarchy()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        Counted(rig.Canvas, "under", log, new Vector2(300f, 100f));
        Counted(rig.Canvas, "over", log, new Vector2(200f, 80f));
        rig.Click(Centre);
        // Both buttons cover the centre; the later sibling lies on top and takes the click alone.
        Assert.Equal(new[] { "over" }, log);

        // A second canvas sorted above the first takes the click even though it was made first... or last.
        Canvas top = UiFactory.Canvas(rig.Host, "Top", sortOrder: 5);
        Counted(top, "dialog", log, new Vector2(100f, 50f));
        Canvas low = UiFactory.Canvas(rig.Host, "Low", sortOrder: -1);
        Counted(low, "background", log, new Vector2(1000f, 1000f));
        rig.Click(Centre);
        Assert.Equal(new[] { "over", "dialog" }, log);

        top.Enabled = false;
        rig.Click(Centre);
        // 900 is below the two buttons of the first canvas, which end at 590 at most, but inside
        // the 1000 x 1000 background, which reaches 1040. Only here does the lowest canvas get its
        // turn.
        rig.Click(new Vector2(960f, 900f));
        Assert.Equal(new[] { "over", "dialog", "over", "background" }, log);
    }

    [Fact]
    public void A_group_that_does_not_block_input_lets_the_click_through_and_a_non_interactable_one_disables_its_buttons()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        Counted(rig.Canvas, "menu", log, new Vector2(400f, 400f));
        // The top bar sits over the menu button, as in the drawer state of the front end.
        RectTransform topBar = UiFactory.Element(rig.Canvas, "TopBar", new Vector2(600f, 200f));
        CanvasGroup group = topBar.Object.AddComponent<CanvasGroup>();
        (Button settings, _) = Counted(topBar, "settings", log, new Vector2(600f, 200f));

        rig.Click(Centre);
        Assert.Equal(new[] { "settings" }, log);

        group.Interactable = false;
        // The two flags act separately: Interactable disables the button, while BlocksInput
        // decides whether the click stops at the group or reaches the menu button below.
        group.BlocksInput = false;
        rig.Click(Centre);
        Assert.Equal(new[] { "settings", "menu" }, log);
        Assert.False(settings.IsInteractable());
        Assert.Equal(SelectionState.Disabled, settings.State);

        // Not interactable but still blocking: the click stops there and does nothing.
        group.BlocksInput = true;
        rig.Click(Centre);
        Assert.Equal(new[] { "settings", "menu" }, log);

        group.Interactable = true;
        rig.Click(Centre);
        Assert.Equal(new[] { "settings", "menu", "settings" }, log);

        // Pressing from code sees the group at once, not at the next layout.
        group.Interactable = false;
        // No frame runs between the change and this call, so Press has to read the group itself
        // rather than a state stored by an earlier layout.
        Assert.False(settings.Press());
    }

    [Fact]
    public void A_non_interactable_button_swallows_its_click_and_looks_dimmed_while_a_label_never_steals_one()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        Counted(rig.Canvas, "below", log, new Vector2(400f, 400f));
        (Button cont, _) = Counted(rig.Canvas, "continue", log, new Vector2(300f, 100f));
        cont.Interactable = false;
        rig.Click(Centre);
        // Empty rather than "below": the disabled button still catches the pointer and does not
        // pass the click on.
        Assert.Empty(log);
        // The first command of the button's element is its background, whose colour is the base
        // colour multiplied by the tint of the current state.
        UiDrawCommand background = rig.Ui.DrawList.By(cont.RectTransform).First();
        Assert.Equal(UiFactory.ButtonColour * cont.DisabledColour, background.Colour);

        cont.Interactable = true;
        rig.Click(Centre);
        Assert.Equal(new[] { "continue" }, log);

        // A free-standing text over the button does not catch the pointer.
        UiFactory.Label(rig.Canvas, "caption", "Tap to continue", 40f, size: new Vector2(600f, 200f));
        rig.Click(Centre);
        Assert.Equal(new[] { "continue", "continue" }, log);
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_a_press_released_elsewhere_is_not_a_click()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        (Button button, _) = Counted(rig.Canvas, "b", log, new Vector2(200f, 100f));
        // Input is scheduled for the next frame to run; Settle then brings state and drawing up to
        // date before they are read.
        rig.Script.MouseTo(Centre, rig.Host.FrameCount + 1);
        rig.Settle();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(UiFactory.ButtonColour * button.HighlightedColour, rig.Ui.DrawList.By(button.RectTransform).First().Colour);

        long f = rig.Host.FrameCount + 1;
        // The button is added to the held set and stays there, so Pressed can be observed until
        // the set is cleared below.
        rig.Script.At(f, s => s.MouseHeld.Add(Quorvale.Engine.Input.MouseButton.Left));
        rig.Settle();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(UiFactory.ButtonColour * button.PressedColour, rig.Ui.DrawList.By(button.RectTransform).First().Colour);

        rig.Script.MouseTo(new Vector2(10f, 10f), rig.Host.FrameCount + 1);
        // Released one frame after the pointer has left, so the release happens away from the
        // button. Doing both in one frame would not show that order.
        rig.Script.At(rig.Host.FrameCount + 2, s => s.MouseHeld.Clear());
        rig.Host.RunFrames(2);
        Assert.Empty(log);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void Escape_runs_the_back_handlers()
    {
        using var rig = new UiRig();
        int backs = 0;
        rig.Ui.Back.Add(() => backs++);
        // No input field is focused here, so the key goes to the Back handlers instead of ending
        // an edit.
        rig.Tap(Quorvale.Engine.Input.Key.Escape);
        Assert.Equal(1, backs);
    }
}
