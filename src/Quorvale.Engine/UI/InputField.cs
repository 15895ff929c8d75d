using System.Numerics;
using System.Text;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;

namespace Quorvale.Engine.UI;

/// <summary>
/// A one-line text entry. Clicking it starts editing (the keyboard then drives it and
/// Escape leaves it instead of going back); clicking elsewhere, Enter or Escape ends the
/// edit and runs the end-edit handlers with the text. While editing: typing inserts at the
/// caret (replacing a selection), Backspace and Delete remove, arrows, Home and End move
/// (with Shift to select), Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste.
/// The text never exceeds <see cref="CharacterLimit"/> and holds only what the
/// <see cref="ContentType"/> allows; value-changed handlers run on every change, from
/// the keyboard or from code.
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string _text = "";
    private int _limit;
    private int _caret;
    private int _anchor;
    private Text? _textComponent;
    private Key _repeatKey;
    private double _repeatAt;
    private double _focusTime;
    private double _now;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter was pressed (runs before the end-edit handlers).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Largest number of characters; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>The text element that shows the value (it is set to one line, no wrapping).</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                value.Wrap = false;
                value.ClipToRect = true;
            }
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty ("Enter name...").</summary>
    public Graphic? Placeholder { get; set; }

    public Colour CaretColour { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Colour SelectionColour { get; set; } = new(0.25f, 0.5f, 1f, 0.4f);

    public float CaretWidth { get; set; } = 2f;

    public bool IsFocused { get; private set; }

    public int CaretPosition => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionLength => Math.Abs(_caret - _anchor);

    public string SelectedText => _text.Substring(SelectionStart, SelectionLength);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing from code, with the caret at the end.</summary>
    public void Focus()
    {
        if (!IsInteractable())
        {
            return;
        }
        UiSystem.For(Host).SetFocus(this);
        MoveCaret(_text.Length);
    }

    /// <summary>Ends editing from code (the end-edit handlers run).</summary>
    public void EndEdit() => Host.GetSystem<UiSystem>()?.ClearFocus(this);

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    /// <summary>Moves the caret, collapsing any selection.</summary>
    public void MoveCaret(int position)
    {
        _caret = Math.Clamp(position, 0, _text.Length);
        _anchor = _caret;
    }

    internal override bool CapturesDrag => true;

    internal override bool HasOverlay => true;

    internal void Focused(double now)
    {
        IsFocused = true;
        _focusTime = now;
        _now = now;
        _repeatKey = Key.None;
    }

    /// <summary>Ends the edit; the UI system calls this when focus moves away.</summary>
    internal void Unfocused()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    internal override void PointerDown(Vector2 screen, UiSystem ui)
    {
        int at = IndexAt(screen);
        _caret = at;
        _anchor = at;
    }

    internal override void PointerDrag(Vector2 screen) => _caret = IndexAt(screen);

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Host.GetSystem<UiSystem>()?.ClearFocus(this);
    }

    /// <summary>One frame of keyboard editing; returns false when the edit ended. The field has the keyboard, so it reads past the capture.</summary>
    internal bool ProcessKeyboard(InputState input, UiSystem ui, double now)
    {
        _now = now;
        bool ctrl = input.GetKeyIgnoringCapture(Key.LeftControl) || input.GetKeyIgnoringCapture(Key.RightControl);
        bool shift = input.GetKeyIgnoringCapture(Key.LeftShift) || input.GetKeyIgnoringCapture(Key.RightShift);
        // What was typed this frame goes in before Enter or Escape is looked at: a quick
        // typist's last letter and the Enter after it often arrive within one frame.
        if (!ctrl && input.InputString.Length > 0)
        {
            Insert(input.InputString);
        }
        if (input.GetKeyDownIgnoringCapture(Key.Escape))
        {
            return false;
        }
        if (input.GetKeyDownIgnoringCapture(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            return false;
        }
        if (ctrl)
        {
            if (input.GetKeyDownIgnoringCapture(Key.A))
            {
                SelectAll();
            }
            else if (input.GetKeyDownIgnoringCapture(Key.C) && SelectionLength > 0 && ContentType != InputContentType.Password)
            {
                ui.Backend.SetClipboard(SelectedText);
            }
            else if (input.GetKeyDownIgnoringCapture(Key.X) && SelectionLength > 0 && ContentType != InputContentType.Password)
            {
                ui.Backend.SetClipboard(SelectedText);
                Insert("");
            }
            else if (input.GetKeyDownIgnoringCapture(Key.V))
            {
                Insert(ui.Backend.GetClipboard());
            }
        }
        foreach (Key key in EditKeys)
        {
            if (Repeats(input, key, now))
            {
                Edit(key, shift, ctrl);
            }
        }
        return true;
    }

    private static readonly Key[] EditKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End };

    private bool Repeats(InputState input, Key key, double now)
    {
        if (input.GetKeyDownIgnoringCapture(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey == key && input.GetKeyIgnoringCapture(key) && now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            return true;
        }
        if (_repeatKey == key && !input.GetKeyIgnoringCapture(key))
        {
            _repeatKey = Key.None;
        }
        return false;
    }

    private void Edit(Key key, bool shift, bool ctrl)
    {
        switch (key)
        {
            case Key.Backspace:
                if (SelectionLength == 0 && _caret > 0)
                {
                    _anchor = ctrl ? WordStart(_caret) : _caret - 1;
                }
                Insert("");
                break;
            case Key.Delete:
                if (SelectionLength == 0 && _caret < _text.Length)
                {
                    _anchor = _caret + 1;
                }
                Insert("");
                break;
            case Key.Left:
                Move(SelectionLength > 0 && !shift ? SelectionStart : ctrl ? WordStart(_caret) : _caret - 1, shift);
                break;
            case Key.Right:
                Move(SelectionLength > 0 && !shift ? SelectionStart + SelectionLength : _caret + 1, shift);
                break;
            case Key.Home:
                Move(0, shift);
                break;
            case Key.End:
                Move(_text.Length, shift);
                break;
        }
        _focusTime = _now; // the caret shows solid right after any edit
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend)
        {
            _anchor = _caret;
        }
    }

    private int WordStart(int from)
    {
        int i = from;
        while (i > 0 && _text[i - 1] == ' ')
        {
            i--;
        }
        while (i > 0 && _text[i - 1] != ' ')
        {
            i--;
        }
        return i;
    }

    /// <summary>Replaces the selection with text (filtered and cut to the limit) and puts the caret after it.</summary>
    private void Insert(string typed)
    {
        string allowed = Filter(typed, _text.Remove(SelectionStart, SelectionLength), SelectionStart);
        int start = SelectionStart;
        string without = _text.Remove(start, SelectionLength);
        if (_limit > 0)
        {
            int room = Math.Max(0, _limit - without.Length);
            if (allowed.Length > room)
            {
                allowed = allowed[..room];
            }
        }
        string next = without.Insert(start, allowed);
        _caret = start + allowed.Length;
        _anchor = _caret;
        _focusTime = _now;
        if (next != _text)
        {
            _text = next;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    private string Filter(string typed, string rest, int at)
    {
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (char.IsControl(c))
            {
                if (c is '\n' or '\r' or '\t' && ContentType is InputContentType.Standard or InputContentType.Password)
                {
                    sb.Append(' '); // pasted lines become one line
                }
                continue;
            }
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at + sb.Length == 0 && !rest.Contains('-')),
                InputContentType.DecimalNumber => char.IsAsciiDigit(c)
                    || (c == '-' && at + sb.Length == 0 && !rest.Contains('-'))
                    || (c == '.' && !rest.Contains('.') && !sb.ToString().Contains('.')),
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                _ => true,
            };
            if (ok)
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private void SetText(string? value, bool notify)
    {
        string next = Filter(value ?? "", "", 0);
        if (_limit > 0 && next.Length > _limit)
        {
            next = next[.._limit];
        }
        bool changed = next != _text;
        _text = next;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        if (!IsFocused)
        {
            _caret = _text.Length;
            _anchor = _caret;
        }
        Refresh();
        if (changed && notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private string Display => ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;

    private void Refresh()
    {
        if (_textComponent != null)
        {
            _textComponent.Value = Display;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    private float CaretX(int index)
    {
        Text? t = _textComponent;
        return t == null ? 0f : t.ResolvedFont.Measure(Display.AsSpan(0, Math.Min(index, Display.Length)), t.FontSize);
    }

    private int IndexAt(Vector2 screen)
    {
        Text? t = _textComponent;
        if (t == null)
        {
            return _text.Length;
        }
        RectTransform rt = t.RectTransform;
        float x = rt.ScreenToLocal(screen).X + t.ScrollX - AlignOffset(t, rt);
        string display = Display;
        float pos = 0f;
        for (int i = 0; i < display.Length; i++)
        {
            float adv = t.ResolvedFont.Advance(display[i], t.FontSize);
            if (x < pos + (adv * 0.5f))
            {
                return i;
            }
            pos += adv;
        }
        return display.Length;
    }

    private static float AlignOffset(Text t, RectTransform rt)
    {
        float width = t.ResolvedFont.Measure(t.Value, t.FontSize);
        return MathF.Max(0f, rt.Size.X - width) * t.Alignment.Horizontal();
    }

    internal override void DrawOverlay(UiDrawList list, RectTransform rect, float groupAlpha, UiRect clip)
    {
        Text? t = _textComponent;
        if (!IsFocused || t == null || !t.IsActiveAndEnabled)
        {
            return;
        }
        RectTransform rt = t.RectTransform;
        float width = rt.Size.X;
        float caretX = CaretX(_caret);
        // Keep the caret in view by scrolling the text under the field.
        if (caretX - t.ScrollX > width - CaretWidth)
        {
            t.ScrollX = caretX - width + CaretWidth;
        }
        else if (caretX - t.ScrollX < 0f)
        {
            t.ScrollX = caretX;
        }
        if (CaretX(_text.Length) <= width)
        {
            t.ScrollX = 0f;
        }
        float align = AlignOffset(t, rt);
        float lineTop = (rt.Size.Y - t.FontSize) * t.Alignment.Vertical();
        UiRect textClip = clip.Intersect(rt.ScreenRect.Inset(-CaretWidth, 0f, -CaretWidth, 0f));
        if (SelectionLength > 0)
        {
            float x0 = CaretX(SelectionStart) - t.ScrollX + align;
            float x1 = CaretX(SelectionStart + SelectionLength) - t.ScrollX + align;
            Vector2 a = rt.LocalToScreen(new Vector2(x0, lineTop));
            Vector2 b = rt.LocalToScreen(new Vector2(x1, lineTop + t.FontSize));
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = UiRect.FromMinMax(a, b), Colour = SelectionColour with { A = SelectionColour.A * groupAlpha }, Clip = textClip, Element = rect });
        }
        // Blink: on for half a period, off for half, starting on at focus and after each edit.
        bool on = ((_now - _focusTime) % 1.06) < 0.53;
        if (on)
        {
            Vector2 a = rt.LocalToScreen(new Vector2(caretX - t.ScrollX + align, lineTop));
            Vector2 b = rt.LocalToScreen(new Vector2(caretX - t.ScrollX + align + CaretWidth, lineTop + t.FontSize));
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = UiRect.FromMinMax(a, b), Colour = CaretColour with { A = CaretColour.A * groupAlpha }, Clip = textClip, Element = rect });
        }
    }
}
