namespace Quorvale.Engine.Core;

/// <summary>
/// Graphics quality of a host: a level 0..3 (Low, Medium, High, Ultra) that sets MSAA
/// and draw distance in the renderer, shadows and their distance, and vertical sync.
/// Out-of-range values are clamped, never rejected.
/// </summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<string> Names = new[] { "Low", "Medium", "High", "Ultra" };

    private int _level = 2;
    private float _shadowDistance = 70f;

    public int Level
    {
        get => _level;
        set => Set(ref _level, Math.Clamp(value, 0, Names.Count - 1));
    }

    public string LevelName => Names[_level];

    public bool Shadows { get; set => Set(ref field, value); }

    public float ShadowDistance
    {
        get => _shadowDistance;
        set => Set(ref _shadowDistance, float.IsFinite(value) ? Math.Max(0f, value) : 70f);
    }

    public bool VSync { get; set => Set(ref field, value); }

    /// <summary>Frames a second a shown window is held to while vertical sync is off; zero runs uncapped.</summary>
    public int FrameCap
    {
        get;
        set => Set(ref field, Math.Max(0, value));
    } = 120;

    /// <summary>Raised after any setting changed; the renderer and window re-read them.</summary>
    public event Action? Changed;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed?.Invoke();
        }
    }
}
