using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// A control the pointer can use (button, toggle, slider, input field). It reacts when
/// the pointer's top-most target is its own graphic or one below it in the hierarchy, and
/// only while interactable: its own flag, every canvas group above it, and being active
/// and enabled. Its state tints its target graphic: highlighted under the pointer, pressed
/// while held, dimmed when not interactable.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? _target;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GetComponent<Graphic>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public Colour NormalColour { get; set; } = Colour.White;

    public Colour HighlightedColour { get; set; } = new(0.9f, 0.9f, 0.9f);

    public Colour PressedColour { get; set; } = new(0.72f, 0.72f, 0.72f);

    public Colour DisabledColour { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself, under interactable canvas groups (as they are now, not as last laid out), and live.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? group = t.Object.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                if (!group.Interactable)
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }
        return true;
    }

    protected internal override void OnAttached() => _ = RectTransform;

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>Drags that start on this control stay with it (sliders, text selection) rather than scrolling a list.</summary>
    internal virtual bool CapturesDrag => false;

    /// <summary>Whether the UI system draws an overlay for it after its children (the caret of an input field).</summary>
    internal virtual bool HasOverlay => false;

    internal virtual void PointerDown(Vector2 screen, UiSystem ui)
    {
    }

    internal virtual void PointerDrag(Vector2 screen)
    {
    }

    internal virtual void PointerUp(Vector2 screen)
    {
    }

    /// <summary>The press ended without the pointer letting go (the control was disabled, hidden or made non-interactable).</summary>
    internal virtual void PressCancelled()
    {
    }

    /// <summary>Pressed and released over the control while interactable.</summary>
    internal virtual void HandleClick()
    {
    }

    internal virtual void DrawOverlay(UiDrawList list, RectTransform rect, float groupAlpha, UiRect clip)
    {
    }

    internal void ApplyTint()
    {
        Graphic? g = TargetGraphic;
        if (g == null)
        {
            return;
        }
        g.StateTint = State switch
        {
            SelectionState.Disabled => DisabledColour,
            SelectionState.Pressed => PressedColour,
            SelectionState.Highlighted => HighlightedColour,
            _ => NormalColour,
        };
    }
}
