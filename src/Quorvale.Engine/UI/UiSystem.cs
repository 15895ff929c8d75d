using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;

namespace Quorvale.Engine.UI;

/// <summary>
/// Lays out, routes input to and draws every live <see cref="Canvas"/> of a host.
/// <para>Each frame, at the top (after input is read): layout, then the pointer and the
/// keyboard. The pointer's target is the top-most graphic that catches the pointer under it
/// (canvases by sort order, then hierarchy order, later on top), skipping subtrees whose
/// canvas group does not block input and whatever a mask clips away; the control that
/// reacts is the nearest one above that graphic, and only if it is interactable. A press
/// and release over the same control is a click. A drag that starts over a scroll list
/// scrolls it (and cancels the press) unless the control pressed keeps drags (sliders,
/// input fields). The keyboard goes to the input field being edited, and to nothing else
/// meanwhile (<see cref="InputState.CaptureKeyboard"/>); otherwise Escape runs the
/// <see cref="Back"/> handlers, the game's one back action.</para>
/// <para>In the render phase, after the 3D renderer: layout again (so this frame's changes
/// show), then the draw list, handed to the <see cref="Backend"/>.</para>
/// </summary>
public sealed class UiSystem : IHostSystem, IDisposable
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<(RectTransform Rect, bool Overlay)> _order = new();
    private readonly Stack<List<RectTransform>> _listPool = new();
    private readonly UiDrawList _drawList = new();
    private IUiBackend _backend = new NullUiBackend();
    private long _serial;
    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollList? _scroll;
    private bool _pointerDown;
    private bool _scrolling;
    private Vector2 _pressPosition;
    private InputField? _focused;
    private double _now;

    public int Order => IHostSystem.UiOrder;

    /// <summary>The host's UI system, made (headless, 1920x1080) and added on first use.</summary>
    public static UiSystem For(Host host)
    {
        UiSystem? ui = host.GetSystem<UiSystem>();
        if (ui == null)
        {
            ui = new UiSystem();
            host.AddSystem(ui);
        }
        return ui;
    }

    /// <summary>The screen drawn to; replacing it disposes the previous one.</summary>
    public IUiBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, _backend))
            {
                _backend.Dispose();
                _backend = value;
            }
        }
    }

    /// <summary>The screen size in pixels; settable on the headless screen only.</summary>
    public Vector2 ScreenSize
    {
        get => _backend.ScreenSize;
        set
        {
            if (_backend is not NullUiBackend headless)
            {
                throw new InvalidOperationException("the window decides the screen size; only the headless screen can be resized");
            }
            headless.ScreenSize = value;
        }
    }

    /// <summary>Runs when Escape is pressed and no input field is being edited.</summary>
    public UiEvent Back { get; } = new();

    /// <summary>Pixels the pointer must move after a press before a drag scrolls a list.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The commands of the last drawn frame.</summary>
    public UiDrawList DrawList => _drawList;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public InputField? FocusedField => _focused;

    public Selectable? Hovered => _hovered;

    public Selectable? Pressed => _pressed;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableSerial = ++_serial;
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    void IHostSystem.BeginFrame(Host host)
    {
        _now = host.Time.UnscaledTimeAsDouble;
        Layout();
        ProcessPointer(host.Input, host.Time.UnscaledDeltaTime);
        ProcessKeyboard(host.Input);
    }

    void IHostSystem.Render(Host host)
    {
        _now = host.Time.UnscaledTimeAsDouble;
        Layout();
        BuildDrawList();
        _backend.Draw(_drawList);
    }

    public void Dispose() => _backend.Dispose();

    // ---- layout ----

    /// <summary>Lays out every canvas now (the frame does this itself; tests call it to read rectangles early).</summary>
    public void Layout()
    {
        Vector2 screen = _backend.ScreenSize;
        _order.Clear();
        _sorted.Clear();
        foreach (Canvas c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.Object.Transform.Parent?.Object.GetComponentInParent<Canvas>() == null)
            {
                _sorted.Add(c);
            }
        }
        _sorted.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        var screenRect = new UiRect(0f, 0f, screen.X, screen.Y);
        foreach (Canvas canvas in _sorted)
        {
            float scale = canvas.ComputeScale(screen);
            canvas.ScaleFactor = scale;
            RectTransform root = canvas.RectTransform;
            root.LocalRect = new UiRect(0f, 0f, screen.X / scale, screen.Y / scale);
            root.ScaleX = scale;
            root.ScaleY = scale;
            root.OriginX = 0f;
            root.OriginY = 0f;
            root.ScreenRect = screenRect;
            Visit(root, canvas, 1f, true, true, screenRect);
        }
    }

    private void Visit(RectTransform rt, Canvas canvas, float alpha, bool interactable, bool blocks, UiRect clip)
    {
        CanvasGroup? group = null;
        RectMask? mask = null;
        Selectable? overlay = null;
        LayoutGroup? layout = null;
        IReadOnlyList<Component> own = rt.Object.Components;
        // Indexed rather than foreach: the interface's enumerator is a garbage object every frame.
        for (int ci = 0; ci < own.Count; ci++)
        {
            Component c = own[ci];
            switch (c)
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    group ??= g;
                    break;
                case RectMask m when m.Enabled && !m.IsDestroyed:
                    mask ??= m;
                    break;
                case Selectable s when s.HasOverlay && s.Enabled:
                    overlay ??= s;
                    break;
                case LayoutGroup l when l.Enabled && !l.IsDestroyed:
                    layout ??= l;
                    break;
            }
        }
        if (group != null)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
            blocks = group.IgnoreParentGroups ? group.BlocksInput : blocks && group.BlocksInput;
        }
        rt.Alpha = alpha;
        rt.GroupInteractable = interactable;
        rt.GroupBlocksInput = blocks;
        rt.ClipRect = clip;
        rt.Canvas = canvas;
        _order.Add((rt, false));
        UiRect childClip = mask != null ? clip.Intersect(rt.ScreenRect) : clip;

        List<RectTransform> children = Rent();
        List<RectTransform> laid = Rent();
        foreach (Transform t in rt.Transform.Children)
        {
            SceneObject o = t.Object;
            if (!o.ActiveSelf || o.IsPendingDestroy || o.IsDestroyed)
            {
                continue;
            }
            RectTransform? child = o.GetComponent<RectTransform>();
            if (child == null)
            {
                continue;
            }
            Canvas? nested = o.GetComponent<Canvas>();
            if (nested != null && !nested.Enabled)
            {
                continue;
            }
            children.Add(child);
            LayoutElement? e = o.GetComponent<LayoutElement>();
            if (layout != null && e is not { Enabled: true, IgnoreLayout: true })
            {
                laid.Add(child);
            }
        }
        Vector2 size = rt.Size;
        foreach (RectTransform child in children)
        {
            FitToContent(child, size);
            child.LocalRect = child.ComputeAnchoredRect(size);
        }
        layout?.Arrange(size, laid);
        foreach (RectTransform child in children)
        {
            if (child.ScrollOwner is { } owner && owner.IsActiveAndEnabled)
            {
                child.LocalRect = owner.Scrolled(child.LocalRect, size);
            }
            child.ComputeScreen(rt.ScaleX, rt.ScaleY, rt.OriginX, rt.OriginY);
            Visit(child, canvas, alpha, interactable, blocks, childClip);
        }
        Return(children);
        Return(laid);
        if (overlay != null)
        {
            _order.Add((rt, true));
        }
    }

    /// <summary>An element whose own group resizes to its content gets its size delta set to fit.</summary>
    private static void FitToContent(RectTransform rt, Vector2 parentSize)
    {
        LayoutGroup? group = LayoutGroup.ActiveGroup(rt);
        if (group is not { ResizeToContent: true })
        {
            return;
        }
        UiRect anchored = rt.ComputeAnchoredRect(parentSize);
        Vector2 content = group.ContentSize(anchored.Size, LayoutGroup.LayoutChildren(rt));
        Vector2 span = (rt.AnchorMax - rt.AnchorMin) * parentSize;
        (bool w, bool h) = group.FitAxes;
        rt.SizeDelta = new Vector2(w ? content.X - span.X : rt.SizeDelta.X, h ? content.Y - span.Y : rt.SizeDelta.Y);
    }

    private List<RectTransform> Rent() => _listPool.Count > 0 ? _listPool.Pop() : new List<RectTransform>();

    private void Return(List<RectTransform> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    // ---- drawing ----

    private void BuildDrawList()
    {
        _drawList.Clear();
        foreach ((RectTransform rt, bool overlay) in _order)
        {
            if (overlay)
            {
                IReadOnlyList<Component> drawn = rt.Object.Components;
                // Indexed rather than foreach: the interface's enumerator is a garbage object every frame.
                for (int ci = 0; ci < drawn.Count; ci++)
                {
                    Component c = drawn[ci];
                    if (c is Selectable { HasOverlay: true } s && s.IsActiveAndEnabled)
                    {
                        s.DrawOverlay(_drawList, rt, rt.Alpha, rt.ClipRect);
                    }
                }
                continue;
            }
            IReadOnlyList<Component> components = rt.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.Enabled)
                {
                    s.ApplyTint();
                }
            }
            if (rt.Alpha <= 0f)
            {
                continue;
            }
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    g.Populate(_drawList, rt, rt.Alpha, rt.ClipRect);
                }
            }
        }
    }

    // ---- input ----

    /// <summary>The element of the top-most graphic catching the pointer at a screen point, as last laid out.</summary>
    public RectTransform? HitTest(Vector2 screen)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            (RectTransform rt, bool overlay) = _order[i];
            if (overlay || !rt.GroupBlocksInput || !rt.ScreenRect.Contains(screen) || !rt.ClipRect.Contains(screen))
            {
                continue;
            }
            IReadOnlyList<Component> candidates = rt.Object.Components;
            // Indexed rather than foreach: the interface's enumerator is a garbage object every frame.
            for (int ci = 0; ci < candidates.Count; ci++)
            {
                Component c = candidates[ci];
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled)
                {
                    return rt;
                }
            }
        }
        return null;
    }

    /// <summary>The control that would react to the pointer at a screen point (interactable or not).</summary>
    public Selectable? SelectableAt(Vector2 screen)
    {
        RectTransform? hit = HitTest(screen);
        return hit == null ? null : Above<Selectable>(hit);
    }

    private static T? Above<T>(RectTransform hit) where T : Behaviour
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> parts = t.Object.Components;
            // Indexed rather than foreach: the interface's enumerator is a garbage object every frame.
            for (int ci = 0; ci < parts.Count; ci++)
            {
                Component c = parts[ci];
                if (c is T b && b.IsActiveAndEnabled)
                {
                    return b;
                }
            }
            if (t.Object.GetComponent<Canvas>() != null && t.Parent?.Object.GetComponentInParent<Canvas>() == null)
            {
                break; // the root canvas ends the search
            }
        }
        return null;
    }

    private void ProcessPointer(InputState input, float dt)
    {
        if (_pressed is { IsActiveAndEnabled: false })
        {
            CancelPress();
        }
        if (_scroll is { IsActiveAndEnabled: false })
        {
            _scroll = null;
            _scrolling = false;
        }
        if (_focused is { IsActiveAndEnabled: false })
        {
            ClearFocus();
        }
        Vector2 p = input.MousePosition;
        RectTransform? hit = HitTest(p);
        Selectable? over = hit == null ? null : Above<Selectable>(hit);
        if (!ReferenceEquals(over, _hovered))
        {
            if (_hovered != null)
            {
                _hovered.IsHovered = false;
            }
            _hovered = over;
        }
        if (over != null)
        {
            over.IsHovered = true;
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            if (_pointerDown)
            {
                // Let go and pressed again within one frame: the first press still ends as a click.
                PointerReleased(p, over);
            }
            _pointerDown = true;
            _pressPosition = p;
            _scrolling = false;
            _pressed = over != null && over.IsInteractable() ? over : null;
            _scroll = hit == null ? null : Above<ScrollList>(hit);
            if (_scroll != null && !_scroll.RectTransform.GroupInteractable)
            {
                _scroll = null;
            }
            if (_focused != null && !ReferenceEquals(_pressed, _focused))
            {
                ClearFocus();
            }
            if (_pressed != null)
            {
                _pressed.IsPressed = true;
                if (_pressed is InputField field)
                {
                    SetFocus(field);
                }
                _pressed.PointerDown(p, this);
            }
        }
        else if (_pointerDown && input.GetMouseButton(MouseButton.Left))
        {
            if (_pressed != null && !_pressed.IsInteractable())
            {
                CancelPress();
            }
            if (_pressed is { CapturesDrag: true })
            {
                _pressed.PointerDrag(p);
            }
            else if (_scrolling)
            {
                _scroll?.Drag(p, dt);
            }
            else if (_scroll != null && Vector2.Distance(p, _pressPosition) >= DragThreshold)
            {
                _scrolling = true;
                CancelPress();
                _scroll.BeginDrag(_pressPosition);
                _scroll.Drag(p, dt);
            }
        }

        // Pressed and let go within one frame comes through as both, and clicks like a longer press.
        if (input.GetMouseButtonUp(MouseButton.Left) && _pointerDown)
        {
            PointerReleased(p, over);
        }

        if (input.ScrollDelta != 0f)
        {
            ScrollList? list = hit == null ? null : Above<ScrollList>(hit);
            list ??= ScrollListAt(p);
            list?.Wheel(input.ScrollDelta);
        }
    }

    private void PointerReleased(Vector2 p, Selectable? over)
    {
        Selectable? pressed = _pressed;
        if (pressed != null)
        {
            pressed.IsPressed = false;
            pressed.PointerUp(p);
            if (ReferenceEquals(over, pressed) && pressed.IsInteractable())
            {
                pressed.HandleClick();
            }
        }
        if (_scrolling)
        {
            _scroll?.EndDrag();
        }
        _pressed = null;
        _scroll = null;
        _scrolling = false;
        _pointerDown = false;
    }

    private ScrollList? ScrollListAt(Vector2 p)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            (RectTransform rt, bool overlay) = _order[i];
            if (!overlay && rt.GroupBlocksInput && rt.ContainsScreenPoint(p) && rt.GetComponent<ScrollList>() is { IsActiveAndEnabled: true } list)
            {
                return list;
            }
        }
        return null;
    }

    private void CancelPress()
    {
        if (_pressed != null)
        {
            Selectable cancelled = _pressed;
            cancelled.IsPressed = false;
            _pressed = null;
            cancelled.PressCancelled();
        }
    }

    private void ProcessKeyboard(InputState input)
    {
        if (_focused != null)
        {
            if (!_focused.IsInteractable() || !_focused.ProcessKeyboard(input, this, _now))
            {
                ClearFocus();
            }
            return; // the field being edited has the keyboard, Escape included
        }
        if (input.GetKeyDown(Key.Escape))
        {
            Back.Invoke();
        }
    }

    internal void SetFocus(InputField field)
    {
        if (ReferenceEquals(_focused, field))
        {
            return;
        }
        ClearFocus();
        _focused = field;
        field.Host.Input.CaptureKeyboard();
        field.Focused(_now);
    }

    /// <summary>Ends the edit of the focused field (or only of <paramref name="field"/> when given).</summary>
    internal void ClearFocus(InputField? field = null)
    {
        if (_focused == null || (field != null && !ReferenceEquals(field, _focused)))
        {
            return;
        }
        InputField old = _focused;
        _focused = null;
        old.Host.Input.ReleaseKeyboard();
        old.Unfocused();
    }
}
