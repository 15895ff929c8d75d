namespace Quorvale.Game.Platform.Haptics;

/// <summary>The feedback patterns the game asks for; how they feel is the device's concern.</summary>
public interface IHaptics
{
    void Selection();

    void LightImpact();

    void MediumImpact();

    void Warning();
}
