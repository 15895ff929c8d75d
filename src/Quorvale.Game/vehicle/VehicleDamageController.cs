using System.Collections;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// Dents a car's body meshes where it is hit and pulls them back into shape on request.
/// Sits on the car's root object beside the rigid body, so it hears the car's contacts.
/// Each mesh keeps its own rest shape, so a car with several deform meshes repairs each
/// toward its own shape; <see cref="permaVerts"/> holds the last mesh's, as content expects.
/// </summary>
public sealed class VehicleDamageController : Behaviour
{
    /// <summary>Seconds the engine smokes after a very hard hit.</summary>
    public const float SmokeSeconds = 7f;

    /// <summary>Largest displacement of one vertex by one dent, in metres.</summary>
    public float maxDamage = 0.6f;

    /// <summary>Body strength: divides the dent strength and scales the smoke threshold.</summary>
    public float Strength = 50f;

    /// <summary>Dent radius around the contact point, in metres.</summary>
    public float destroyRange = 0.7f;

    /// <summary>How far the push turns from "away from the hit" (0) to "horizontally at the car's centre" (1).</summary>
    public float directionManipulator = 0.95f;

    public List<MeshFilter> DeformMeshes = new();

    /// <summary>Repair rate per second.</summary>
    public float repairSpeed = 1f;

    /// <summary>Engine-smoke effect; no smoke without it.</summary>
    public Template? engineSmoke;

    /// <summary>Where the smoke sits, in the car's local space.</summary>
    public Vector3 engineSmokePosition = new(0f, 0f, 1f);

    public SceneObject? engineSmokeClone;

    /// <summary>Rest shape (mesh-local vertex positions before any damage) of the last deform mesh.</summary>
    public Vector3[] permaVerts = Array.Empty<Vector3>();

    public float sqrDestRange;

    /// <summary>No contact yet; repair is ignored while set.</summary>
    public bool sleep = true;

    private readonly Dictionary<Mesh, Vector3[]> _restShapes = new();

    protected override void OnStart()
    {
        sqrDestRange = destroyRange * destroyRange;
        foreach (MeshFilter filter in DeformMeshes)
        {
            Mesh? mesh = filter?.Mesh;
            if (mesh == null)
            {
                continue;
            }
            Vector3[] rest = mesh.Vertices.ToArray();
            _restShapes[mesh] = rest;
            permaVerts = rest.ToArray();
        }
        if (engineSmoke != null)
        {
            engineSmokeClone = Instantiate(engineSmoke, Vector3.Zero, Transform.Rotation);
            engineSmokeClone.Transform.SetParent(Transform);
            engineSmokeClone.Transform.LocalPosition = engineSmokePosition;
            SmokeParticles()?.Stop();
        }
    }

    protected override void OnCollisionStarted(Collision collision)
    {
        sleep = false;
        if (collision.ContactCount == 0)
        {
            return;
        }
        float fixedDt = Time.FixedDeltaTime;
        foreach (ContactPoint contact in collision.Contacts)
        {
            // Force in newtons from the step's impulse.
            float force = (collision.Impulse / fixedDt).Length();
            OnMeshForce(contact.Point, DentStrength(force, contact.Normal, Transform.Position - contact.Point, Strength));
            if (engineSmoke != null && force / 1000f >= Strength * 10f)
            {
                StartRoutine(Smoke(SmokeSeconds));
            }
        }
    }

    /// <summary>
    /// How hard a contact dents, 0..1: the force over 10,000 N, times how squarely the
    /// contact's normal points at the car's centre, over the body's strength. A push away
    /// from the centre dents nothing.
    /// </summary>
    internal static float DentStrength(float force, Vector3 normal, Vector3 toCar, float strength)
    {
        Vector3 d = toCar.LengthSquared() > 1e-12f ? Vector3.Normalize(toCar) : Vector3.Zero;
        return Math.Clamp(force / 10000f * Vector3.Dot(normal, d) / strength, 0f, 1f);
    }

    /// <summary>Dents the meshes around a world point with a strength of 0..1.</summary>
    public void OnMeshForce(Vector3 originalPos, float force)
    {
        force = Math.Clamp(force, 0f, 1f);
        Vector3 rootScale = Transform.LocalScale;
        Vector3 rootPosition = Transform.Position;
        Quaternion rootRotation = Transform.Rotation;
        foreach (MeshFilter filter in DeformMeshes)
        {
            Mesh? mesh = filter?.Mesh;
            if (mesh == null)
            {
                continue;
            }
            var frame = new BodyDent.Frame(filter!.Transform.Position, filter.Transform.Rotation, rootScale, rootPosition, rootRotation);
            Vector3[] verts = CopyVertices(mesh);
            BodyDent.Dent(verts, frame, originalPos, force, maxDamage, sqrDestRange, directionManipulator);
            mesh.Vertices = verts;
            mesh.RecalculateBounds();
        }
    }

    /// <summary>The position in x, y, z and the strength in w.</summary>
    public void OnMeshForce(Vector4 originPosAndForce) =>
        OnMeshForce(new Vector3(originPosAndForce.X, originPosAndForce.Y, originPosAndForce.Z), originPosAndForce.W);

    /// <summary>While <paramref name="repair"/> is held (after the first contact), every vertex creeps back toward its rest position.</summary>
    public void Repair(bool repair)
    {
        if (sleep || !repair)
        {
            return;
        }
        float dt = Time.DeltaTime;
        foreach (MeshFilter filter in DeformMeshes)
        {
            Mesh? mesh = filter?.Mesh;
            if (mesh == null)
            {
                continue;
            }
            ReadOnlySpan<Vector3> rest = _restShapes.TryGetValue(mesh, out Vector3[]? own) ? own : permaVerts;
            Vector3[] verts = CopyVertices(mesh);
            BodyDent.Repair(verts, rest, dt, repairSpeed);
            mesh.Vertices = verts;
            mesh.RecalculateBounds();
            mesh.RecalculateNormals();
        }
    }

    /// <summary>The mesh hands out a copy of its vertices and copies them back in on write, so this array is ours to edit.</summary>
    private static Vector3[] CopyVertices(Mesh mesh) => mesh.Vertices;

    private ParticleSystem? SmokeParticles() => engineSmokeClone?.GetComponentInChildren<ParticleSystem>(includeInactive: true);

    private IEnumerator Smoke(float seconds)
    {
        SmokeParticles()?.Play();
        yield return Wait.Seconds(seconds);
        SmokeParticles()?.Stop();
    }
}
