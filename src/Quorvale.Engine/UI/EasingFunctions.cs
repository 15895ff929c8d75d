namespace Quorvale.Engine.UI;

public static class EasingFunctions
{
    /// <summary>Eased progress for a linear progress t in 0..1 (ends exactly at 0 and 1).</summary>
    public static float Apply(this Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return easing switch
        {
            Easing.EaseIn => t * t * t,
            Easing.EaseOut => 1f - MathF.Pow(1f - t, 3f),
            Easing.EaseInOut => t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f),
            Easing.BackOut => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
            _ => t,
        };
    }
}
