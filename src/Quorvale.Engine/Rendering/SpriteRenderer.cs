using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Rendering;

/// <summary>
/// A flat rectangle of one colour in its object's XY plane, centred on it (road markings,
/// signs, decals, flat markers); its front faces −Z. With its own colour it is unlit and
/// seen from both sides; a given material decides lighting and sidedness itself.
/// </summary>
public sealed class SpriteRenderer : Drawable
{
    private static readonly Mesh Quad = BuildQuad();
    private readonly Material _own = new(Shader.Unlit, "Sprite") { DoubleSided = true };

    public SpriteRenderer()
    {
        // Flat markings lie on other surfaces; a shadow of their own would only fight with them.
        CastShadows = false;
    }

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Width and height in metres (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Drawn with this material instead of the flat colour (its colour is then multiplied by <see cref="Colour"/>).</summary>
    public Material? Material { get; set; }

    public override Bounds WorldBounds => Quad.Bounds.Transform(LocalMatrix() * Transform.LocalToWorldMatrix);

    internal override void Collect(ViewBuilder builder)
    {
        Material material;
        if (Material != null)
        {
            material = Material;
        }
        else
        {
            if (_own.Colour != Colour)
            {
                _own.Colour = Colour;
            }
            _own.BlendMode = Colour.A < 1f ? MaterialBlendMode.Transparent : MaterialBlendMode.Opaque;
            material = _own;
        }
        Matrix4x4 world = LocalMatrix() * builder.WorldMatrix(Transform);
        builder.AddSubMesh(this, Quad, 0, material, world, Quad.Bounds.Transform(world));
    }

    private Matrix4x4 LocalMatrix() => Matrix4x4.CreateScale(Size.X, Size.Y, 1f);

    private static Mesh BuildQuad()
    {
        // Faces −Z: a camera looking along +Z at the sprite sees its front.
        var mesh = new Mesh("Sprite quad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            Uv = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return mesh;
    }
}
