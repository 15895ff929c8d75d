using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>
/// A two-dimensional slider: pressing or dragging on its rectangle sets <see cref="Value"/>
/// to where the pointer is, 0..1 on each axis (x left to right, y top to bottom), and the
/// optional handle follows it. Colour squares and pads are made of it. Drags that start here
/// stay here, and the value is clamped to the rectangle however far the pointer strays.
/// </summary>
public sealed class DragArea : Selectable
{
    private Vector2 _value;
    private RectTransform? _handle;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0..1 on each axis; values outside are clamped, non-finite ones ignored.</summary>
    public Vector2 Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>A child whose anchor point is moved to the value (its size is its own).</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(Vector2 value) => Set(value, notify: false);

    internal override bool CapturesDrag => true;

    internal override void PointerDown(Vector2 screen, UiSystem ui) => SetFromPointer(screen);

    internal override void PointerDrag(Vector2 screen) => SetFromPointer(screen);

    private void SetFromPointer(Vector2 screen)
    {
        UiRect r = RectTransform.ScreenRect;
        float x = r.Width > 0f ? (screen.X - r.X) / r.Width : 0f;
        float y = r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f;
        Value = new Vector2(x, y);
    }

    private void Set(Vector2 value, bool notify)
    {
        var clamped = new Vector2(
            float.IsFinite(value.X) ? Math.Clamp(value.X, 0f, 1f) : _value.X,
            float.IsFinite(value.Y) ? Math.Clamp(value.Y, 0f, 1f) : _value.Y);
        bool changed = clamped != _value;
        _value = clamped;
        UpdateHandle();
        if (changed && notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private void UpdateHandle()
    {
        if (_handle != null)
        {
            _handle.AnchorMin = _value;
            _handle.AnchorMax = _value;
        }
    }
}
