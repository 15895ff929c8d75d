namespace Quorvale.Engine.UI;

public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Overshoots a little and settles: pop-ups, drawers.</summary>
    BackOut,
}
