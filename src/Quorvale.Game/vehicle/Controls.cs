namespace Quorvale.Game.Vehicle;

/// <summary>Who drives a <see cref="VehicleControlInput"/> car: the keyboard, or the on-screen controls (the keyboard driver then stays idle).</summary>
public enum Controls
{
    Keyboard = 0,
    Mobile = 1,
}
