/*
 * Empties the caller's frame of held and pressed inputs, wheel and text, so nothing from an
 * earlier poll stays in it.
 */
namespace Quorvale.Engine.Input;

/// <summary>Nothing pressed, ever.</summary>
public sealed class NoInputSource : IInputSource
{
    public void Poll(long frame, InputFrame into)
    {
        into.KeysHeld.Clear();
        into.KeysPressed.Clear();
        into.MouseHeld.Clear();
        into.MousePressed.Clear();
        into.GamepadHeld.Clear();
        into.Wheel = 0f;
        into.Typed = "";
    }
}
