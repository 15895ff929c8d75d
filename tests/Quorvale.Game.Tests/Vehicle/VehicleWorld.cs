/*
 * Supplies the host, ground and walls that the vehicle tests are built on. Ground lays a square
 * grid of triangles into one mesh collider, and Wall adds a single box.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Scenes for vehicle tests: a host that runs exactly one physics step per frame, flat mesh ground, walls.</summary>
public static class VehicleWorld
{
    /// <summary>
    /// VehicleRig.Seconds divides by this value to get a frame count, so 1 s is 50 frames.
    /// </summary>
    public const float Step = 0.02f;

    public static HeadlessHost NewHost() => new(new HostOptions { HeadlessFrameTime = Step });

    /// <summary>Flat ground of triangles (a static mesh collider) centred on the origin, optionally tagged.</summary>
    public static MeshCollider Ground(Host host, float size = 3000f, int cells = 30, string tag = SceneObject.Untagged, Vector3? offset = null)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float cell = size / cells;
        float start = -size / 2f;
        Vector3 o = offset ?? Vector3.Zero;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(o + new Vector3(start + x * cell, 0f, start + z * cell));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Vertices are stored row by row with cells + 1 in each row. With 30 cells, the
                // cell at x = 2, z = 1 has a = 33, b = 34, c = 64 and d = 65. The order a, c, b
                // and b, c, d makes both triangles face up by the right-hand rule; swapping two
                // indices would turn one over.
                int a = z * (cells + 1) + x;
                int b = a + 1;
                int c = a + cells + 1;
                int d = c + 1;
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        }
        SceneObject obj = host.CreateObject("Ground");
        obj.Tag = tag;
        MeshCollider mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);
        return mesh;
    }

    public static BoxCollider Wall(Host host, Vector3 position, Vector3 size, string name = "Wall")
    {
        SceneObject obj = host.CreateObject(name);
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
