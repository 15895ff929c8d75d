namespace Quorvale.Engine.Input;

/// <summary>Fills the raw state of the coming frame; the window's devices or a script.</summary>
public interface IInputSource
{
    void Poll(long frame, InputFrame into);
}
