namespace Quorvale.Engine.Core;

/// <summary>
/// Graphics quality of a host: a level 0..3 (Low, Medium, High, Ultra) that sets MSAA
/// and draw distance in the renderer, shadows and their distance, and vertical sync.
/// Out-of-range values are clamped, never rejected. Until a level is chosen, the level is
/// <see cref="SuggestedLevel"/>: what the host found fits the machine's renderer.
/// </summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<string> Names = new[] { "Low", "Medium", "High", "Ultra" };

    /// <summary>The level for a hardware GPU, and for any renderer not known to be software.</summary>
    public const int HardwareLevel = 2;

    /// <summary>The best level without multisampling: a software rasteriser spends most of a multisampled frame resolving it.</summary>
    public const int SoftwareLevel = 1;

    private int? _level;
    private int _suggested = HardwareLevel;
    private float _shadowDistance = 70f;

    public int Level
    {
        get => _level ?? _suggested;
        set
        {
            int old = Level;
            _level = Math.Clamp(value, 0, Names.Count - 1);
            if (old != _level)
            {
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Whether a level was chosen (by the game, from the player's setting); until then <see cref="Level"/> follows the suggestion.</summary>
    public bool LevelChosen => _level.HasValue;

    /// <summary>The level that fits the machine, set by the host from the renderer it finds (<see cref="LevelForRenderer"/>).</summary>
    public int SuggestedLevel
    {
        get => _suggested;
        set
        {
            int old = Level;
            _suggested = Math.Clamp(value, 0, Names.Count - 1);
            if (old != Level)
            {
                Changed?.Invoke();
            }
        }
    }

    public string LevelName => Names[Level];

    /// <summary>
    /// The level to start at on a renderer of this name (the graphics driver's own): a
    /// software rasteriser gets the best level without multisampling, anything else, an
    /// unknown name included, the hardware level.
    /// </summary>
    public static int LevelForRenderer(string? rendererName) =>
        IsSoftwareRenderer(rendererName) ? SoftwareLevel : HardwareLevel;

    /// <summary>Whether the driver's renderer name is one of the known CPU rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? rendererName)
    {
        if (string.IsNullOrWhiteSpace(rendererName))
        {
            return false;
        }
        foreach (string known in SoftwareRenderers)
        {
            if (rendererName.Contains(known, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static readonly string[] SoftwareRenderers =
    {
        "llvmpipe", "softpipe", "swrast", "Software Rasterizer", "SwiftShader", "lavapipe", "Basic Render Driver", "GDI Generic",
    };

    public bool Shadows { get; set => Set(ref field, value); }

    public float ShadowDistance
    {
        get => _shadowDistance;
        set => Set(ref _shadowDistance, float.IsFinite(value) ? Math.Max(0f, value) : 70f);
    }

    public bool VSync { get; set => Set(ref field, value); }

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
