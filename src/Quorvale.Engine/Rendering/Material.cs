using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader, a main colour and named float and colour properties
/// ("_Glossiness", "_Metallic", "_Emission", "_TintColor" and any others content adds).
///
/// A material is a shared object: every renderer that holds it draws with its current
/// values, so a change shows on all of them in the next frame. A renderer's own copy
/// (<see cref="MeshRenderer.Materials"/>) is made with the copy constructor and changes
/// only that renderer. Reading a property never set gives the shader's default, else 0
/// (or white for a colour).
/// </summary>
public sealed class Material
{
    public const string ColourProperty = "_Color";
    public const string GlossinessProperty = "_Glossiness";
    public const string MetallicProperty = "_Metallic";
    public const string TintColourProperty = "_TintColor";

    /// <summary>Glow strength: the surface adds colour × emission colour × this, unaffected by light or shadow.</summary>
    public const string EmissionProperty = "_Emission";

    public const string EmissionColourProperty = "_EmissionColor";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Colour> _colours = new(StringComparer.Ordinal);

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with every property of the source; it shares nothing with it afterwards.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        BlendMode = source.BlendMode;
        DoubleSided = source.DoubleSided;
        foreach ((string key, float value) in source._floats)
        {
            _floats[key] = value;
        }
        foreach ((string key, Colour value) in source._colours)
        {
            _colours[key] = value;
        }
    }

    /// <summary>A lit material of one colour, with glossiness and metallic finish.</summary>
    public static Material CreateLit(Colour colour, float glossiness = 0.5f, float metallic = 0f, string name = "Material")
    {
        var m = new Material(Shader.Lit, name) { Colour = colour };
        m.SetFloat(GlossinessProperty, glossiness);
        m.SetFloat(MetallicProperty, metallic);
        return m;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public MaterialBlendMode BlendMode { get; set; }

    /// <summary>Draws both faces (thin glass, leaves, flags).</summary>
    public bool DoubleSided { get; set; }

    public bool IsTransparent => BlendMode != MaterialBlendMode.Opaque;

    /// <summary>The main colour ("_Color"); its alpha is the opacity of a transparent material.</summary>
    public Colour Colour
    {
        get => GetColour(ColourProperty);
        set => SetColour(ColourProperty, value);
    }

    /// <summary>Bumped on every change, for caches that derive from a material.</summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        if (_floats.TryGetValue(name, out float value))
        {
            return value;
        }
        return Shader.TryGetFloatDefault(name, out value) ? value : 0f;
    }

    public void SetColour(string name, Colour value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colours[name] = value;
        Version++;
    }

    public Colour GetColour(string name)
    {
        if (_colours.TryGetValue(name, out Colour value))
        {
            return value;
        }
        return Shader.TryGetColourDefault(name, out value) ? value : Colour.White;
    }

    /// <summary>True when the material has the property itself or its shader defines it.</summary>
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colours.ContainsKey(name) || Shader.HasProperty(name);

    public override string ToString() => Name;
}
