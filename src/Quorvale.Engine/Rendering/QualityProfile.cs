namespace Quorvale.Engine.Rendering;

/// <summary>
/// What a quality level means to the renderer. Shadows on or off and their distance come
/// from the quality settings themselves; the level picks the rest.
/// </summary>
public readonly record struct QualityProfile(int MsaaSamples, float DrawDistanceScale, int ShadowMapSize)
{
    /// <summary>Levels 0..3 (Low, Medium, High, Ultra).</summary>
    public static QualityProfile ForLevel(int level) => Math.Clamp(level, 0, 3) switch
    {
        0 => new QualityProfile(0, 0.75f, 1024),
        1 => new QualityProfile(0, 0.9f, 1024),
        2 => new QualityProfile(2, 1f, 1024),
        _ => new QualityProfile(4, 1f, 2048),
    };
}
