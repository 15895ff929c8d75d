using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Content.Showcase.Demo;

/// <summary>
/// Turns a button into a hold control: <see cref="Pressed"/> runs when the pointer goes
/// down on it and <see cref="Released"/> when it lets go (or the button goes away), as
/// the on-screen pedals and steering need. Clicks still work as clicks.
/// </summary>
public sealed class ButtonHold : Behaviour
{
    private bool _held;

    public Selectable? Target { get; set; }

    public Action? Pressed { get; set; }

    public Action? Released { get; set; }

    protected override void OnFrame()
    {
        bool pressed = Target is { IsPressed: true };
        if (pressed != _held)
        {
            _held = pressed;
            (pressed ? Pressed : Released)?.Invoke();
        }
    }

    protected override void OnDisabled()
    {
        if (_held)
        {
            _held = false;
            Released?.Invoke();
        }
    }
}
