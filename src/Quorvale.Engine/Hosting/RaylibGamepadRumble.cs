using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>The first gamepad's motors through the game window; silent when no window is open.</summary>
internal sealed class RaylibGamepadRumble : IRumble
{
    public void Rumble(float leftMotor, float rightMotor, float seconds)
    {
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, leftMotor, rightMotor, seconds);
        }
    }
}
