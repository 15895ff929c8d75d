/*
 * Pins down the conventions of Transform and MathUtil with small worked cases: axis directions,
 * Euler ranges, parent and child spaces, lookup by path and change counting. Vectors are compared
 * through Near, which allows for float error, while versions and allocated bytes must match
 * exactly. Tests that need transforms build their own host, so no state passes between them.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so it fails the
    /// test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        using var host = new HeadlessHost();
        Transform t = host.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // At zero yaw forward is +Z and right is +X; a yaw of 90 degrees takes them to +X and -Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
    }

    // columns: Euler angles in, Euler angles read back (0..360)
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 370f, 0f, 0f, 10f, 0f)]
    [InlineData(45f, 180f, 90f, 45f, 180f, 90f)]
    public void EulerAnglesRoundTripIntoZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        // -10 comes back as 350 and 370 as 10: the same rotation, written in the 0 to 360 range.
        Vector3 back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        Near(new Vector3(ex, ey, ez), back, 0.05f);
    }

    [Fact]
    public void HierarchyComposesAndInvertsPointsDirectionsAndReparenting()
    {
        using var host = new HeadlessHost();
        Transform parent = host.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = parent.Object.CreateChild("c").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved
        // by the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(12, 0, 0), Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));

        // Leaving the parent keeps the world position and direction, although the parent's move,
        // turn and scale no longer apply.
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // A transform cannot go under its own child, which would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent.Object.CreateChild("x").Transform));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetKeepingUpUp()
    {
        using var host = new HeadlessHost();
        Transform t = host.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 5, 10));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(10, 0, -10));
        Near(Vector3.Normalize(new Vector3(10, -5, 0)), t.Forward);
        // Looking along (10, -5, 0) tilts the up axis to a Y of 10 / sqrt(125), about 0.894; a
        // flipped camera would give a negative value.
        Assert.True(t.Up.Y > 0.8f);
    }

    // Columns: the path asked for, the name of the child found (null: none). Paths walk
    // direct children only, first match by name wins, and asking allocates nothing.
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Wheel", "Wheel")]
    [InlineData("Body/Wheel/Nut", "Nut")]
    [InlineData("Wheel", null)]
    [InlineData("Body/Nut", null)]
    [InlineData("Body/", null)]
    [InlineData("Bod", null)]
    [InlineData("Body/Wheel/Nut/More", null)]
    public void FindWalksAPathOfDirectChildNamesWithoutGarbage(string path, string? found)
    {
        using var host = new HeadlessHost();
        SceneObject car = host.CreateObject("Car");
        SceneObject body = car.CreateChild("Body");
        // A second Body whose Wheel has no Nut. A search that took the last match would end up
        // here and fail the IsChildOf check below.
        car.CreateChild("Body").CreateChild("Wheel");
        body.CreateChild("Wheel").CreateChild("Nut");
        Transform? hit = car.Transform.Find(path);
        Assert.Equal(found, hit?.Object.Name);
        if (hit != null)
        {
            Assert.True(hit.IsChildOf(body.Transform) || hit == body.Transform, "the first Body is the one walked");
        }
        // The first Find has already run, so one-time costs such as JIT compilation stay out of
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        car.Transform.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Writing_the_value_a_transform_holds_is_no_change_and_a_parent_write_shows_below()
    {
        using var host = new HeadlessHost();
        Transform parent = host.CreateObject("p").Transform;
        Transform child = host.CreateObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        child.LocalScale = new Vector3(2, 2, 2);
        // Version counts the child's own changes, and ChainVersion those of its ancestors as well.
        // Both are read after the setup writes, so the checks below count from here.
        int version = child.Version;
        long chain = child.ChainVersion;

        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalRotation = child.LocalRotation * 2f; // normalised to the same rotation
        child.LocalScale = new Vector3(2, 2, 2);
        child.Position = child.Position;
        Assert.Equal(version, child.Version);

        // Any real change counts, however small, and one up the chain shows in the child's chain.
        child.LocalPosition = new Vector3(1, 2, 3.0001f);
        Assert.Equal(version + 1, child.Version);
        // The parent's write leaves the child's Version at one change but brings its ChainVersion
        // to two.
        parent.LocalScale = new Vector3(1, 1, 1.5f);
        Assert.Equal(version + 1, child.Version);
        Assert.Equal(chain + 2, child.ChainVersion);
        child.LocalPosition = new Vector3(float.NaN, 0, 0);
        // NaN is not equal to itself, so writing it again counts as another change: one for 3.0001
        // and two for the NaNs make 3.
        child.LocalPosition = new Vector3(float.NaN, 0, 0);
        Assert.Equal(version + 3, child.Version);
    }
}
