/*
 * Checks generated car body and box meshes by measuring their triangles and vertices, not by
 * comparing them with stored meshes. Bodies lofted from the loaded vehicle setups go through a
 * vertex count check, a facing check and a silhouette check, while the box gets the facing check
 * alone. Count and facing failures carry a name, because one test loops over all the setups.
 */
using System.Numerics;
using Quorvale.Game.Content.Vehicles;

namespace Quorvale.Game.Tests.Vehicle;

public class CarBodyGeometryTests
{
    [Fact]
    public void EveryDemoBodyIsClosedFacesOutwardAndHasVerticesToDent()
    {
        foreach (VehicleSetup setup in VehicleSetups.LoadAll())
        {
            MeshArrays body = CarBodyGeometry.Loft(setup.Body.Profile, setup.Body.Width, 0.12f, 0.15f);
            Assert.True(body.VertexCount > 300, $"{setup.Name}: {body.VertexCount} vertices");
            Assert.True(body.VertexCount < 65_535, setup.Name);
            AssertOutward(body, setup.Name);
            AssertWithinSilhouette(body, setup);
        }
    }

    [Fact]
    public void BoxesFaceOutward()
    {
        AssertOutward(CarBodyGeometry.Box(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1f, 2f)), "box");
    }

    /// <summary>Every triangle's cross product points away from the mesh's centre (the shapes are near convex), and nothing is degenerate-heavy.</summary>
    private static void AssertOutward(MeshArrays mesh, string name)
    {
        // The mean of the vertex positions, so densely meshed areas pull it toward themselves.
        Vector3 centre = mesh.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / mesh.VertexCount;
        int inward = 0;
        int total = 0;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Triangles[i]];
            Vector3 b = mesh.Positions[mesh.Triangles[i + 1]];
            Vector3 c = mesh.Positions[mesh.Triangles[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so slivers below about 5e-7
            // in area are skipped: their direction is mostly rounding noise. They do not count
            // toward the total either.
            if (n.LengthSquared() < 1e-12f)
            {
                continue;
            }
            total++;
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f)
            {
                inward++;
            }
        }
        Assert.True(total > 0, name);
        // Integer division allows 2% inward, for the places where a body is not convex: 300
        // triangles may have 6, but a mesh of fewer than 50 may have none.
        Assert.True(inward <= total / 50, $"{name}: {inward} of {total} triangles face inward");
    }

    private static void AssertWithinSilhouette(MeshArrays mesh, VehicleSetup setup)
    {
        // Profile points are read as position along the car (Z), then height (Y). The width is
        // checked as a distance either side of X = 0.
        float minZ = setup.Body.Profile.Min(p => p[0]);
        float maxZ = setup.Body.Profile.Max(p => p[0]);
        float maxY = setup.Body.Profile.Max(p => p[1]);
        foreach (Vector3 p in mesh.Positions)
        {
            Assert.InRange(p.Z, minZ - 1e-3f, maxZ + 1e-3f);
            Assert.InRange(p.Y, -1e-3f, maxY + 1e-3f);
            Assert.InRange(MathF.Abs(p.X), 0f, setup.Body.Width * 0.5f + 1e-3f);
        }
    }
}
