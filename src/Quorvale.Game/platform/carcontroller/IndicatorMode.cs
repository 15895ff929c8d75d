namespace Quorvale.Game.Platform.CarController;

/// <summary>The indicator lamps: off, one side blinking, or all four (hazards; the garage shows cars this way).</summary>
public enum IndicatorMode
{
    Off,
    Left,
    Right,
    All,
}
