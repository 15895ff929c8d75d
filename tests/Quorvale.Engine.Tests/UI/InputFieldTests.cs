/*
 * Checks text editing in an input field, driven by scripted keys, typed text, clicks and the
 * clipboard. The nested Field fixture builds the rig, subscribes recording lists to the field's
 * three events and clicks the field, so each test starts in the middle of an edit with empty text.
 * Tests then send input through the rig and compare the text with the recorded changes, submits
 * and ends. KeyWatcher stands for the rest of the program: it polls keys each frame to show what
 * leaks past the focused field.
 */
using System.Numerics;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// The lists are property initializers, so they exist before the handlers are added here.
        /// Subscribing comes before the click so that no event of the edit is missed. The default
        /// limit of 0 does not cut text: a test here reaches 13 characters with it.
        /// </summary>
        public Field(int limit = 0)
        {
            Rig = new UiRig();
            Input = UiFactory.InputField(Rig.Canvas, "nickname", "Enter name", new Vector2(600f, 80f), limit);
            Input.OnValueChanged.Add(Changes.Add);
            Input.OnEndEdit.Add(Ends.Add);
            Input.OnSubmit.Add(Submits.Add);
            Rig.Click(Input.RectTransform);
        }

        public UiRig Rig { get; }

        public InputField Input { get; }

        public List<string> Changes { get; } = new();

        public List<string> Ends { get; } = new();

        public List<string> Submits { get; } = new();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Clicking_focuses_and_typing_backspace_delete_and_arrows_edit_at_the_caret()
    {
        using var f = new Field();
        Assert.True(f.Input.IsFocused);
        Assert.Same(f.Input, f.Rig.Ui.FocusedField);

        f.Rig.Type("Drivr");
        f.Rig.Tap(Key.Left);
        f.Rig.Type("e");
        Assert.Equal("Driver", f.Input.Text);
        f.Rig.Tap(Key.End);
        f.Rig.Tap(Key.Backspace);
        f.Rig.Tap(Key.Home);
        f.Rig.Tap(Key.Delete);
        Assert.Equal("rive", f.Input.Text);
        // A string typed in one call counts as one change, and the caret moves (Left, End, Home)
        // add no entry.
        Assert.Equal(new[] { "Drivr", "Driver", "Drive", "rive" }, f.Changes);
        Assert.False(f.Input.Placeholder!.Enabled);
        Assert.Equal("rive", f.Input.TextComponent!.Value);

        // The caret is drawn while editing.
        Assert.Contains(f.Rig.Ui.DrawList.Commands, c => c.Element == f.Input.RectTransform && c.Colour == f.Input.CaretColour);
    }

    [Fact]
    public void Selection_is_replaced_by_typing_and_copy_cut_and_paste_use_the_clipboard()
    {
        using var f = new Field();
        f.Rig.Type("Driver Room");
        // The second argument is the modifier held during the tap. Four steps left from the end
        // select the four letters of "Room".
        f.Rig.Tap(Key.Left, Key.LeftShift);
        f.Rig.Tap(Key.Left, Key.LeftShift);
        f.Rig.Tap(Key.Left, Key.LeftShift);
        f.Rig.Tap(Key.Left, Key.LeftShift);
        Assert.Equal("Room", f.Input.SelectedText);
        f.Rig.Tap(Key.C, Key.LeftControl);
        Assert.Equal("Room", f.Rig.Ui.Backend.GetClipboard());
        f.Rig.Type("Lounge");
        Assert.Equal("Driver Lounge", f.Input.Text);

        f.Rig.Tap(Key.A, Key.LeftControl);
        f.Rig.Tap(Key.X, Key.LeftControl);
        Assert.Equal("", f.Input.Text);
        Assert.Equal("Driver Lounge", f.Rig.Ui.Backend.GetClipboard());
        // The field holds a single line, so the pasted line break is expected to arrive as a
        // space.
        f.Rig.Ui.Backend.SetClipboard("Pasted\nname");
        f.Rig.Tap(Key.V, Key.LeftControl);
        Assert.Equal("Pasted name", f.Input.Text);
        Assert.True(f.Input.Placeholder!.Enabled == false);
    }

    [Fact]
    public void The_character_limit_and_content_type_hold_for_typing_pasting_and_code()
    {
        using var f = new Field(limit: 5);
        f.Rig.Type("Driver42");
        Assert.Equal("Drive", f.Input.Text);
        f.Input.Text = "abcdefgh";
        Assert.Equal("abcde", f.Input.Text);

        f.Input.ContentType = InputContentType.IntegerNumber;
        f.Input.Text = "";
        // The minus is kept only at the start; the letter and the second minus are dropped. The
        // result has four characters, below the limit of five, so the content type alone rejects
        // them.
        f.Rig.Type("-12a3-");
        Assert.Equal("-123", f.Input.Text);
    }

    // Enter submits and ends the edit; Escape ends it without going back; a click elsewhere ends it too.
    [Fact]
    public void Enter_escape_and_clicking_elsewhere_end_the_edit_with_the_text()
    {
        using var f = new Field();
        int backs = 0;
        f.Rig.Ui.Back.Add(() => backs++);
        f.Rig.Type("Abc");
        f.Rig.Tap(Key.Enter);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "Abc" }, f.Submits);
        Assert.Equal(new[] { "Abc" }, f.Ends);

        f.Rig.Click(f.Input.RectTransform);
        // Nothing was typed in this second edit, yet ending it still reports "Abc". The field uses
        // up this Escape, so Back runs only on the next one, when no field is focused.
        f.Rig.Tap(Key.Escape);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(0, backs);
        Assert.Equal(2, f.Ends.Count);
        f.Rig.Tap(Key.Escape);
        Assert.Equal(1, backs);

        f.Rig.Click(f.Input.RectTransform);
        f.Rig.Type("d");
        // The field is 600 x 80 around the middle of the screen, so (50, 50) lies well outside it.
        f.Rig.Click(new Vector2(50f, 50f));
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "Abc", "Abc", "Abcd" }, f.Ends);

        // Typing with no field focused changes nothing.
        f.Rig.Type("zzz");
        Assert.Equal("Abcd", f.Input.Text);
    }

    // A quick typist's last letter and the Enter or Escape after it often land in one frame.
    [Theory]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.Escape, 0)]
    public void Letters_typed_in_the_frame_that_ends_the_edit_are_kept(Key end, int submits)
    {
        using var f = new Field();
        f.Rig.Type("Be");
        // The next frame to run. Both the letter and the ending key are scheduled for it, so the
        // field has to apply the text before it closes the edit, or "n" would be lost.
        long frame = f.Rig.Host.FrameCount + 1;
        f.Rig.Script.TypeAt("n", frame);
        f.Rig.Script.TapKeyWithinFrame(end, frame);
        f.Rig.Host.RunFrames(2);
        Assert.False(f.Input.IsFocused);
        Assert.Equal("Ben", f.Input.Text);
        Assert.Equal(new[] { "Ben" }, f.Ends);
        Assert.Equal(submits, f.Submits.Count);
        if (submits > 0)
        {
            Assert.Equal("Ben", f.Submits[0]);
        }
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var f = new Field();
        f.Rig.Type("0123456789");
        long start = f.Rig.Host.FrameCount + 1;
        f.Rig.Script.HoldKey(Key.Backspace, start, start + 35); // 36 frames = 0.6 s
        // One frame more than the hold, so the release is processed too. Repeats near 0.45, 0.49,
        // 0.53 and 0.57 s plus the first delete leave 10 - 5 = 5 characters; the range allows one
        // either way for frame rounding.
        f.Rig.Host.RunFrames(37);
        // One at once, then every 0.04 s from 0.45 s on: about four more.
        Assert.InRange(f.Input.Text.Length, 4, 6);
    }

    [Fact]
    public void Clicking_inside_the_text_puts_the_caret_between_the_characters_there()
    {
        using var f = new Field();
        f.Rig.Type("WWWW");
        Text text = f.Input.TextComponent!;
        float w = text.ResolvedFont.Advance('W', text.FontSize);
        Vector2 origin = text.RectTransform.LocalToScreen(Vector2.Zero);
        // Equal letters make each boundary a multiple of w. 2.2 widths in is nearest to the
        // boundary at 2, so the caret goes between the second and third W.
        f.Rig.Click(new Vector2(origin.X + (w * 2.2f), origin.Y + 10f));
        Assert.Equal(2, f.Input.CaretPosition);
        f.Rig.Type("-");
        Assert.Equal("WW-WW", f.Input.Text);
    }

    // The field being edited has the keyboard: what is typed reaches it, the keys read as
    // released to everything else, and the key that ends the edit is not seen either.
    [Fact]
    public void While_a_field_is_edited_its_keys_reach_it_and_nothing_else()
    {
        using var f = new Field();
        InputState input = f.Rig.Host.Input;
        Assert.True(input.KeyboardCaptured);
        var seen = new List<Key>();
        f.Rig.Host.CreateObject("Watcher").AddComponent<KeyWatcher>().Seen = seen;
        f.Rig.Settle();

        // Holding the key adds no text by itself; the letters come from Type. W stays down past
        // the end of the edit to show that a key held since then remains hidden until it is
        // released.
        f.Rig.Script.Hold(Key.W);
        f.Rig.Type("wr");
        f.Rig.Tap(Key.Backspace);
        Assert.Equal("w", f.Input.Text);
        f.Rig.Tap(Key.Enter);
        Assert.False(f.Input.IsFocused);
        Assert.False(input.KeyboardCaptured);
        f.Rig.Host.RunFrames(3);
        Assert.Empty(seen); // W is still held from the edit

        f.Rig.Script.Release(Key.W);
        f.Rig.Host.Step();
        f.Rig.Tap(Key.R);
        // One entry only: the watcher adds a key at most once per frame, and the tap reads as down
        // in a single frame.
        Assert.Equal(new[] { Key.R }, seen);
    }

    private sealed class KeyWatcher : Engine.Core.Behaviour
    {
        public List<Key> Seen { get; set; } = new();

        protected internal override void OnFrame()
        {
            foreach (Key k in new[] { Key.W, Key.R, Key.Backspace, Key.Enter })
            {
                // Both the press edge and the held state are polled, so a key leaking through
                // either one is recorded.
                if (Input.GetKeyDown(k) || Input.GetKey(k))
                {
                    Seen.Add(k);
                }
            }
        }
    }
}
