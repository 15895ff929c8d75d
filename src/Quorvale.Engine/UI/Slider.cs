using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if
/// asked) set by pressing or dragging along it. Its value-changed handlers run on every
/// change of the value, whether from the pointer or from code, and not when a set leaves
/// the value as it was; <see cref="SetValueWithoutNotify"/> changes it silently. It drives
/// its fill rectangle (anchored from the start to the value) and its handle (anchored at the
/// value) inside their parents.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fill;
    private RectTransform? _handle;
    private SliderDirection _direction = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Called when the pointer that pressed the slider lets go of it, or when that press
    /// ends because the slider stopped being usable (disabled, hidden, made
    /// non-interactable): spring-loaded controls return to rest on it.
    /// </summary>
    public UiEvent OnReleased { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, _min);
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, _max);
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(Finite(value, 0f), 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The bar that grows with the value (anchored in its parent, the fill area).</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob that sits at the value (anchored in its parent, the handle area).</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override bool CapturesDrag => true;

    internal override void PointerDown(Vector2 screen, UiSystem ui) => SetFromPointer(screen);

    internal override void PointerDrag(Vector2 screen) => SetFromPointer(screen);

    internal override void PointerUp(Vector2 screen) => OnReleased.Invoke();

    internal override void PressCancelled() => OnReleased.Invoke();

    private void SetFromPointer(Vector2 screen)
    {
        RectTransform track = _handle?.Transform.Parent?.Object.GetComponent<RectTransform>()
            ?? _fill?.Transform.Parent?.Object.GetComponent<RectTransform>()
            ?? RectTransform;
        UiRect r = track.ScreenRect;
        float t = _direction switch
        {
            SliderDirection.RightToLeft => r.Width > 0f ? (r.Right - screen.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0f ? (r.Bottom - screen.Y) / r.Height : 0f,
            SliderDirection.TopToBottom => r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            _ => r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        value = Finite(value, _value);
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            value = MathF.Round(value);
            value = Math.Clamp(value, MathF.Ceiling(lo), MathF.Floor(hi));
        }
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (_fill != null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (horizontal)
            {
                (min.X, max.X) = reversed ? (1f - n, 1f) : (0f, n);
            }
            else
            {
                (min.Y, max.Y) = reversed ? (1f - n, 1f) : (0f, n);
            }
            _fill.AnchorMin = min;
            _fill.AnchorMax = max;
        }
        if (_handle != null)
        {
            float at = reversed ? 1f - n : n;
            _handle.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            _handle.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
