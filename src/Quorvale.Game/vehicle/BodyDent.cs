using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// The vertex maths of body damage on plain arrays, so it can be measured and tested
/// apart from meshes: pushing vertices in around a hit, and pulling them back toward
/// the rest shape. Never allocates; the caller owns the arrays.
/// </summary>
internal static class BodyDent
{
    /// <summary>Where a deform mesh sits and what the car root looks like, for one dent.</summary>
    public readonly record struct Frame(
        Vector3 MeshPosition,
        Quaternion MeshRotation,
        Vector3 RootLocalScale,
        Vector3 RootPosition,
        Quaternion RootRotation);

    /// <summary>
    /// Dents mesh-local vertices around a world point. A vertex within the radius moves
    /// by maxDamage × force × (1 − d²/r²), in a direction turned from "away from the hit"
    /// toward "horizontally at the car's centre" by <paramref name="directionManipulator"/>.
    /// Returns how many vertices moved.
    /// </summary>
    public static int Dent(
        Span<Vector3> vertices,
        in Frame frame,
        Vector3 originalPos,
        float force,
        float maxDamage,
        float sqrDestRange,
        float directionManipulator)
    {
        force = Math.Clamp(force, 0f, 1f);
        if (force <= 0f || sqrDestRange <= 0f)
        {
            return 0;
        }
        Quaternion toRoot = Quaternion.Inverse(frame.RootRotation);
        int moved = 0;
        for (int j = 0; j < vertices.Length; j++)
        {
            Vector3 v = vertices[j];
            // Approximate world position: the root's scale stands in for the mesh's own,
            // as car bodies are modelled unscaled under a possibly scaled root.
            Vector3 w = frame.MeshPosition + Vector3.Transform(v * frame.RootLocalScale, frame.MeshRotation);
            Vector3 e = w - originalPos;
            float sq = e.LengthSquared();
            if (sq >= sqrDestRange)
            {
                continue;
            }
            float falloff = Math.Clamp(sq / sqrDestRange, 0f, 1f);
            var toCentre = new Vector3(frame.RootPosition.X - w.X, 0f, frame.RootPosition.Z - w.Z);
            Vector3 dir = PushDirection(e, toCentre, directionManipulator, frame.RootPosition - w);
            if (dir == Vector3.Zero)
            {
                continue;
            }
            vertices[j] = v + Vector3.Transform(dir, toRoot) * (maxDamage * force * (1f - falloff));
            moved++;
        }
        return moved;
    }

    /// <summary>
    /// Moves every vertex a step toward its rest position: by (rest − v) × step time × rate.
    /// Vertices past the end of the rest shape are left where they are.
    /// </summary>
    public static void Repair(Span<Vector3> vertices, ReadOnlySpan<Vector3> rest, float stepTime, float repairSpeed)
    {
        float t = stepTime * repairSpeed;
        int n = Math.Min(vertices.Length, rest.Length);
        for (int j = 0; j < n; j++)
        {
            vertices[j] += (rest[j] - vertices[j]) * t;
        }
    }

    /// <summary>
    /// Unit push direction: the spherical blend from e to toCentre at t. A vertex right at
    /// the hit (e zero) has no "away" direction of its own, so it goes toward the centre;
    /// with no horizontal offset either, the straight line to the car's centre is used.
    /// </summary>
    private static Vector3 PushDirection(Vector3 e, Vector3 toCentre, float t, Vector3 toCentre3D)
    {
        Vector3 blended;
        if (e.LengthSquared() < 1e-12f)
        {
            blended = toCentre.LengthSquared() > 1e-12f ? toCentre : toCentre3D;
        }
        else if (toCentre.LengthSquared() < 1e-12f)
        {
            blended = e;
        }
        else
        {
            blended = Slerp(e, toCentre, t);
        }
        float len = blended.Length();
        return len < 1e-9f ? Vector3.Zero : blended / len;
    }

    /// <summary>
    /// Spherical interpolation of two vectors: the direction turns along the great circle
    /// and the length is interpolated linearly. t is clamped to 0..1.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f)
        {
            return Vector3.Lerp(a, b, t);
        }
        Vector3 ua = a / la;
        Vector3 ub = b / lb;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 dir;
        if (angle < 1e-5f)
        {
            dir = Vector3.Normalize(Vector3.Lerp(ua, ub, t));
        }
        else
        {
            Vector3 axis = Vector3.Cross(ua, ub);
            if (axis.LengthSquared() < 1e-12f)
            {
                // Opposite directions: any perpendicular axis is a great circle between them.
                axis = Vector3.Cross(ua, MathF.Abs(ua.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            }
            dir = Vector3.Transform(ua, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        return dir * MathUtil.Lerp(la, lb, t);
    }
}
