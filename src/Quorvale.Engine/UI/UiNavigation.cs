using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;

namespace Quorvale.Engine.UI;

/// <summary>
/// Moves a focus between the controls of navigable canvases (<see cref="Canvas.Navigable"/>)
/// without a pointer: a gamepad's d-pad or left stick, or the arrow keys and Tab, step to the
/// nearest reachable control in that direction; South (A), Enter or Space presses it; a
/// focused slider moves with left and right. The focus is drawn as a ring so the player sees
/// where they are. Only controls the pointer could reach count (on top, interactable), so a
/// covered page never takes the focus; with no such control the keys are left alone (a
/// driving scene's arrows keep driving). The pointer's use clears the ring.
/// </summary>
public sealed class UiNavigation
{
    // White reads on every button colour the menus use (blue, green, orange, red, slate).
    public static readonly Colour RingColour = Colour.White;

    private const float StickThreshold = 0.6f;
    private Vector2 _lastStick;
    private Vector2 _lastMouse;

    public Selectable? Focused { get; private set; }

    /// <summary>Whether the ring is drawn (focus came from keys or a gamepad, not the pointer).</summary>
    public bool Visible { get; private set; }

    /// <summary>Whether any control of a navigable canvas is reachable now (a menu is up).</summary>
    internal bool HasCandidates(UiSystem ui) => Candidates(ui).Count > 0;

    internal void Process(UiSystem ui, InputState input)
    {
        if (Focused is { } f && (!f.IsActiveAndEnabled || !Reachable(ui, f)))
        {
            Focused = null;
        }
        if (input.MousePosition != _lastMouse)
        {
            _lastMouse = input.MousePosition;
            Visible = false;
        }
        Vector2 step = Direction(input);
        bool press = input.GetGamepadButtonDown(GamepadButton.South)
            || (input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt))
            || (Visible && input.GetKeyDown(Key.Space));
        if (step == Vector2.Zero && !press)
        {
            return;
        }
        List<Selectable> candidates = Candidates(ui);
        if (candidates.Count == 0)
        {
            return;
        }
        if (Focused == null || !candidates.Contains(Focused))
        {
            Focused = candidates.OrderBy(c => c.RectTransform.ScreenRect.Y).ThenBy(c => c.RectTransform.ScreenRect.X).First();
            Visible = true;
            return; // the first key shows where the focus is; the next one moves or presses
        }
        Visible = true;
        if (press)
        {
            Focused.HandleClick();
            return;
        }
        if (Focused is Slider slider && step.X != 0f)
        {
            float range = slider.MaxValue - slider.MinValue;
            slider.Value += MathF.Sign(step.X) * (slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f);
            return;
        }
        Selectable? next = Nearest(Focused, candidates, step);
        if (next != null)
        {
            Focused = next;
        }
    }

    internal void Draw(UiDrawList list)
    {
        if (!Visible || Focused is not { IsActiveAndEnabled: true } f)
        {
            return;
        }
        UiRect r = f.RectTransform.ScreenRect;
        float pad = 4f;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Border,
            Rect = new UiRect(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad)),
            Colour = RingColour,
            Radius = MathF.Min(16f, r.Height * 0.25f),
            LineWidth = 5f,
            Clip = new UiRect(-1e6f, -1e6f, 2e6f, 2e6f),
            Element = f.RectTransform,
        });
    }

    private Vector2 Direction(InputState input)
    {
        Vector2 stick = input.LeftStick;
        Vector2 edge = Vector2.Zero;
        if (MathF.Abs(stick.X) > StickThreshold && MathF.Abs(_lastStick.X) <= StickThreshold)
        {
            edge.X = MathF.Sign(stick.X);
        }
        if (MathF.Abs(stick.Y) > StickThreshold && MathF.Abs(_lastStick.Y) <= StickThreshold)
        {
            edge.Y = MathF.Sign(stick.Y);
        }
        _lastStick = stick;
        if (input.GetGamepadButtonDown(GamepadButton.DpadLeft) || input.GetKeyDown(Key.Left))
        {
            return new Vector2(-1f, 0f);
        }
        if (input.GetGamepadButtonDown(GamepadButton.DpadRight) || input.GetKeyDown(Key.Right))
        {
            return new Vector2(1f, 0f);
        }
        if (input.GetGamepadButtonDown(GamepadButton.DpadUp) || input.GetKeyDown(Key.Up) || (input.GetKeyDown(Key.Tab) && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift))))
        {
            return new Vector2(0f, -1f);
        }
        if (input.GetGamepadButtonDown(GamepadButton.DpadDown) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Tab))
        {
            return new Vector2(0f, 1f);
        }
        return edge;
    }

    private static List<Selectable> Candidates(UiSystem ui)
    {
        var list = new List<Selectable>();
        foreach (Canvas canvas in ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.Navigable)
            {
                continue;
            }
            foreach (Selectable s in canvas.Object.GetComponentsInChildren<Selectable>())
            {
                if (s is not InputField && Reachable(ui, s))
                {
                    list.Add(s);
                }
            }
        }
        return list;
    }

    private static bool Reachable(UiSystem ui, Selectable s) =>
        s.IsInteractable() && s.RectTransform.ScreenRect.Width > 0f && ReferenceEquals(ui.SelectableAt(s.RectTransform.ScreenRect.Center), s);

    /// <summary>The control whose centre lies most nearly in the direction, nearer ones first.</summary>
    private static Selectable? Nearest(Selectable from, List<Selectable> candidates, Vector2 direction)
    {
        Vector2 origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable c in candidates)
        {
            if (ReferenceEquals(c, from))
            {
                continue;
            }
            Vector2 d = c.RectTransform.ScreenRect.Center - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
