using Quorvale.Engine.Core;

namespace Quorvale.Game.Platform.Haptics;

/// <summary>
/// The haptics component put on a scene object (the hub's and the menu's): each
/// pattern goes to the host's <see cref="HapticsDevice"/>. It checks no setting;
/// callers decide whether the player wants haptics.
/// </summary>
public sealed class HapticFeedback : Component, IHaptics
{
    public void Selection() => Play(HapticKind.Selection);

    public void LightImpact() => Play(HapticKind.LightImpact);

    public void MediumImpact() => Play(HapticKind.MediumImpact);

    public void Warning() => Play(HapticKind.Warning);

    private void Play(HapticKind kind) => HapticsDevice.For(Host).Play(kind);
}
