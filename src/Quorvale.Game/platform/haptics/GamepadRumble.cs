using Raylib_cs;

namespace Quorvale.Game.Platform.Haptics;

/// <summary>The first gamepad's motors through the game window; silent when no window is open.</summary>
public sealed class GamepadRumble : IRumble
{
    public void Rumble(float leftMotor, float rightMotor, float seconds)
    {
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, leftMotor, rightMotor, seconds);
        }
    }
}
