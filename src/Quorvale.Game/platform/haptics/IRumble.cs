/*
 * Lets HapticsDevice drive motors without depending on the window library.
 */
namespace Quorvale.Game.Platform.Haptics;

/// <summary>A gamepad's motors.</summary>
public interface IRumble
{
    void Rumble(float leftMotor, float rightMotor, float seconds);
}
