using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// Scrolls a content element (usually a column with a vertical layout group that resizes
/// to its rows) inside a viewport that clips it. The mouse wheel over it scrolls by
/// <see cref="ScrollSensitivity"/> per notch; a drag that starts on it or on a row (moving
/// further than the drag threshold) scrolls with the pointer and cancels the row's click,
/// and the list glides on after a flick. <see cref="ScrollPosition"/> is in canvas units
/// from the top-left and is kept within the content.
/// </summary>
public sealed class ScrollList : Behaviour
{
    private RectTransform? _content;
    private Vector2 _position;
    private Vector2 _maxScroll;
    private Vector2 _velocity;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartPosition;
    private Vector2 _lastPointer;
    private bool _dragging;
    private bool _laidOut;

    /// <summary>The element that moves; its anchors should pin it at the viewport's top-left.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            if (_content != null && ReferenceEquals(_content.ScrollOwner, this))
            {
                _content.ScrollOwner = null;
            }
            _content = value;
            if (value != null)
            {
                value.ScrollOwner = this;
            }
        }
    }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Keep gliding after a drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    /// <summary>Scroll offset in canvas units, 0 at the top-left; clamped to the content at each layout.</summary>
    public Vector2 ScrollPosition
    {
        get => _position;
        set => SetPosition(value);
    }

    /// <summary>How far the content can scroll, as last laid out.</summary>
    public Vector2 MaxScroll => _maxScroll;

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => _maxScroll.Y > 0f ? _position.Y / _maxScroll.Y : 0f;
        set => SetPosition(new Vector2(_position.X, Math.Clamp(value, 0f, 1f) * _maxScroll.Y));
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    protected internal override void OnAttached() => _ = RectTransform;

    protected internal override void OnFrame()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.Length() < 1f)
        {
            _velocity = Vector2.Zero;
            return;
        }
        SetPosition(_position + (_velocity * dt));
    }

    /// <summary>Scrolls by wheel notches (positive = away from the user = toward the top).</summary>
    internal void Wheel(float notches)
    {
        _velocity = Vector2.Zero;
        Vector2 delta = Vertical ? new Vector2(0f, -notches * ScrollSensitivity) : new Vector2(-notches * ScrollSensitivity, 0f);
        SetPosition(_position + delta);
    }

    internal void BeginDrag(Vector2 pointer)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartPointer = pointer;
        _lastPointer = pointer;
        _dragStartPosition = _position;
    }

    internal void Drag(Vector2 pointer, float unscaledDt)
    {
        if (!_dragging)
        {
            return;
        }
        float scale = Scale;
        Vector2 moved = (pointer - _dragStartPointer) / scale;
        Vector2 step = (pointer - _lastPointer) / scale;
        _lastPointer = pointer;
        if (unscaledDt > 0f)
        {
            _velocity = Vector2.Lerp(_velocity, -Mask(step) / unscaledDt, 0.5f);
        }
        SetPosition(_dragStartPosition - Mask(moved));
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>Shifts the content's laid-out rectangle by the scroll position, clamped to what it can scroll.</summary>
    internal UiRect Scrolled(UiRect content, Vector2 viewport)
    {
        _laidOut = true;
        _maxScroll = new Vector2(Horizontal ? MathF.Max(0f, content.Width - viewport.X) : 0f, Vertical ? MathF.Max(0f, content.Height - viewport.Y) : 0f);
        Vector2 clamped = Vector2.Clamp(_position, Vector2.Zero, _maxScroll);
        if (clamped != _position)
        {
            _position = clamped;
            _velocity = Vector2.Zero;
        }
        return content with { X = content.X - _position.X, Y = content.Y - _position.Y };
    }

    private float Scale
    {
        get
        {
            RectTransform rt = RectTransform;
            return rt.ScaleY != 0f ? MathF.Abs(rt.ScaleY) : 1f;
        }
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private void SetPosition(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return;
        }
        // Clamped against the last layout; the next layout clamps again if the content changed.
        Vector2 max = _laidOut ? _maxScroll : new Vector2(float.MaxValue);
        Vector2 next = Vector2.Clamp(Mask(p), Vector2.Zero, max);
        if (next != _position)
        {
            _position = next;
            OnValueChanged.Invoke(next);
        }
    }
}
