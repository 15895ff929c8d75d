namespace Quorvale.Game.Gameplay;

/// <summary>The on-screen driving controls, by the stored "SettingCarControll" value.</summary>
public enum MobileControllerType
{
    SteeringWheel = 0,
    TouchScreen = 1,
    Gyro = 2,
    Joystick = 3,
}
