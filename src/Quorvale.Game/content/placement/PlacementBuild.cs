using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// What a kind's builder works on: the posed scene object, its placed data, and
/// materials and meshes shared by every object of one build (so a city of grey blocks
/// has one grey material and the renderer can batch it).
/// </summary>
public sealed class PlacementBuild
{
    private readonly Shared _shared;

    internal PlacementBuild(SceneObject obj, PlacedObject placed, Shared shared)
    {
        Object = obj;
        Placed = placed;
        _shared = shared;
    }

    public SceneObject Object { get; }

    public PlacedObject Placed { get; }

    /// <summary>A lit material of this colour, shared within the build.</summary>
    public Material Lit(Colour colour, float glossiness = 0.2f) => _shared.MaterialFor(Shader.Lit, colour, glossiness, MaterialBlendMode.Opaque);

    /// <summary>A see-through lit material (the colour's alpha decides how much), shared within the build.</summary>
    public Material SeeThrough(Colour colour, float glossiness = 0.6f) => _shared.MaterialFor(Shader.Lit, colour, glossiness, MaterialBlendMode.Transparent);

    /// <summary>A material that shows its colour whatever the light (lamp heads, markers), shared within the build.</summary>
    public Material Glow(Colour colour) => _shared.MaterialFor(Shader.Unlit, colour, 0f, colour.A < 1f ? MaterialBlendMode.Transparent : MaterialBlendMode.Opaque);

    /// <summary>
    /// The lit white material that vertex-coloured meshes share: a city of blocks, roads and
    /// trees in many colours is one material, so each area of it merges into one draw.
    /// </summary>
    public Material Paint => Lit(Colour.White);

    /// <summary>The unlit white material that vertex-coloured glowing parts share (lit windows, lamp heads, signal lenses).</summary>
    public Material GlowPaint => Glow(Colour.White);

    /// <summary>A mesh made once per key within the build; the key must say everything the mesh depends on.</summary>
    public Mesh SharedMesh(string key, Func<Mesh> make) => _shared.MeshFor(key, make);

    /// <summary>The materials and meshes of one build.</summary>
    internal sealed class Shared
    {
        private readonly Dictionary<(Shader, Colour, float, MaterialBlendMode), Material> _materials = new();
        private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

        public Material MaterialFor(Shader shader, Colour colour, float glossiness, MaterialBlendMode blend)
        {
            if (!_materials.TryGetValue((shader, colour, glossiness, blend), out Material? material))
            {
                material = new Material(shader, $"Placed {colour.ToHex()}") { Colour = colour, BlendMode = blend };
                if (shader == Shader.Lit)
                {
                    material.SetFloat(Material.GlossinessProperty, glossiness);
                }
                _materials[(shader, colour, glossiness, blend)] = material;
            }
            return material;
        }

        public Mesh MeshFor(string key, Func<Mesh> make)
        {
            if (!_meshes.TryGetValue(key, out Mesh? mesh))
            {
                mesh = make();
                _meshes[key] = mesh;
            }
            return mesh;
        }
    }
}
