namespace Quorvale.Game.Content.City;

/// <summary>What a traffic signal shows, top lens to bottom.</summary>
public enum SignalColour
{
    Red,
    Amber,
    Green,
}
