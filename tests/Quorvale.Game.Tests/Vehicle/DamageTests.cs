/*
 * Exercises VehicleDamageController from three sides: the pure dent-strength formula, a full crash
 * on simulated physics, and repair. The rig tests follow one pattern: settle the car, keep the
 * rest vertices, cause a dent, then compare the body mesh with the kept shape. The controller's
 * sleep flag links them, since it stays true until the car has a contact and repair has no effect
 * while it is set. The last test needs no rig or contact, so it clears the flag itself and drives
 * repair through a small helper behaviour.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Body dents from contacts, engine smoke and repair, on the demo Compact and small fixtures.</summary>
public class DamageTests
{
    // Columns: force N, contact normal, direction to the car, body strength, expected dent strength.
    [Theory]
    [InlineData(5000f, 0f, 0f, -1f, 50f, 0.01f)]
    [InlineData(5000f, 0f, 0f, 1f, 50f, 0f)]
    [InlineData(5000f, 0f, 1f, -1f, 50f, 0.00707f)]
    [InlineData(900000f, 0f, 0f, -1f, 50f, 1f)]
    public void DentStrengthIsForceOver10000TimesSquarenessOverStrength(float force, float nx, float ny, float nz, float strength, float expected)
    {
        // The car's centre lies straight behind the contact (-Z).
        float s = VehicleDamageController.DentStrength(force, Vector3.Normalize(new Vector3(nx, ny, nz)), new Vector3(0f, 0f, -2f), strength);
        // Worked case: 5000 / 10000 = 0.5, times squareness 1, over strength 50, gives 0.01. The
        // offset to the car is 2 long, so the expected 0.01 also shows that its length does not
        // scale the result. A 45 degree normal multiplies by 0.7071, a normal facing away gives 0,
        // and 900000 N would give 1.8 but is held at 1.
        Assert.Equal(expected, s, 4);
    }

    [Fact]
    public void AHardCrashDentsTheNoseInwardAndSmokesForSevenSeconds()
    {
        VehicleRig rig = VehicleRig.Demo("Compact");
        using var host = rig.Host;
        VehicleDamageController damage = rig.Root.GetComponent<VehicleDamageController>()!;
        VehicleWorld.Wall(host, new Vector3(0f, 1f, 30f), new Vector3(6f, 2f, 0.5f));
        CollisionProbe probe = rig.Root.AddComponent<CollisionProbe>();
        // Lets the car settle before the rest shape is read, and the two asserts below confirm
        // that settling neither woke the damage nor started the smoke.
        rig.Steps(10);
        Mesh body = damage.DeformMeshes[0].Mesh!;
        Vector3[] rest = body.Vertices;
        ParticleSystem smoke = damage.engineSmokeClone!.GetComponentInChildren<ParticleSystem>()!;
        Assert.False(smoke.IsPlaying);
        Assert.True(damage.sleep);

        rig.Driver.Accel = 1f;
        // Runs until the first contact clears sleep. The cap of 1000 steps, 20 s at 50 steps a
        // second, ends the loop if the car misses the wall, and the assert after it then fails.
        for (int i = 0; i < 1000 && damage.sleep; i++)
        {
            rig.Steps(1);
        }
        Assert.False(damage.sleep);
        rig.Driver.Accel = 0f;
        rig.Steps(1);
        Vector3[] dented = body.Vertices;
        float deepest = 0f;
        for (int j = 0; j < rest.Length; j++)
        {
            Vector3 moved = dented[j] - rest[j];
            if (moved.Length() > deepest)
            {
                deepest = moved.Length();
                // The nose is pushed back toward the centre, not outward.
                Assert.True(moved.Z < 0f, $"vertex {j} moved {moved}");
            }
        }
        // Each contact point of the crash is one dent, and one dent moves a vertex by at most maxDamage.
        int dents = probe.Started.Sum(c => c.ContactCount);
        // The factor 1.001 leaves room for rounding. The lower bound of 0.05 keeps the test from
        // passing on a mesh that hardly moved.
        Assert.InRange(deepest, 0.05f, damage.maxDamage * dents * 1.001f);
        Assert.Equal(rest.Length, damage.permaVerts.Length);
        Assert.True(smoke.IsPlaying, "a crash this hard smokes");

        // The two checks bracket the seven seconds: smoke is still playing about 6.5 s after the
        // crash and has stopped about 7.5 s after it.
        rig.Seconds(6.5f);
        Assert.True(smoke.IsPlaying);
        rig.Seconds(1f);
        Assert.False(smoke.IsPlaying);
    }

    [Fact]
    public void RepairWaitsForTheFirstContactThenClosesTwoPercentAStep()
    {
        VehicleRig rig = VehicleRig.Demo("Compact");
        using var host = rig.Host;
        rig.Root.AddComponent<VehicleControlInput>();
        // The key presses below have to reach the car through VehicleControlInput, so the scripted
        // driver is switched off and cannot issue commands alongside it.
        rig.Root.GetComponent<TestDriver>()!.Enabled = false;
        VehicleDamageController damage = rig.Root.GetComponent<VehicleDamageController>()!;
        rig.Steps(5);
        Mesh body = damage.DeformMeshes[0].Mesh!;
        Vector3[] rest = body.Vertices;

        // A dent from a script, not a contact: the body is still asleep, so repair does nothing.
        Vector3 nose = rig.Root.Transform.TransformPoint(rest.OrderByDescending(v => v.Z).First());
        // The Vector4 carries the world position of the foremost vertex in its first three parts
        // and the strength, 0.5, in the last.
        damage.OnMeshForce(new Vector4(nose, 0.5f));
        Vector3[] dented = body.Vertices;
        host.Script.Hold(Key.Backspace);
        // 25 steps are half a second. Were repair active, about 0.98^25 = 0.60 of the dent would
        // remain, so the exact equality below would fail clearly.
        rig.Steps(25);
        Assert.Equal(dented, body.Vertices);

        // A bump wakes it; with the key held for 1 s at 50 steps a second, 0.98^50 of each dent is left.
        host.Script.Release(Key.Backspace);
        VehicleWorld.Wall(host, new Vector3(0f, 1f, -3.2f), new Vector3(6f, 2f, 0.5f));
        // Setting the velocity directly rolls the car back at 1 m/s into the wall, whose near face
        // is at z = -2.95.
        rig.Body.Velocity = new Vector3(0f, 0f, -1f);
        for (int i = 0; i < 200 && damage.sleep; i++)
        {
            rig.Steps(1);
        }
        Assert.False(damage.sleep);
        // Taken while the key is up, so the gap is measured before any repair has run.
        Vector3[] before = body.Vertices;
        // Picks the vertex that is furthest from its rest place, because the shrinkage of a tiny
        // dent would be lost in the three-decimal comparison.
        int far = Enumerable.Range(0, rest.Length).MaxBy(j => (before[j] - rest[j]).LengthSquared());
        float gap = (before[far] - rest[far]).Length();
        Assert.True(gap > 0.05f, "no dent to repair");
        host.Script.Hold(Key.Backspace);
        rig.Steps(50);
        // 0.98^50 is about 0.364, so a dent of 0.1 would be down to about 0.036.
        Assert.Equal(gap * MathF.Pow(0.98f, 50f), (body.Vertices[far] - rest[far]).Length(), 3);
    }

    /// <summary>
    /// Two meshes with different vertex counts share one controller here. A repair that used a
    /// single rest shape for both would pull the box toward the sphere's vertices or run past an
    /// array's end.
    /// </summary>
    [Fact]
    public void EachDeformMeshIsRepairedTowardItsOwnShapeWhateverItsSize()
    {
        using var host = VehicleWorld.NewHost();
        SceneObject car = host.CreateObject("Car");
        // The object stays inactive while it is assembled, so the controller wakes with both
        // meshes already in its list.
        car.SetActive(false);
        VehicleDamageController damage = car.AddComponent<VehicleDamageController>();
        Mesh small = Engine.Rendering.Geometry.GeometryKit.Box(new Vector3(1f, 1f, 1f));
        Mesh large = Engine.Rendering.Geometry.GeometryKit.Sphere(1f, 16, 32);
        foreach ((string name, Mesh mesh) in new[] { ("Small", small), ("Large", large) })
        {
            SceneObject part = car.CreateChild(name);
            MeshFilter filter = part.AddComponent<MeshFilter>();
            filter.Mesh = mesh;
            damage.DeformMeshes.Add(filter);
        }
        var repairer = car.AddComponent<RepairEveryStep>();
        car.SetActive(true);
        host.RunFrame(0f);
        Vector3[] smallRest = small.Vertices;
        Vector3[] largeRest = large.Vertices;
        // permaVerts holds the rest shape of Large, the last mesh in the list, so it cannot serve
        // as the repair target for Small.
        Assert.Equal(largeRest, damage.permaVerts);

        // Nothing touches this car, so the flag that a contact would clear is cleared by hand.
        damage.sleep = false;
        damage.OnMeshForce(new Vector3(0f, 0f, 1f), 1f);
        Assert.NotEqual(largeRest, large.Vertices);
        repairer.Repairing = true;
        // Closing 2 % a time, 400 repairs leave about 0.0003 of a dent, well inside the tolerance
        // of AssertClose.
        host.RunFrames(400);
        AssertClose(smallRest, small.Vertices);
        AssertClose(largeRest, large.Vertices);
    }

    /// <summary>
    /// Compares by distance because a repair that closes a fraction of the gap each step approaches
    /// the rest shape without landing exactly on it.
    /// </summary>
    private static void AssertClose(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"vertex {i}: {actual[i]} not back at {expected[i]}");
        }
    }

    /// <summary>
    /// Takes the place of the player's repair key: it passes its flag to Repair on each physics
    /// step, so the test can turn repair on after the dent is made.
    /// </summary>
    private sealed class RepairEveryStep : Behaviour
    {
        public bool Repairing;

        protected override void OnPhysicsStep() => GetComponent<VehicleDamageController>()!.Repair(Repairing);
    }
}
