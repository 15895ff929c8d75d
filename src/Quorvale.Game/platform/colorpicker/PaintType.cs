namespace Quorvale.Game.Platform.ColorPicker;

/// <summary>Which part of a car a picked colour is for; the values are stored and must not change.</summary>
public enum PaintType
{
    Body = 0,
    Rim = 1,

    /// <summary>The brake calipers.</summary>
    Cliper = 2,
    WindowTint = 3,

    /// <summary>The tyre smoke (lower case, as the paint screens have always named it).</summary>
    smoke = 4,
}
