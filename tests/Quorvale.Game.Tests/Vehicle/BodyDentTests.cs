using System.Numerics;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

public class BodyDentTests
{
    private const float MaxDamage = 0.6f;
    private const float Range = 0.7f;

    // A car at the origin, unrotated, its body mesh at its root.
    private static readonly BodyDent.Frame AtOrigin = new(Vector3.Zero, Quaternion.Identity, Vector3.One, Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void AVertexAtTheHitMovesByTheFullDentAndOneAtTheRadiusStaysPut()
    {
        var hit = new Vector3(1f, 0.5f, 0f);
        Vector3[] verts = { hit, hit + new Vector3(0f, 0f, Range), hit + new Vector3(0f, Range * 0.5f, 0f) };
        int moved = BodyDent.Dent(verts, AtOrigin, hit, 0.5f, MaxDamage, Range * Range, 0.95f);

        Assert.Equal(2, moved);
        Assert.Equal(MaxDamage * 0.5f, (verts[0] - hit).Length(), 4);
        // Pushed horizontally toward the car's centre (-X).
        Assert.True(verts[0].X < hit.X);
        Assert.Equal(hit.Y, verts[0].Y, 4);
        Assert.Equal(hit + new Vector3(0f, 0f, Range), verts[1]);
        // Half the radius: squared falloff 0.25 leaves three quarters of the dent.
        Assert.Equal(MaxDamage * 0.5f * 0.75f, (verts[2] - (hit + new Vector3(0f, Range * 0.5f, 0f))).Length(), 4);
    }

    // Columns: direction manipulator, expected push direction of a vertex above and beside the hit.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, -1f, 0f, 0f)]
    public void TheManipulatorTurnsThePushFromAwayFromTheHitToTheCentre(float manipulator, float dx, float dy, float dz)
    {
        var hit = new Vector3(1f, 0.5f, 0f);
        Vector3 vertex = hit + new Vector3(0f, 0.2f, 0f);
        Vector3[] verts = { vertex };
        BodyDent.Dent(verts, AtOrigin, hit, 1f, MaxDamage, Range * Range, manipulator);
        Vector3 push = Vector3.Normalize(verts[0] - vertex);
        Assert.Equal(dx, push.X, 4);
        Assert.Equal(dy, push.Y, 4);
        Assert.Equal(dz, push.Z, 4);
    }

    [Fact]
    public void ARotatedScaledCarIsDentedInItsOwnMeshSpace()
    {
        // Car turned 90 degrees about +Y and scaled 2: mesh-local +X points along world -Z.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var frame = new BodyDent.Frame(new Vector3(5f, 0f, 0f), turn, new Vector3(2f), new Vector3(5f, 0f, 0f), turn);
        Vector3[] verts = { new(0.5f, 0f, 0f) };
        Vector3 world = frame.MeshPosition + Vector3.Transform(verts[0] * 2f, turn);
        BodyDent.Dent(verts, frame, world, 1f, MaxDamage, Range * Range, 1f);
        // Toward the centre in world space is +Z; in mesh space that is -X.
        Assert.Equal(0.5f - MaxDamage, verts[0].X, 4);
        Assert.Equal(0f, verts[0].Z, 4);
    }

    [Fact]
    public void RepairClosesTwoPercentAStepAndNeverReadsPastTheRestShape()
    {
        Vector3[] rest = { Vector3.Zero, Vector3.UnitY };
        Vector3[] verts = { new(1f, 0f, 0f), new(0f, 2f, 0f), new(7f, 7f, 7f) };
        for (int step = 0; step < 50; step++)
        {
            BodyDent.Repair(verts, rest, 0.02f, 1f);
        }
        // 0.98 to the 50th power of the displacement is left.
        Assert.Equal(MathF.Pow(0.98f, 50f), verts[0].X, 4);
        Assert.Equal(1f + MathF.Pow(0.98f, 50f), verts[1].Y, 4);
        Assert.Equal(new Vector3(7f, 7f, 7f), verts[2]);
    }
}
