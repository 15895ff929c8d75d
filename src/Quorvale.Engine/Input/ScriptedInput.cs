using System.Numerics;

namespace Quorvale.Engine.Input;

/// <summary>
/// Input for tests and tools, written as a script of frame-stamped changes
/// ("hold W from frame 10 to 70", "click at (640, 360) on frame 5") or changed live
/// between frames (<see cref="Hold"/>, <see cref="Release"/>). A change stamped for
/// frame N is what the game sees during frame N.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();
    private readonly SortedDictionary<long, List<Action<InputFrame>>> _script = new();
    private float _pendingWheel;
    private string _pendingTyped = "";

    public void Poll(long frame, InputFrame into)
    {
        foreach (long at in _script.Keys.Where(k => k <= frame).ToArray())
        {
            foreach (Action<InputFrame> change in _script[at])
            {
                change(_state);
            }
            _script.Remove(at);
        }
        _state.Wheel += _pendingWheel;
        _state.Typed += _pendingTyped;
        _pendingWheel = 0f;
        _pendingTyped = "";
        into.CopyFrom(_state);
        // Wheel notches, typed text and presses already let go belong to one frame only.
        _state.Wheel = 0f;
        _state.Typed = "";
        _state.KeysPressed.Clear();
        _state.MousePressed.Clear();
    }

    // ---- live changes, seen from the next frame on ----
    public void Hold(Key key) => _state.KeysHeld.Add(key);

    public void Release(Key key) => _state.KeysHeld.Remove(key);

    /// <summary>The key goes down and up again before the next frame reads it.</summary>
    public void Tap(Key key) => _state.KeysPressed.Add(key);

    public void ReleaseAll()
    {
        _state.KeysHeld.Clear();
        _state.KeysPressed.Clear();
        _state.MouseHeld.Clear();
        _state.MousePressed.Clear();
        _state.GamepadHeld.Clear();
        _state.LeftStick = Vector2.Zero;
        _state.LeftTrigger = 0f;
        _state.RightTrigger = 0f;
    }

    public void HoldMouse(MouseButton button) => _state.MouseHeld.Add(button);

    public void ReleaseMouse(MouseButton button) => _state.MouseHeld.Remove(button);

    /// <summary>The button goes down and up again before the next frame reads it (a touchpad tap).</summary>
    public void TapMouse(MouseButton button) => _state.MousePressed.Add(button);

    public void MoveMouse(Vector2 position) => _state.MousePosition = position;

    public void Scroll(float notches) => _pendingWheel += notches;

    public void Type(string text) => _pendingTyped += text;

    public void SetGamepad(Vector2 leftStick, float leftTrigger = 0f, float rightTrigger = 0f)
    {
        _state.GamepadConnected = true;
        _state.LeftStick = leftStick;
        _state.LeftTrigger = leftTrigger;
        _state.RightTrigger = rightTrigger;
    }

    public void HoldGamepad(GamepadButton button)
    {
        _state.GamepadConnected = true;
        _state.GamepadHeld.Add(button);
    }

    public void ReleaseGamepad(GamepadButton button) => _state.GamepadHeld.Remove(button);

    // ---- scripted changes ----

    /// <summary>Runs a change on the state as frame <paramref name="frame"/> is polled.</summary>
    public ScriptedInput At(long frame, Action<InputFrame> change)
    {
        if (!_script.TryGetValue(frame, out List<Action<InputFrame>>? list))
        {
            _script[frame] = list = new List<Action<InputFrame>>();
        }
        list.Add(change);
        return this;
    }

    /// <summary>Key held during frames first..last inclusive.</summary>
    public ScriptedInput HoldKey(Key key, long firstFrame, long lastFrame) =>
        At(firstFrame, s => s.KeysHeld.Add(key)).At(lastFrame + 1, s => s.KeysHeld.Remove(key));

    /// <summary>Key down for exactly one frame.</summary>
    public ScriptedInput TapKey(Key key, long frame) => HoldKey(key, frame, frame);

    /// <summary>Left button pressed at a point for one frame (a click, or a one-frame tap).</summary>
    public ScriptedInput Click(Vector2 position, long frame) =>
        At(frame, s => { s.MousePosition = position; s.MouseHeld.Add(MouseButton.Left); })
        .At(frame + 1, s => s.MouseHeld.Remove(MouseButton.Left));

    /// <summary>Key pressed and let go again between frames: seen by frame <paramref name="frame"/> only as gone down and up.</summary>
    public ScriptedInput TapKeyWithinFrame(Key key, long frame) => At(frame, s => s.KeysPressed.Add(key));

    /// <summary>Left button pressed and let go again between frames at a point (a touchpad tap, a quick click).</summary>
    public ScriptedInput ClickWithinFrame(Vector2 position, long frame) =>
        At(frame, s => { s.MousePosition = position; s.MousePressed.Add(MouseButton.Left); });

    public ScriptedInput MouseTo(Vector2 position, long frame) => At(frame, s => s.MousePosition = position);

    public ScriptedInput TypeAt(string text, long frame) => At(frame, s => s.Typed += text);

    public ScriptedInput ScrollAt(float notches, long frame) => At(frame, s => s.Wheel += notches);
}
