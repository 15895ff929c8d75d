/*
 * Drives the input state through a headless host whose script stands in for real devices. Each
 * test queues keys, mouse or gamepad values on the script, runs frames so the host takes them in,
 * and then reads the resulting state. Down and up edges last for one frame, so the number of
 * frames run between a script call and an assertion is part of what is tested. The frame time is
 * set explicitly wherever an axis ramp is measured.
 */
using System.Numerics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;

namespace Quorvale.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void KeysGoDownHoldAndGoUpOnTheScriptedFrames()
    {
        using var host = new HeadlessHost();
        // Both frame numbers are inclusive: the key is held in frames 3, 4 and 5, and its release
        // shows in frame 6.
        host.Script.HoldKey(Key.W, 3, 5);
        var seen = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            InputState s = host.Input;
            // Each entry is the frame number followed by d for down, h for held and u for up, so
            // "3:dh" means the key went down and is held in frame 3.
            seen.Add($"{host.FrameCount}:{(s.GetKeyDown(Key.W) ? "d" : "")}{(s.GetKey(Key.W) ? "h" : "")}{(s.GetKeyUp(Key.W) ? "u" : "")}");
        }
        Assert.Equal(new[] { "1:", "2:", "3:dh", "4:h", "5:h", "6:u", "7:" }, seen);
        Assert.True(KeyNames.TryParse("v", out Key v) && v == Key.V);
        Assert.True(KeyNames.TryParse("left shift", out Key ls) && ls == Key.LeftShift);
    }

    [Fact]
    public void AxesRampAtThreePerSecondSnapThroughZeroAndFallBack()
    {
        // 0.05 s frames: each frame moves a keyboard axis by 0.15.
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.05f });
        // Two frames give 2 × 0.15 = 0.3 while the raw axis is already 1. Ten more would reach 1.8
        // unclamped, so the exact 1 shows the limit.
        host.Script.Hold(Key.D);
        host.RunFrames(2);
        Assert.Equal(0.3f, host.Input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(1f, host.Input.GetAxisRaw(InputState.Horizontal));
        host.RunFrames(10);
        Assert.Equal(1f, host.Input.GetAxis(InputState.Horizontal));

        host.Script.Release(Key.D);
        host.Script.Hold(Key.Left);
        // Without the snap the axis would ease from 1 to 0.85. It restarts from zero instead and
        // moves one frame's 0.15 the other way.
        host.Step();
        Assert.Equal(-0.15f, host.Input.GetAxis(InputState.Horizontal), 3); // reversal snaps through zero
        host.Script.Release(Key.Left);
        // One frame is enough to return from -0.15 to 0; the other two show that it stays there
        // without overshooting.
        host.RunFrames(3);
        Assert.Equal(0f, host.Input.GetAxis(InputState.Horizontal));

        // A smoothed axis would show only -0.15 after one frame, so reading -0.6 at once proves
        // the stick bypasses the ramp.
        host.Script.SetGamepad(new Vector2(0f, -0.6f));
        host.Step();
        Assert.Equal(-0.6f, host.Input.GetAxis(InputState.Vertical), 3); // sticks are not smoothed
    }

    [Fact]
    public void MouseGivesDeltasWheelAxisAndATouch()
    {
        using var host = new HeadlessHost();
        // The first move gets a frame of its own, so the next one is measured from (100, 100).
        host.Script.MoveMouse(new Vector2(100, 100));
        host.Step();
        host.Script.MoveMouse(new Vector2(110, 90));
        host.Script.HoldMouse(MouseButton.Left);
        host.Script.Scroll(2);
        host.Step();
        // A move of 10 pixels reads as 1, a factor of 0.1. The pointer's y fell from 100 to 90,
        // which is upward on screen and so positive. Two wheel notches read as 0.2 by the same
        // factor.
        Assert.Equal(1f, host.Input.GetAxis(InputState.MouseX), 3);
        Assert.Equal(1f, host.Input.GetAxis(InputState.MouseY), 3); // y up
        Assert.Equal(0.2f, host.Input.GetAxis(InputState.MouseScrollWheel), 3);
        Assert.Equal(TouchPhase.Began, Assert.Single(host.Input.Touches).Phase);
        // No new script call is made before this frame: the wheel delta drops back to zero, while
        // the held button keeps the touch alive as stationary.
        host.Step();
        Assert.Equal(0f, host.Input.ScrollDelta);
        Assert.Equal(TouchPhase.Stationary, host.Input.Touches[0].Phase);
        host.Script.ReleaseMouse(MouseButton.Left);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.Touches[0].Phase);
        // The ended touch is listed for one frame and is gone in the next.
        host.Step();
        Assert.Equal(0, host.Input.TouchCount);
    }

    // A press the source saw go down and up again between two frames (a touchpad tap, a key
    // struck lightly) goes down and up in one frame and is held in none.
    [Fact]
    public void APressLetGoBetweenFramesGoesDownAndUpInOneFrame()
    {
        using var host = new HeadlessHost();
        // The 2 is the frame in which both the tap and the click happen; the frames on either side
        // must stay empty.
        host.Script.TapKeyWithinFrame(Key.T, 2).ClickWithinFrame(new Vector2(50, 60), 2);
        var keys = new List<string>();
        var buttons = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            InputState s = host.Input;
            keys.Add($"{(s.GetKeyDown(Key.T) ? "d" : "")}{(s.GetKey(Key.T) ? "h" : "")}{(s.GetKeyUp(Key.T) ? "u" : "")}");
            buttons.Add($"{(s.GetMouseButtonDown(MouseButton.Left) ? "d" : "")}{(s.GetMouseButton(MouseButton.Left) ? "h" : "")}{(s.GetMouseButtonUp(MouseButton.Left) ? "u" : "")}");
            if (host.FrameCount == 2)
            {
                Assert.True(s.AnyKeyDown);
                Assert.Equal(new Vector2(50, 60), s.MousePosition);
            }
        }
        Assert.Equal(new[] { "", "du", "" }, keys);
        Assert.Equal(new[] { "", "du", "" }, buttons);
    }

    [Fact]
    public void WhileTheKeyboardIsCapturedKeysAndAxesReadAsReleasedAndKeysHeldThroughStayReleased()
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.05f });
        // The reference is taken once and read after later frames, so the test relies on the host
        // updating this same object.
        InputState s = host.Input;
        host.Script.Hold(Key.W);
        host.Script.Hold(Key.D);
        host.RunFrames(10);
        Assert.Equal(1f, s.GetAxis(InputState.Vertical));

        // Capture takes effect at once for keys and raw axes, with no frame run in between. The
        // smoothed axis still has to ramp down.
        s.CaptureKeyboard();
        Assert.False(s.GetKey(Key.W) || s.AnyKey);
        Assert.Equal(0f, s.GetAxisRaw(InputState.Horizontal));
        // R is first pressed during the capture and never released by the script, so it is also a
        // key held through the end of the capture.
        host.Script.Hold(Key.R);
        host.Step();
        Assert.False(s.GetKeyDown(Key.R) || s.GetKey(Key.R) || s.AnyKeyDown);
        Assert.Equal(0.85f, s.GetAxis(InputState.Vertical), 3); // falls back as if let go
        // The remaining 0.85 needs six frames at 0.15 each, so ten are ample.
        host.RunFrames(10);
        Assert.Equal(0f, s.GetAxis(InputState.Vertical));
        host.Script.SetGamepad(new Vector2(0f, 0.8f)); // the gamepad is not the text field's
        host.Step();
        Assert.Equal(0.8f, s.GetAxis(InputState.Vertical), 3);
        host.Script.SetGamepad(Vector2.Zero);

        // The edit ends with W and D still held: they stay released, their let-go is not
        // seen either, and a fresh press counts again.
        s.ReleaseKeyboard();
        // D is let go after the capture ends but before the next frame, the moment at which an up
        // edge could slip through.
        host.Script.Release(Key.D);
        host.Step();
        Assert.False(s.GetKey(Key.W) || s.GetKeyUp(Key.D) || s.GetKeyUp(Key.R));
        Assert.Equal(0f, s.GetAxisRaw(InputState.Vertical));
        host.Script.Release(Key.W);
        host.Step();
        Assert.False(s.GetKeyUp(Key.W));
        // W had to be released first: only a new press after that release clears the suppression
        // and gives a down edge again.
        host.Script.Hold(Key.W);
        host.Step();
        Assert.True(s.GetKeyDown(Key.W) && s.GetKey(Key.W));
        Assert.Equal(1f, s.GetAxisRaw(InputState.Vertical));
    }
}
