using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Engine.Tests.Rendering;

public class StillBatchingTests
{
    private static readonly Material Paint = Material.CreateLit(Colour.Red, name: "paint");

    /// <summary>A "car": a body box, two wheel boxes and a lamp box under one root, ahead of the camera inside one merge cell.</summary>
    private static (StillBatching Group, MeshRenderer Body, MeshRenderer Wheel, MeshRenderer Lamp) Car(RenderScene scene)
    {
        MeshRenderer body = scene.Box("car", new Vector3(3, 0, 30), Paint);
        MeshRenderer wheel = scene.Box("wheel", Vector3.Zero, Paint);
        MeshRenderer other = scene.Box("other wheel", Vector3.Zero, Paint);
        MeshRenderer lamp = scene.Box("lamp", Vector3.Zero, Paint);
        foreach ((MeshRenderer r, Vector3 at) in new[] { (wheel, new Vector3(-1, 0, 1)), (other, new Vector3(1, 0, 1)), (lamp, new Vector3(0, 1, -1)) })
        {
            r.Transform.SetParent(body.Transform, worldPositionStays: false);
            r.Transform.LocalPosition = at;
        }
        StillBatching group = body.Object.AddComponent<StillBatching>();
        group.Exclude(lamp.Transform);
        return (group, body, wheel, lamp);
    }

    private static void Frames(RenderScene scene, int count)
    {
        for (int i = 0; i < count; i++)
        {
            scene.Frame();
        }
    }

    [Fact]
    public void A_group_standing_still_merges_and_splits_the_frame_it_moves()
    {
        using var scene = new RenderScene();
        (StillBatching group, MeshRenderer body, MeshRenderer wheel, MeshRenderer lamp) = Car(scene);
        Assert.Equal(4, scene.Frame().Opaque.Count);
        Frames(scene, group.SettleFrames);
        Assert.True(group.IsBatched);
        RecordedView view = scene.Frame();
        // Body and both wheels in one merged mesh; the excluded lamp on its own.
        Assert.Equal(2, view.Opaque.Count);
        Assert.Equal(3 * 24, view.Opaque.Single(d => d.Source == null).Mesh.VertexCount);
        Assert.Contains(view.Opaque, d => d.Source == lamp);

        // A wheel placed every frame with the pose it already has, or moved and put back
        // before the frame is drawn, is no move: nothing is merged again.
        Vector3 at = wheel.Transform.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            wheel.Transform.LocalPosition = at;
            wheel.Transform.LocalPosition = at + Vector3.UnitY;
            wheel.Transform.LocalPosition = at;
            scene.Frame();
            Assert.True(group.IsBatched);
            Assert.Equal(0, scene.Renderer.StaticCellsRebuilt);
        }

        // Moving the root (the car pulls away) draws every part on its own, where it now is, that same frame.
        body.Transform.Position = new Vector3(3, 0, 34);
        view = scene.Frame();
        Assert.False(group.IsBatched);
        Assert.Equal(4, view.Opaque.Count);
        Assert.All(view.Opaque, d => Assert.NotNull(d.Source));
        Assert.Equal(35f, view.Opaque.Single(d => d.Source == wheel).World.Translation.Z, 3);
        Assert.Equal(0, scene.Renderer.StaticBatchCount);

        // It merges again only once it has stood still a while.
        Frames(scene, group.SettleFrames - 1);
        Assert.False(group.IsBatched);
        scene.Frame();
        Assert.True(group.IsBatched);
        Assert.Equal(35.5f, scene.Frame().Opaque.Single(d => d.Source == null).Mesh.Bounds.Max.Z, 3);
    }

    [Fact]
    public void Held_switched_off_or_removed_groups_are_drawn_apart_and_others_statics_are_left_alone()
    {
        using var scene = new RenderScene();
        (StillBatching group, MeshRenderer body, MeshRenderer wheel, _) = Car(scene);
        wheel.IsStatic = true; // made static by other code: stays static throughout
        group.Hold = true;
        Frames(scene, group.SettleFrames + 2);
        Assert.False(group.IsBatched);
        Assert.False(body.IsStatic);

        group.Hold = false;
        Frames(scene, group.SettleFrames + 1);
        Assert.True(group.IsBatched);
        Assert.True(body.IsStatic);

        scene.Renderer.BatchStillObjects = false;
        scene.Frame();
        Assert.False(group.IsBatched);
        Assert.False(body.IsStatic);
        Assert.True(wheel.IsStatic);

        scene.Renderer.BatchStillObjects = true;
        Frames(scene, group.SettleFrames + 1);
        Assert.True(body.IsStatic);
        group.Enabled = false;
        Assert.False(body.IsStatic);
        Assert.True(wheel.IsStatic);
        Assert.Contains(scene.Frame().Opaque, d => d.Source == body);

        group.Enabled = true;
        Frames(scene, group.SettleFrames + 1);
        Assert.True(body.IsStatic);
        SceneObject.Destroy(group);
        scene.Frame();
        Assert.False(body.IsStatic);
    }

    [Fact]
    public void A_part_added_to_a_merged_group_joins_it()
    {
        using var scene = new RenderScene();
        (StillBatching group, MeshRenderer body, _, _) = Car(scene);
        Frames(scene, group.SettleFrames + 1);
        MeshRenderer spoiler = scene.Box("spoiler", Vector3.Zero, Paint);
        spoiler.Transform.SetParent(body.Transform, worldPositionStays: false);
        RecordedView view = scene.Frame();
        Assert.True(group.IsBatched);
        Assert.True(spoiler.IsStatic);
        Assert.Equal(4 * 24, view.Opaque.Single(d => d.Source == null).Mesh.VertexCount);
    }
}
