using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Stunts;

namespace Quorvale.Game.Tests.Stunts;

public class SkidMarkLayerTests
{
    private static SkidMarkMeshGenerator Layer(HeadlessHost host, Vector3? at = null, int maxMarks = 1024)
    {
        SceneObject obj = host.CreateObject("Skidmarks");
        obj.SetActive(false);
        obj.Transform.Position = at ?? Vector3.Zero;
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        SkidMarkMeshGenerator layer = obj.AddComponent<SkidMarkMeshGenerator>();
        layer.maxMarks = maxMarks;
        obj.SetActive(true);
        return layer;
    }

    [Fact]
    public void TheLayerMovesToTheOriginAndGetsAnEmptyMeshAndPreallocatedSections()
    {
        using var host = new HeadlessHost();
        SkidMarkMeshGenerator layer = Layer(host, new Vector3(4f, 1f, -3f));
        Assert.Equal(Vector3.Zero, layer.Transform.Position);
        Assert.Equal(1024, layer.skidmarks.Length);
        Assert.All(layer.skidmarks, s => Assert.NotNull(s));
        Assert.Same(layer.GetComponent<MeshFilter>()!.SharedMesh, layer.MarkMesh);
        Assert.Equal(0, layer.MarkMesh!.VertexCount);
    }

    // A strip along +Z on flat ground: the first section draws nothing, the second a quad of
    // zero length at its own edges, the third a quad from the second to the third.
    [Fact]
    public void AStripsFirstSectionHasNoQuadItsSecondAZeroLengthOneThenQuadsJoinSections()
    {
        using var host = new HeadlessHost();
        SkidMarkMeshGenerator layer = Layer(host);
        Mesh mesh = layer.MarkMesh!;

        int first = layer.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, -1);
        host.Step();
        Assert.Equal(0, first);
        Assert.Equal(0, mesh.VertexCount);

        int second = layer.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, first);
        host.Step();
        Assert.Equal(1, second);
        Vector3[] v = mesh.Vertices;
        Assert.Equal(4, v.Length);
        // Lifted by the ground offset; left is -X for a strip heading +Z (left-handed, +X right).
        var left = new Vector3(-0.1375f, 0.02f, 1f);
        var right = new Vector3(0.1375f, 0.02f, 1f);
        AssertNear(left, v[0]);
        AssertNear(right, v[1]);
        AssertNear(left, v[2]);
        AssertNear(right, v[3]);

        layer.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, second);
        host.Step();
        v = mesh.Vertices;
        Assert.Equal(8, v.Length);
        AssertNear(left, v[4]);
        AssertNear(right, v[5]);
        AssertNear(left + Vector3.UnitZ, v[6]);
        AssertNear(right + Vector3.UnitZ, v[7]);
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5 }, mesh.Triangles);
        Assert.All(mesh.Colours, c => Assert.Equal(new Colour(0f, 0f, 0f, 1f), c));
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) }, mesh.Uv.Take(4));
        Assert.All(mesh.Tangents, t => AssertNear(new Vector3(-1f, 0f, 0f), new Vector3(t.X, t.Y, t.Z)));
        // The quads face up (clockwise from above is the front here).
        Vector3 faceNormal = Mesh.FaceNormal(v[4], v[6], v[5]);
        Assert.True(faceNormal.Y > 0f, $"{faceNormal}");
    }

    [Fact]
    public void TheMeshIsRebuiltOnlyInAFrameAfterAChange()
    {
        using var host = new HeadlessHost();
        SkidMarkMeshGenerator layer = Layer(host);
        int a = layer.AddSkidMark(Vector3.Zero, Vector3.UnitY, -1);
        layer.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, a);
        Assert.True(layer.updated);
        Assert.Equal(0, layer.MarkMesh!.VertexCount);
        host.Step();
        Assert.False(layer.updated);
        int version = layer.MarkMesh.Version;
        host.RunFrames(3);
        Assert.Equal(version, layer.MarkMesh.Version);
    }

    // With 1,024 slots the quad that starts at section 0 is drawn while 1,023 sections
    // follow it and leaves one addition before section 0's slot is reused.
    [Fact]
    public void AQuadLeavesTheMeshOneAdditionBeforeItsFirstSectionsSlotIsReused()
    {
        using var host = new HeadlessHost();
        SkidMarkMeshGenerator layer = Layer(host);
        int last = -1;
        for (int i = 0; i < 1023; i++)
        {
            last = layer.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Vector3.UnitY, last);
        }
        host.Step();
        Assert.Equal(1022 * 4, layer.MarkMesh!.VertexCount);
        // Section 1 (z = 0.5) carries the zero-length first quad and starts the next one.
        Assert.Equal(6, layer.MarkMesh.Vertices.Count(v => MathF.Abs(v.Z - 0.5f) < 1e-4f));

        last = layer.AddSkidMark(new Vector3(0f, 0f, 1023 * 0.5f), Vector3.UnitY, last);
        host.Step();
        Assert.Equal(1023, last);
        Assert.Equal(1022 * 4, layer.MarkMesh.VertexCount);
        // The zero-length first quad is gone; only the start of the next quad is left at z = 0.5.
        Assert.Equal(2, layer.MarkMesh.Vertices.Count(v => MathF.Abs(v.Z - 0.5f) < 1e-4f));

        // Section 1024 reuses slot 0; the numbers keep counting.
        last = layer.AddSkidMark(new Vector3(0f, 0f, 1024 * 0.5f), Vector3.UnitY, last);
        host.Step();
        Assert.Equal(1024, last);
        Assert.Equal(1025, layer.numMarks);
        Assert.Equal(1022 * 4, layer.MarkMesh.VertexCount);
        Assert.Equal(1024 * 0.5f + 0.0f, layer.skidmarks[0].pos.Z, 4);
    }

    [Fact]
    public void SeparateStripsDoNotJoinAndARepeatedPointKeepsTheStripsDirection()
    {
        using var host = new HeadlessHost();
        SkidMarkMeshGenerator layer = Layer(host);
        int a = layer.AddSkidMark(new Vector3(0f, 0f, 0f), Vector3.UnitY, -1);
        int b = layer.AddSkidMark(new Vector3(5f, 0f, 0f), Vector3.UnitY, -1);
        a = layer.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, a);
        b = layer.AddSkidMark(new Vector3(6f, 0f, 0f), Vector3.UnitY, b);
        // A section exactly on the last one (a car parked while its wheel still slips).
        a = layer.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, a);
        host.Step();
        Vector3[] v = layer.MarkMesh!.Vertices;
        Assert.Equal(12, v.Length);
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        // The strip along +X has its edges across it, on the z axis.
        Assert.Contains(v, p => MathF.Abs(p.X - 6f) < 1e-4f && MathF.Abs(MathF.Abs(p.Z) - 0.1375f) < 1e-4f);
        // No quad reaches from one strip to the other.
        for (int q = 0; q < 3; q++)
        {
            float spread = v.Skip(q * 4).Take(4).Max(p => p.X) - v.Skip(q * 4).Take(4).Min(p => p.X);
            Assert.True(spread < 1.5f, $"quad {q} spans {spread} m");
        }
        Assert.Equal(layer.skidmarks[a].tangent, layer.skidmarks[a - 2].tangent);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
