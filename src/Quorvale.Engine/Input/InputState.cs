using System.Numerics;

namespace Quorvale.Engine.Input;

/// <summary>
/// What the game reads of input during a frame: keys held, gone down and gone up this
/// frame, named axes, the mouse (pixels from the window's top-left, y down), touches
/// (the left mouse button is touch 0 on desktop), typed text and the gamepad. Updated by
/// the host once at the top of each frame from its <see cref="IInputSource"/>.
/// <para>Axes: "Horizontal" (A/D, arrows, left stick x) and "Vertical" (W/S, arrows,
/// left stick y) move toward the keys' target at 3 units a second, fall back at 3 and
/// snap through zero on reversal; the raw form is -1, 0 or 1. "Mouse X"/"Mouse Y" are the
/// pointer's motion times 0.1 (y up); "Mouse ScrollWheel" is 0.1 per wheel notch.</para>
/// <para>A press the source saw go down and up again between two frames counts as gone
/// down and gone up in the same frame (held in neither), so a quick click still clicks.</para>
/// <para>While a text field has the keyboard (<see cref="CaptureKeyboard"/>), every key
/// query, <see cref="AnyKey"/>, <see cref="AnyKeyDown"/> and the key half of the named axes
/// read as released; the field reads the real keys and the typed text. A key still held
/// when the field lets go stays released until it is let go or pressed again, so the
/// last letter of a name does not drive off the moment the field closes.</para>
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;
    private const float DeadZone = 0.19f;

    private readonly InputFrame _now = new();
    private readonly InputFrame _before = new();
    private readonly Dictionary<string, AxisDefinition> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axisValues = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _masked = new();
    private bool _hasFrame;

    public InputState(IInputSource source)
    {
        Source = source;
        DefineAxis(Horizontal, new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, f => f.LeftStick.X);
        DefineAxis(Vertical, new[] { Key.S, Key.Down }, new[] { Key.W, Key.Up }, f => f.LeftStick.Y);
    }

    public IInputSource Source { get; set; }

    public Vector2 MousePosition => _now.MousePosition;

    /// <summary>Pointer motion this frame in pixels (y down).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float ScrollDelta => _now.Wheel;

    /// <summary>Text typed this frame, in order.</summary>
    public string InputString => _now.Typed;

    public bool AnyKey => _now.KeysHeld.Any(IsLive) || _now.MouseHeld.Count > 0 || _now.GamepadHeld.Count > 0;

    public bool AnyKeyDown => _now.KeysHeld.Concat(_now.KeysPressed).Any(GetKeyDown)
        || _now.MouseHeld.Concat(_now.MousePressed).Any(GetMouseButtonDown);

    /// <summary>A text field has the keyboard: keys read as released to everything else.</summary>
    public bool KeyboardCaptured { get; private set; }

    /// <summary>
    /// Gives the keyboard to a text field: from now on the game's key queries and the key
    /// half of the named axes read as released, and the keys held now stay released after
    /// <see cref="ReleaseKeyboard"/> until they are let go.
    /// </summary>
    public void CaptureKeyboard()
    {
        KeyboardCaptured = true;
        MaskKeyboard();
    }

    /// <summary>Hands the keyboard back; keys still held from the edit stay released until let go.</summary>
    public void ReleaseKeyboard()
    {
        MaskKeyboard();
        KeyboardCaptured = false;
    }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool GamepadConnected => _now.GamepadConnected;

    public Vector2 LeftStick => _now.LeftStick;

    public Vector2 RightStick => _now.RightStick;

    public float LeftTrigger => _now.LeftTrigger;

    public float RightTrigger => _now.RightTrigger;

    /// <summary>Adds or replaces a named axis driven by keys and optionally a gamepad value.</summary>
    public void DefineAxis(string name, Key[] negative, Key[] positive, Func<InputFrame, float>? analog = null)
    {
        _axes[name] = new AxisDefinition(negative, positive, analog);
        _axisValues[name] = 0f;
    }

    public bool GetKey(Key key) => IsLive(key) && _now.KeysHeld.Contains(key);

    public bool GetKeyDown(Key key) => IsLive(key) && WentDown(key);

    public bool GetKeyUp(Key key) => IsLive(key) && WentUp(key);

    /// <summary>Keys by name ("v", "space", "left shift", "escape", "up"); an unknown name is never held.</summary>
    public bool GetKey(string name) => KeyNames.TryParse(name, out Key k) && GetKey(k);

    public bool GetKeyDown(string name) => KeyNames.TryParse(name, out Key k) && GetKeyDown(k);

    public bool GetKeyUp(string name) => KeyNames.TryParse(name, out Key k) && GetKeyUp(k);

    public bool GetMouseButton(MouseButton b) => _now.MouseHeld.Contains(b);

    public bool GetMouseButtonDown(MouseButton b) => _now.MousePressed.Contains(b) || (_now.MouseHeld.Contains(b) && !_before.MouseHeld.Contains(b));

    /// <summary>Let go this frame: held last frame and not now, or pressed and let go again since the last frame.</summary>
    public bool GetMouseButtonUp(MouseButton b) => !_now.MouseHeld.Contains(b) && (_before.MouseHeld.Contains(b) || _now.MousePressed.Contains(b));

    public bool GetMouseButton(int b) => GetMouseButton((MouseButton)b);

    public bool GetMouseButtonDown(int b) => GetMouseButtonDown((MouseButton)b);

    public bool GetMouseButtonUp(int b) => GetMouseButtonUp((MouseButton)b);

    public bool GetGamepadButton(GamepadButton b) => _now.GamepadHeld.Contains(b);

    public bool GetGamepadButtonDown(GamepadButton b) => _now.GamepadHeld.Contains(b) && !_before.GamepadHeld.Contains(b);

    /// <summary>Smoothed value of a named axis, -1..1; 0 for an unknown name.</summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case MouseX:
                return MouseDelta.X * 0.1f;
            case MouseY:
                return -MouseDelta.Y * 0.1f;
            case MouseScrollWheel:
                return _now.Wheel * 0.1f;
        }
        return _axisValues.TryGetValue(name, out float v) ? v : 0f;
    }

    /// <summary>Unsmoothed axis: -1, 0 or 1 from keys, or the analog value past its dead zone.</summary>
    public float GetAxisRaw(string name)
    {
        if (name is MouseX or MouseY or MouseScrollWheel)
        {
            return GetAxis(name);
        }
        return _axes.TryGetValue(name, out AxisDefinition? def) ? RawValue(def) : 0f;
    }

    // ---- the keyboard as the text field being edited reads it ----

    internal bool GetKeyIgnoringCapture(Key key) => _now.KeysHeld.Contains(key);

    internal bool GetKeyDownIgnoringCapture(Key key) => WentDown(key);

    /// <summary>Reads the next frame from the source; the host calls this once at the top of each frame.</summary>
    public void Update(long frame, float unscaledDelta)
    {
        _before.CopyFrom(_now);
        Source.Poll(frame, _now);
        MouseDelta = _hasFrame ? _now.MousePosition - _before.MousePosition : Vector2.Zero;
        _hasFrame = true;
        // A masked key comes back when pressed afresh, or once its let-go frame has passed
        // (so the game sees neither its press nor its release).
        _masked.RemoveWhere(k => WentDown(k) || (!_now.KeysHeld.Contains(k) && !_before.KeysHeld.Contains(k)));
        if (KeyboardCaptured)
        {
            MaskKeyboard();
        }

        foreach ((string name, AxisDefinition def) in _axes)
        {
            float target = RawValue(def);
            float current = _axisValues[name];
            if (def.Analog != null && MathF.Abs(def.Analog(_now)) > DeadZone)
            {
                current = target; // sticks are already smooth
            }
            else if (target != 0f)
            {
                if (MathF.Sign(target) != MathF.Sign(current) && current != 0f)
                {
                    current = 0f; // snap through zero when reversing
                }
                current = MoveTowards(current, target, AxisSensitivity * unscaledDelta);
            }
            else
            {
                current = MoveTowards(current, 0f, AxisGravity * unscaledDelta);
            }
            _axisValues[name] = current;
        }

        UpdateTouches();
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        bool held = _now.MouseHeld.Contains(MouseButton.Left);
        bool wasHeld = _before.MouseHeld.Contains(MouseButton.Left);
        if (held || wasHeld)
        {
            TouchPhase phase = !wasHeld ? TouchPhase.Began : !held ? TouchPhase.Ended : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, _now.MousePosition, MouseDelta, phase));
        }
    }

    private bool IsLive(Key key) => !KeyboardCaptured && !_masked.Contains(key);

    private bool WentDown(Key key) => _now.KeysPressed.Contains(key) || (_now.KeysHeld.Contains(key) && !_before.KeysHeld.Contains(key));

    private bool WentUp(Key key) => !_now.KeysHeld.Contains(key) && (_before.KeysHeld.Contains(key) || _now.KeysPressed.Contains(key));

    private void MaskKeyboard()
    {
        _masked.UnionWith(_now.KeysHeld);
        _masked.UnionWith(_now.KeysPressed);
    }

    private float RawValue(AxisDefinition def)
    {
        float keys = (def.Positive.Any(GetKey) ? 1f : 0f) - (def.Negative.Any(GetKey) ? 1f : 0f);
        if (keys != 0f)
        {
            return keys;
        }
        float analog = def.Analog?.Invoke(_now) ?? 0f;
        return MathF.Abs(analog) > DeadZone ? Math.Clamp(analog, -1f, 1f) : 0f;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private sealed record AxisDefinition(Key[] Negative, Key[] Positive, Func<InputFrame, float>? Analog);
}
