using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// The lighting program a material is drawn with and the defaults of its named
/// properties. The engine has one lit program; the kinds here are ways of using it
/// (lit, unlit, particles), so a material never names GPU code.
/// </summary>
public sealed class Shader
{
    private readonly Dictionary<string, float> _floatDefaults;
    private readonly Dictionary<string, Colour> _colourDefaults;

    private Shader(string name, ShaderLighting lighting, Dictionary<string, float> floats, Dictionary<string, Colour> colours)
    {
        Name = name;
        Lighting = lighting;
        _floatDefaults = floats;
        _colourDefaults = colours;
    }

    /// <summary>Sun, ambient, specular from glossiness and metallic, emission, shadows and fog.</summary>
    public static Shader Lit { get; } = new(
        "Quorvale/Lit",
        ShaderLighting.Lit,
        new Dictionary<string, float>
        {
            [Material.GlossinessProperty] = 0.5f,
            [Material.MetallicProperty] = 0f,
            [Material.EmissionProperty] = 0f,
        },
        new Dictionary<string, Colour>
        {
            [Material.ColourProperty] = Colour.White,
            [Material.EmissionColourProperty] = Colour.White,
        });

    /// <summary>Colour (and emission) only, with fog: skies, markers, lamps seen from afar.</summary>
    public static Shader Unlit { get; } = new(
        "Quorvale/Unlit",
        ShaderLighting.Unlit,
        new Dictionary<string, float> { [Material.EmissionProperty] = 0f },
        new Dictionary<string, Colour>
        {
            [Material.ColourProperty] = Colour.White,
            [Material.EmissionColourProperty] = Colour.White,
        });

    /// <summary>
    /// Particle billboards: each particle's colour times twice the "_TintColor" property, so
    /// the default mid-grey tint (0.5, 0.5, 0.5, 0.5) leaves particle colours as they are.
    /// </summary>
    public static Shader Particles { get; } = new(
        "Quorvale/Particles",
        ShaderLighting.Particles,
        new Dictionary<string, float>(),
        new Dictionary<string, Colour>
        {
            [Material.ColourProperty] = Colour.White,
            [Material.TintColourProperty] = new Colour(0.5f, 0.5f, 0.5f, 0.5f),
        });

    public static IReadOnlyList<Shader> All { get; } = new[] { Lit, Unlit, Particles };

    public string Name { get; }

    public ShaderLighting Lighting { get; }

    /// <summary>The shader with this name, or null.</summary>
    public static Shader? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    public bool HasProperty(string name) => _floatDefaults.ContainsKey(name) || _colourDefaults.ContainsKey(name);

    internal bool TryGetFloatDefault(string name, out float value) => _floatDefaults.TryGetValue(name, out value);

    internal bool TryGetColourDefault(string name, out Colour value) => _colourDefaults.TryGetValue(name, out value);

    public override string ToString() => Name;
}
