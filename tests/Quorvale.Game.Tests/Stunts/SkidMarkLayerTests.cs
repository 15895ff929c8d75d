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
        Assert.Empty(Quads(mesh));

        int second = layer.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, first);
        host.Step();
        Assert.Equal(1, second);
        Vector3[] v = Assert.Single(Quads(mesh)).Vertices;
        // Lifted by the ground offset; left is -X for a strip heading +Z (left-handed, +X right).
        var left = new Vector3(-0.1375f, 0.02f, 1f);
        var right = new Vector3(0.1375f, 0.02f, 1f);
        AssertNear(left, v[0]);
        AssertNear(right, v[1]);
        AssertNear(left, v[2]);
        AssertNear(right, v[3]);

        layer.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, second);
        host.Step();
        List<(int Slot, Vector3[] Vertices)> quads = Quads(mesh);
        Assert.Equal(new[] { 1, 2 }, quads.Select(q => q.Slot));
        v = quads[1].Vertices;
        AssertNear(left, v[0]);
        AssertNear(right, v[1]);
        AssertNear(left + Vector3.UnitZ, v[2]);
        AssertNear(right + Vector3.UnitZ, v[3]);
        // Slot i's quad is vertices 4i..4i+3, as triangles (b, b+2, b+1) and (b+2, b+3, b+1).
        Assert.Equal(new[] { 4, 6, 5, 6, 7, 5, 8, 10, 9, 10, 11, 9 }, mesh.Triangles.Skip(6).Take(12));
        Assert.All(mesh.Colours, c => Assert.Equal(new Colour(0f, 0f, 0f, 1f), c));
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) }, mesh.Uv.Skip(8).Take(4));
        Assert.All(mesh.Tangents.Skip(4).Take(8), t => AssertNear(new Vector3(-1f, 0f, 0f), new Vector3(t.X, t.Y, t.Z)));
        // The quads face up (clockwise from above is the front here).
        Vector3 faceNormal = Mesh.FaceNormal(v[0], v[2], v[1]);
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
        Assert.Equal(1022, Quads(layer.MarkMesh!).Count);
        // Section 1 (z = 0.5) carries the zero-length first quad and starts the next one.
        Assert.Equal(6, Quads(layer.MarkMesh!).SelectMany(q => q.Vertices).Count(v => MathF.Abs(v.Z - 0.5f) < 1e-4f));

        last = layer.AddSkidMark(new Vector3(0f, 0f, 1023 * 0.5f), Vector3.UnitY, last);
        host.Step();
        Assert.Equal(1023, last);
        Assert.Equal(1022, Quads(layer.MarkMesh!).Count);
        // The zero-length first quad is gone; only the start of the next quad is left at z = 0.5.
        Assert.Equal(2, Quads(layer.MarkMesh!).SelectMany(q => q.Vertices).Count(v => MathF.Abs(v.Z - 0.5f) < 1e-4f));

        // Section 1024 reuses slot 0; the numbers keep counting.
        last = layer.AddSkidMark(new Vector3(0f, 0f, 1024 * 0.5f), Vector3.UnitY, last);
        host.Step();
        Assert.Equal(1024, last);
        Assert.Equal(1025, layer.numMarks);
        Assert.Equal(1022, Quads(layer.MarkMesh!).Count);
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
        List<(int Slot, Vector3[] Vertices)> quads = Quads(layer.MarkMesh!);
        Assert.Equal(3, quads.Count);
        Vector3[] v = quads.SelectMany(q => q.Vertices).ToArray();
        Assert.All(layer.MarkMesh!.Vertices, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        // The strip along +X has its edges across it, on the z axis.
        Assert.Contains(v, p => MathF.Abs(p.X - 6f) < 1e-4f && MathF.Abs(MathF.Abs(p.Z) - 0.1375f) < 1e-4f);
        // No quad reaches from one strip to the other.
        foreach ((int slot, Vector3[] quad) in quads)
        {
            float spread = quad.Max(p => p.X) - quad.Min(p => p.X);
            Assert.True(spread < 1.5f, $"quad in slot {slot} spans {spread} m");
        }
        Assert.Equal(layer.skidmarks[a].tangent, layer.skidmarks[a - 2].tangent);
    }

    // The mesh keeps a fixed shape and is written where it changed: after many strips that
    // wrap the ring, new ones, and strips that end, it holds exactly the quads a rebuild from
    // scratch would make, its triangles never change, and nothing is allocated once warm.
    [Fact]
    public void TheRingMeshKeepsItsShapeHoldsExactlyTheLiveQuadsAndRewritesWithoutAllocating()
    {
        using var host = new HeadlessHost();
        SkidMarkMeshGenerator layer = Layer(host, maxMarks: 64);
        Mesh mesh = layer.MarkMesh!;
        int[] strips = { -1, -1, -1 };
        int step = 0;
        void Drive(int additions)
        {
            for (int i = 0; i < additions; i++, step++)
            {
                int w = step % strips.Length;
                // Every 17th step a wheel lifts and its strip ends.
                strips[w] = step % 17 == 0 ? -1 : layer.AddSkidMark(new Vector3(w * 3f, 0f, step * 0.3f), Vector3.UnitY, strips[w]);
                if (i % 5 == 0)
                {
                    layer.Rebuild();
                }
            }
            layer.Rebuild();
        }

        Drive(40);
        int topology = mesh.TopologyVersion;
        Assert.Equal(64 * 4, mesh.VertexCount);
        AssertMatchesRebuildFromScratch(layer);
        Drive(300);
        AssertMatchesRebuildFromScratch(layer);
        Assert.Equal(topology, mesh.TopologyVersion);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        AssertMatchesRebuildFromScratch(layer);
        Assert.Equal(topology, mesh.TopologyVersion);

        // A rebuild with nothing new leaves the mesh untouched.
        int version = mesh.Version;
        layer.Rebuild();
        Assert.Equal(version, mesh.Version);
    }

    /// <summary>The quads in slot order, as the layer's rules say they must be, against the mesh's live slots.</summary>
    private static void AssertMatchesRebuildFromScratch(SkidMarkMeshGenerator layer)
    {
        var expected = new List<(int Slot, Vector3[] Vertices)>();
        int slots = Math.Min(layer.numMarks, layer.maxMarks);
        for (int i = 0; i < slots; i++)
        {
            MarkSection c = layer.skidmarks[i];
            if (c.lastIndex != -1 && c.lastIndex > layer.numMarks - layer.maxMarks)
            {
                MarkSection p = layer.skidmarks[c.lastIndex % layer.maxMarks];
                expected.Add((i, new[] { p.posl, p.posr, c.posl, c.posr }));
            }
        }
        List<(int Slot, Vector3[] Vertices)> actual = Quads(layer.MarkMesh!);
        Assert.Equal(expected.Select(q => q.Slot), actual.Select(q => q.Slot));
        for (int q = 0; q < expected.Count; q++)
        {
            Assert.Equal(expected[q].Vertices, actual[q].Vertices);
        }
    }

    /// <summary>The mesh's live quads by slot: slot i is vertices 4i..4i+3, and a slot folded onto one point holds none.</summary>
    private static List<(int Slot, Vector3[] Vertices)> Quads(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        var quads = new List<(int, Vector3[])>();
        for (int b = 0; b + 3 < v.Length; b += 4)
        {
            if (!(v[b] == v[b + 1] && v[b] == v[b + 2] && v[b] == v[b + 3]))
            {
                quads.Add((b / 4, v[b..(b + 4)]));
            }
        }
        return quads;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
