using System.Globalization;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Placement;

/// <summary>The few shapes the basic kinds are made of, shared so equal sizes share one mesh.</summary>
internal static class PlacementShapes
{
    /// <summary>A box of <paramref name="size"/> whose centre sits <paramref name="lift"/> above the object's origin.</summary>
    public static Mesh Box(PlacementBuild build, Vector3 size, float lift, float? uvTile = null) =>
        build.SharedMesh(Key("box", size, lift, uvTile ?? 0f), () =>
        {
            var b = new MeshBuilder();
            GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(0f, lift, 0f), size, uvTile);
            return b.ToMesh("Placed box");
        });

    /// <summary>A <see cref="Box"/> painted in one colour (for <see cref="PlacementBuild.Paint"/>).</summary>
    public static Mesh PaintedBox(PlacementBuild build, Vector3 size, float lift, Colour colour) =>
        build.SharedMesh(Key("painted box " + colour.ToHex(), size, lift, colour.A), () =>
        {
            var b = new MeshBuilder { Colour = colour };
            GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(0f, lift, 0f), size);
            return b.ToMesh("Painted box");
        });

    /// <summary>A box collider matching <see cref="Box"/>.</summary>
    public static BoxCollider BoxCollider(SceneObject obj, Vector3 size, float lift, bool isTrigger = false)
    {
        BoxCollider collider = obj.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, lift, 0f);
        collider.Size = size;
        collider.IsTrigger = isTrigger;
        return collider;
    }

    /// <summary>Draws a mesh on an object; static unless the object is meant to move (a post that falls).</summary>
    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material, bool isStatic = true)
    {
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }

    /// <summary>
    /// A hash of a text that is the same in every run (string hashes change from one
    /// process to the next), for looks that follow from an object's id.
    /// </summary>
    public static uint StableHash(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }

    public static string Key(string shape, params float[] numbers) =>
        shape + " " + string.Join(" ", numbers.Select(n => n.ToString("R", CultureInfo.InvariantCulture)));

    public static string Key(string shape, Vector3 size, params float[] numbers) =>
        Key(shape, new[] { size.X, size.Y, size.Z }.Concat(numbers).ToArray());
}
