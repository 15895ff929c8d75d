using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// What every instance of one car shares, made once per set-up when its template is
/// made: the lofted body and cabin meshes, the extra parts' meshes, the glass, the brake
/// lamp's mesh, the body's box extents and the heights the lamps and exhaust sit at. The
/// demo vehicles and the roster cars each add their own materials and extras on top; a
/// dent copies the body mesh first, so sharing it is safe.
/// </summary>
internal class CarBodyParts
{
    /// <summary>Metres between body vertices: dense enough that a dent reads as a dent.</summary>
    private const float BodyVertexSpacing = 0.15f;

    private const float BodyChamfer = 0.12f;

    public CarBodyParts(VehicleSetup s)
    {
        BodySetup b = s.Body;
        PaintColour = Colour.ParseHex(b.Color);
        Body = DemoVehicles.ToMesh(CarBodyGeometry.Loft(b.Profile, b.Width, BodyChamfer, BodyVertexSpacing), s.Name + " Body");
        FrontZ = b.Profile.Max(p => p[0]);
        RearZ = b.Profile.Min(p => p[0]);
        Bottom = b.Profile.Min(p => p[1]);
        Top = b.Profile.Max(p => p[1]);
        BodyBounds = Extent(b.Profile, b.Width, insetBottom: 0.04f);
        LampHeight = Math.Max(0.3f, BodyBounds.Center.Y + BodyBounds.Size.Y * 0.25f);
        ExhaustHeight = Math.Max(0.2f, BodyBounds.Center.Y - BodyBounds.Size.Y * 0.35f);
        if (b.Cabin.Length >= 3)
        {
            float cabinWidth = Math.Max(0.2f, b.Width - 2f * b.CabinInset);
            Cabin = DemoVehicles.ToMesh(CarBodyGeometry.Loft(b.Cabin, cabinWidth, BodyChamfer * 1.5f, BodyVertexSpacing * 2f), s.Name + " Glass");
            CabinBounds = Extent(b.Cabin, cabinWidth, insetBottom: 0f);
        }
        Glass = Material.CreateLit(new Colour(0.08f, 0.1f, 0.14f, 0.55f), 0.95f, 0f, s.Name + " Glass");
        Glass.BlendMode = MaterialBlendMode.Transparent;
        PartMeshes = b.Parts
            .Select(part => (part, DemoVehicles.ToMesh(CarBodyGeometry.Box(DemoVehicles.Vec(part.Center), DemoVehicles.Vec(part.Size)), s.Name + " " + part.Name)))
            .ToList();
        Lamp = GeometryKit.Box(new Vector3(0.3f, 0.12f, 0.04f), name: "Brake Lamp");
    }

    /// <summary>The body colour of the set-up file.</summary>
    public Colour PaintColour { get; }

    public Mesh Body { get; }

    /// <summary>The glass cabin; none for a car without a cabin outline.</summary>
    public Mesh? Cabin { get; }

    /// <summary>The body's box, its bottom raised a little so the collider clears the road.</summary>
    public (Vector3 Center, Vector3 Size) BodyBounds { get; }

    public (Vector3 Center, Vector3 Size) CabinBounds { get; }

    public float FrontZ { get; }

    public float RearZ { get; }

    /// <summary>The lowest and highest points of the body's side outline.</summary>
    public float Bottom { get; }

    public float Top { get; }

    public float LampHeight { get; }

    public float ExhaustHeight { get; }

    public Material Glass { get; }

    public Mesh Lamp { get; }

    /// <summary>The set-up file's extra parts with their meshes, in file order; each car kind picks their materials.</summary>
    public IReadOnlyList<(BodyPartSetup Part, Mesh Mesh)> PartMeshes { get; }

    private static (Vector3 Center, Vector3 Size) Extent(float[][] outline, float width, float insetBottom)
    {
        float minZ = outline.Min(p => p[0]);
        float maxZ = outline.Max(p => p[0]);
        float minY = outline.Min(p => p[1]) + insetBottom;
        float maxY = outline.Max(p => p[1]);
        return (new Vector3(0f, (minY + maxY) * 0.5f, (minZ + maxZ) * 0.5f), new Vector3(width, maxY - minY, maxZ - minZ));
    }
}
