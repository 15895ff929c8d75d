namespace Quorvale.Game.Platform.Haptics;

/// <summary>One haptic played: its kind and the frame it was asked for in.</summary>
public readonly record struct HapticEvent(HapticKind Kind, long Frame);
