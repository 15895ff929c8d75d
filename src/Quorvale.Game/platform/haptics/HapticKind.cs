/*
 * Selects the motor strengths and duration in HapticsDevice.Play, where Warning takes the fallback
 * arm.
 */
namespace Quorvale.Game.Platform.Haptics;

public enum HapticKind
{
    Selection,
    LightImpact,
    MediumImpact,
    Warning,
}
