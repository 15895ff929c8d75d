using Quorvale.Game.Gameplay;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// The multiplayer scene's control toggles count 0 touch, 1 gyro, 2 wheel, 3 joystick; the
/// settings panel (and the stored choice) counts 0 wheel, 1 touch, 2 gyro, 3 joystick.
/// Every index crosses over here, so a toggle and the stored choice name the same control.
/// </summary>
public static class ControllerTypes
{
    private static readonly MobileControllerType[] SceneOrder =
    {
        MobileControllerType.TouchScreen,
        MobileControllerType.Gyro,
        MobileControllerType.SteeringWheel,
        MobileControllerType.Joystick,
    };

    /// <summary>The control a multiplayer toggle index means; null for any other index.</summary>
    public static MobileControllerType? FromSceneIndex(int index) =>
        index >= 0 && index < SceneOrder.Length ? SceneOrder[index] : null;

    /// <summary>The multiplayer toggle index of a control.</summary>
    public static int ToSceneIndex(MobileControllerType type) => Array.IndexOf(SceneOrder, type);

    /// <summary>The control the stored settings choice means; null for a value no control has.</summary>
    public static MobileControllerType? FromStored(int stored) =>
        Enum.IsDefined((MobileControllerType)stored) ? (MobileControllerType)stored : null;
}
