namespace Quorvale.Game.Stunts;

/// <summary>The stunt detector's tuning, set per car.</summary>
public sealed class AdvancedStuff
{
    /// <summary>Kept for the car set-ups that carry it; the detector never reads it.</summary>
    public bool autoFindController = true;

    /// <summary>Absolute sideways slip at or above which a wheel counts as sliding.</summary>
    public float slipLimit = 0.3f;
}
