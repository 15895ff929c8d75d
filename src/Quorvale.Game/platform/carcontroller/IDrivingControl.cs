namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// An on-screen control that adds its part to the driver's input each frame (pedal, steering
/// wheel, joystick, tilt). The <see cref="DrivingControls"/> it is built under hands it the
/// frame; it never joins <see cref="DrivingInput"/> itself.
/// </summary>
public interface IDrivingControl
{
    void Contribute(ref CarControllerInputs inputs, float deltaTime);
}
