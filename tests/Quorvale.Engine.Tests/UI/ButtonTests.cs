/*
 * Covers a button's list of click handlers and the conditions under which a press reaches them.
 * Clicks go through the rig, by rectangle or by screen point, while direct Press calls also show
 * whether the button accepted the press. Handlers append to a list, so a single comparison checks
 * both which ones ran and in what order.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_replaced_click_handler_list_calls_only_the_new_handler()
    {
        using var rig = new UiRig();
        var calls = new List<string>();
        Button back = UiFactory.Button(rig.Canvas, "backBtn", "Back", new Vector2(200f, 100f));
        back.OnClick.Add(() => calls.Add("GameSetting"));
        rig.Click(back.RectTransform);

        back.OnClick.RemoveAll();
        back.OnClick.Add(() => calls.Add("GameSettingBack"));
        rig.Click(back.RectTransform);
        Assert.Equal(new[] { "GameSetting", "GameSettingBack" }, calls);
    }

    // The back button's handler re-points the button at the next screen's handler: that
    // replacement must wait for the next click, or one press would walk two screens.
    [Fact]
    public void A_handler_that_replaces_the_list_during_a_click_does_not_run_its_replacement_in_that_click()
    {
        using var rig = new UiRig();
        var screens = new List<string>();
        Button back = UiFactory.Button(rig.Canvas, "backBtn", "Back", new Vector2(200f, 100f));
        // The two handlers install each other, so successive clicks must alternate between
        // "settings" and "home".
        void Settings()
        {
            screens.Add("settings");
            back.OnClick.RemoveAll();
            back.OnClick.Add(SettingsBack);
        }
        void SettingsBack()
        {
            screens.Add("home");
            back.OnClick.RemoveAll();
            back.OnClick.Add(Settings);
        }
        back.OnClick.Add(Settings);

        rig.Click(back.RectTransform);
        // Would hold "settings" and "home" if the click read the list again after the handler had
        // changed it.
        Assert.Equal(new[] { "settings" }, screens);
        rig.Click(back.RectTransform);
        rig.Click(back.RectTransform);
        Assert.Equal(new[] { "settings", "home", "settings" }, screens);
    }

    [Fact]
    public void Handlers_run_in_order_can_be_removed_and_one_that_throws_does_not_stop_the_rest()
    {
        using var rig = new UiRig();
        using LogCapture log = Log.Capture();
        var calls = new List<int>();
        Button b = UiFactory.Button(rig.Canvas, "b", "B", new Vector2(200f, 100f));
        // A named function, because Remove finds a handler by delegate equality: the same function
        // passed again matches, whereas a lambda written out a second time would not.
        void One() => calls.Add(1);
        b.OnClick.Add(One);
        b.OnClick.Add(() => throw new InvalidOperationException("boom"));
        b.OnClick.Add(() => calls.Add(3));
        b.OnClick.Add(One);
        // The headless host still runs the rest, then fails the click's frame with the throw.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => rig.Click(b.RectTransform)).Message);
        // The handler that throws leaves no entry, yet both handlers after it have run.
        Assert.Equal(new[] { 1, 3, 1 }, calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));

        // Logged and carried on from here, as the desktop does.
        rig.Host.RethrowHookExceptions = false;
        // One was added twice and Remove takes out a single entry, the later one. The list is then
        // One, the thrower and 3, so the next press adds 1 and 3 in that order.
        Assert.True(b.OnClick.Remove(One));
        Assert.Equal(3, b.OnClick.Count);
        // Press reports that the button took the press, even though one of its handlers threw.
        Assert.True(b.Press());
        Assert.Equal(new[] { 1, 3, 1, 1, 3 }, calls);

        b.Interactable = false;
        Assert.False(b.Press());
        // Deactivated before Interactable is set back, so the second refusal can only come from
        // the object being inactive.
        b.Object.SetActive(false);
        b.Interactable = true;
        Assert.False(b.Press());
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void A_button_made_by_a_click_handler_is_clickable_next_time_and_a_destroyed_one_is_not()
    {
        using var rig = new UiRig();
        var calls = new List<string>();
        Button? made = null;
        Button maker = UiFactory.Button(rig.Canvas, "maker", "Make", new Vector2(200f, 100f));
        // Moves the maker 400 to the left, clear of the centre where the new button appears.
        // Otherwise the click at the centre could land on either.
        maker.RectTransform.AnchoredPosition = new Vector2(-400f, 0f);
        maker.OnClick.Add(() => made = UiFactory.Button(rig.Canvas, "made", "Made", new Vector2(200f, 100f), () => calls.Add("made")));
        rig.Click(maker.RectTransform);
        Assert.NotNull(made);
        // The middle of the 1920x1080 screen, where the new button sits because it was given no
        // position.
        rig.Click(new Vector2(960f, 540f));
        Assert.Equal(new[] { "made" }, calls);

        SceneObject.Destroy(made!.Object);
        rig.Settle();
        rig.Click(new Vector2(960f, 540f));
        // The same point is clicked again after the button is destroyed, so the list must not
        // grow.
        Assert.Equal(new[] { "made" }, calls);
    }
}
