using System.Numerics;

namespace Quorvale.Game.Multiplayer;

/// <summary>Where a (re)spawned car goes: the player's slot, and a rotation that keeps only the heading.</summary>
public static class SpawnPose
{
    /// <summary>The engine's vector tolerance: closer than this (squared) to the origin counts as the origin.</summary>
    public const float OriginToleranceSquared = 1e-10f;

    /// <summary>
    /// The spawn slot (from 1) of an actor number among <paramref name="spawnPoints"/> points,
    /// wrapping round: with 4 points actors 1..4 get 1..4, actor 5 gets 1, actor 8 gets 4.
    /// With no spawn points there is no slot: 0.
    /// </summary>
    public static int Slot(int actorNumber, int spawnPoints)
    {
        if (spawnPoints <= 0)
        {
            return 0;
        }
        return actorNumber < 1 ? 1 : ((actorNumber - 1) % spawnPoints) + 1;
    }

    /// <summary>
    /// The rotation with pitch and roll dropped: a turn about the up axis to the car's heading,
    /// always a unit quaternion. The heading is where the nose points on the ground plane, which
    /// stays defined for a car on its roof or side; for a car standing on its nose or tail it is
    /// where its roof points.
    /// </summary>
    public static Quaternion Levelled(Quaternion rotation)
    {
        Quaternion q = rotation.LengthSquared() > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            Vector3 up = Vector3.Transform(Vector3.UnitY, q);
            flat = new Vector2(up.X, up.Z) * -MathF.Sign(forward.Y);
        }
        if (flat.LengthSquared() < 1e-6f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Y));
    }
}
