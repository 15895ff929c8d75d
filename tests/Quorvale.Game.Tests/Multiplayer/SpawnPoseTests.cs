/*
 * Pins down the two calculations behind placing a car: Slot turns an actor number into a spawn
 * point number, and Levelled turns any rotation into an upright one with the same heading. Slots
 * count from 1 and wrap, so with four points actor 5 gets slot 1 and actor 8 gets slot 4.
 */
using System.Numerics;
using Quorvale.Game.Multiplayer;

namespace Quorvale.Game.Tests.Multiplayer;

public sealed class SpawnPoseTests
{
    // Columns: actor number, spawn points, slot (from 1; 0 means none).
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(2, 4, 2)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 4, 1)]
    [InlineData(8, 4, 4)]
    [InlineData(11, 10, 1)]
    [InlineData(3, 0, 0)]
    public void Actor_numbers_wrap_round_the_spawn_points_and_no_points_means_no_slot(int actor, int points, int slot) =>
        Assert.Equal(slot, SpawnPose.Slot(actor, points));

    /// <summary>
    /// The roof and side cases matter because up no longer points upwards there, yet the direction
    /// of the car's nose must still decide the heading.
    /// </summary>
    public static TheoryData<string, Quaternion, float> Rotations => new()
    {
        // Columns: what the car is doing, its rotation, the heading (degrees) it must keep.
        { "upright, heading 90", Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f), 90f },
        { "pitched and rolled, heading 30", Quaternion.CreateFromYawPitchRoll(MathF.PI / 6f, 0.4f, -0.3f), 30f },
        { "on its roof, heading 0", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), 0f },
        { "on its roof, heading 135", Quaternion.CreateFromYawPitchRoll(3f * MathF.PI / 4f, 0f, MathF.PI), 135f },
        { "on its side, heading -60", Quaternion.CreateFromYawPitchRoll(-MathF.PI / 3f, 0f, MathF.PI / 2f), -60f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_respawn_rotation_is_a_unit_turn_about_up_that_keeps_the_heading(string what, Quaternion rotation, float heading)
    {
        Quaternion levelled = SpawnPose.Levelled(rotation);
        Assert.True(MathF.Abs(levelled.Length() - 1f) < 1e-5f, what);
        Vector3 up = Vector3.Transform(Vector3.UnitY, levelled);
        Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-4f, what);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, levelled);
        // The heading is the angle of forward from +Z towards +X: forward (1, 0, 0) gives Atan2(1,
        // 0), which is 90 degrees.
        float degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.True(MathF.Abs(degrees - heading) < 0.1f, $"{what}: heading {degrees}");
    }
}
