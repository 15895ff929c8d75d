namespace Quorvale.Engine.Hosting;

/// <summary>A gamepad's motors; a host with a window hands one out (<see cref="Host.Rumble"/>).</summary>
public interface IRumble
{
    void Rumble(float leftMotor, float rightMotor, float seconds);
}
