/*
 * Checks what the renderer puts into a frame: which objects survive culling, in what order they
 * are drawn, which ones cast shadows, how static geometry is merged, and which cameras and lights
 * take part. Each test fills a RenderScene, renders a frame and inspects the RecordedView, whose
 * draws name the renderer they came from, or the renderer's counters. Those counters describe the
 * latest frame, so they are read before another one is rendered. Several tests change the scene
 * between frames to show that the next frame picks the change up.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Engine.Tests.Rendering;

public class CullingTests
{
    /// <summary>
    /// Shared by the tests as one instance, so draws can be picked out by comparing their material
    /// with it.
    /// </summary>
    private static readonly Material Grey = Material.CreateLit(Colour.Gray, name: "grey");

    // Columns: position of a box relative to a camera at the origin looking along +Z (far clip 200), drawn?
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(60f, 0f, 10f, false)] // far off to the side
    [InlineData(0f, 0f, 199f, true)]
    [InlineData(0f, 0f, 260f, false)] // past the far clip
    [InlineData(0f, 0f, 0.8f, true)] // overlapping the near plane
    public void Boxes_are_drawn_only_inside_the_view_and_the_draw_distance(float x, float y, float z, bool drawn)
    {
        using var scene = new RenderScene();
        // The quality level is fixed because lower levels shorten the draw distance, which would
        // hide the box at z = 199 although it is inside the far clip.
        scene.Host.Quality.Level = 3;
        MeshRenderer box = scene.Box("box", new Vector3(x, y, z), Grey);
        RecordedView view = scene.Frame();
        Assert.Equal(drawn, view.Opaque.Any(d => d.Source == box));
        // The renderer's own visibility flag must agree with the list of draws.
        Assert.Equal(drawn, box.IsVisible);
    }

    /// <summary>
    /// The box at z = 170 lies within the full 200 units but beyond the range at level 0, while the
    /// one at z = −10 is outside the view at either level. The same scene therefore yields a
    /// distance cull only after the quality drops.
    /// </summary>
    [Fact]
    public void Culling_counts_say_why_and_lower_quality_draws_less_far()
    {
        using var scene = new RenderScene();
        scene.Box("behind", new Vector3(0, 0, -10), Grey);
        scene.Box("far", new Vector3(0, 0, 170), Grey);
        scene.Host.Quality.Level = 3;
        scene.Frame();
        Assert.Equal(1, scene.Renderer.Stats.CulledByFrustum);
        Assert.Equal(0, scene.Renderer.Stats.CulledByDistance);

        scene.Host.Quality.Level = 0;
        RecordedView low = scene.Frame();
        Assert.Equal(200f * QualityProfile.ForLevel(0).DrawDistanceScale, low.DrawDistance);
        // Fog has to end exactly where drawing stops, or objects would pop in and out in clear
        // air.
        Assert.Equal(low.DrawDistance, low.FogEnd);
        Assert.Equal(1, scene.Renderer.Stats.CulledByDistance);
        Assert.Equal(0, scene.Backend.LastQuality.MsaaSamples);
    }

    /// <summary>
    /// Three ways of taking a renderer out are tried together, after a first frame proves that all
    /// three boxes are in view.
    /// </summary>
    [Fact]
    public void Inactive_disabled_and_destroyed_renderers_are_not_drawn()
    {
        using var scene = new RenderScene();
        MeshRenderer a = scene.Box("a", new Vector3(-2, 0, 8), Grey);
        MeshRenderer b = scene.Box("b", new Vector3(0, 0, 8), Grey);
        MeshRenderer c = scene.Box("c", new Vector3(2, 0, 8), Grey);
        Assert.Equal(3, scene.Frame().Opaque.Count);

        a.Object.SetActive(false);
        b.Enabled = false;
        SceneObject.Destroy(c.Object);
        scene.Host.Step();
        Assert.Empty(scene.Frame().Opaque);
        // A count of zero shows that the renderers are gone from the set considered for drawing,
        // not merely culled by the view.
        Assert.Equal(0, scene.Renderer.DrawableCount);

        b.Enabled = true;
        // Only b returns: a is still inactive and c has been destroyed.
        Assert.Single(scene.Frame().Opaque);
    }

    /// <summary>
    /// Near opaque surfaces go first so that they can hide what lies behind them, while blended
    /// ones must go from back to front to mix correctly. The distances are created as 30, 10, 20,
    /// so creation order matches neither expected result.
    /// </summary>
    [Fact]
    public void Opaque_draws_nearest_first_and_transparent_farthest_first()
    {
        using var scene = new RenderScene();
        var glass = new Material(Shader.Lit, "glass") { BlendMode = MaterialBlendMode.Transparent, Colour = new Colour(0.5f, 0.7f, 1f, 0.4f) };
        foreach (float z in new[] { 30f, 10f, 20f })
        {
            scene.Box($"wall {z}", new Vector3(0, 0, z), Grey);
            scene.Box($"pane {z}", new Vector3(3, 0, z), glass);
        }
        RecordedView view = scene.Frame();
        Assert.Equal(new[] { "wall 10", "wall 20", "wall 30" }, view.Opaque.Select(d => d.Source!.Name));
        Assert.Equal(new[] { "pane 30", "pane 20", "pane 10" }, view.Transparent.Select(d => d.Source!.Name));
    }

    // A car far off to the side is out of view but still throws its shadow into it.
    [Fact]
    public void Shadow_casters_include_objects_outside_the_view_within_the_shadow_volume()
    {
        using var scene = new RenderScene();
        SceneObject sun = scene.Host.CreateObject("sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, -90f, 0f);
        sun.AddComponent<Light>();
        MeshRenderer inView = scene.Box("in view", new Vector3(0, 0, 10), Grey);
        // At a depth of 10 a 40 degree view on a 16:9 target reaches at most about 6.5 units
        // sideways (10 × tan 20° × 16/9), so x = −14 is well outside it yet within the shadow
        // distance of 40. The box at z = −150 is outside both.
        MeshRenderer beside = scene.Box("beside", new Vector3(-14, 0, 10), Grey);
        MeshRenderer remote = scene.Box("remote", new Vector3(0, 0, -150), Grey);
        scene.CameraObject.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 0f);
        scene.Camera.FieldOfView = 40f;
        // Shadows and their distance are set directly, so the result does not hang on the values
        // of a quality level.
        scene.Host.Quality.Shadows = true;
        scene.Host.Quality.ShadowDistance = 40f;

        RecordedView view = scene.Frame();
        Assert.True(view.ShadowsEnabled);
        Assert.DoesNotContain(view.Opaque, d => d.Source == beside);
        Assert.Contains(view.ShadowCasters, d => d.Source == beside);
        Assert.Contains(view.ShadowCasters, d => d.Source == inView);
        Assert.DoesNotContain(view.ShadowCasters, d => d.Source == remote);

        // With shadows off the caster list must be empty too, not just the flag cleared.
        scene.Host.Quality.Shadows = false;
        view = scene.Frame();
        Assert.False(view.ShadowsEnabled);
        Assert.Empty(view.ShadowCasters);
    }

    /// <summary>
    /// Follows one set of static boxes through merging, moving, leaving the set and deactivation.
    /// The steps build on each other, so the expected vertex counts depend on their order.
    /// </summary>
    [Fact]
    public void Static_geometry_merges_by_material_and_area_and_rebuilds_when_it_changes()
    {
        using var scene = new RenderScene();
        var brick = Material.CreateLit(Colour.Red, name: "brick");
        var glass = new Material(Shader.Lit, "glass") { BlendMode = MaterialBlendMode.Transparent };
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 20; i++)
        {
            // Lays the boxes out five to a row, two units apart: i = 7 gives x = 4 and z = 12 by
            // integer division.
            boxes.Add(scene.Box($"grey {i}", new Vector3((i % 5) * 2f, 0, 10 + ((i / 5) * 2f)), Grey, isStatic: true));
        }
        scene.Box("brick", new Vector3(-4, 0, 12), brick, isStatic: true);
        scene.Box("far brick", new Vector3(-4, 0, 12 + Renderer.StaticCellSize), brick, isStatic: true);
        MeshRenderer pane = scene.Box("pane", new Vector3(4, 2, 12), glass, isStatic: true);

        RecordedView view = scene.Frame();
        // The grey boxes form one batch, and the two bricks form two because they are a whole cell
        // apart in spite of sharing a material. The glass pane adds none.
        Assert.Equal(3, scene.Renderer.StaticBatchCount);
        Assert.Equal(3, view.Opaque.Count);
        // A merged draw stands for many renderers, so its source is null.
        Assert.All(view.Opaque, d => Assert.Null(d.Source));
        Assert.Equal(20 * 24, view.Opaque.Single(d => d.Material == Grey).Mesh.VertexCount);
        // A transparent static is drawn on its own, sorted with the other blended surfaces.
        Assert.Same(pane, view.Transparent.Single().Source);
        Assert.All(boxes, b => Assert.True(b.IsVisible));

        // Moving a static box shows up: the batches are rebuilt around its new place.
        boxes[0].Transform.Position = new Vector3(0, 5, 10);
        Mesh rebuilt = scene.Frame().Opaque.Single(d => d.Material == Grey).Mesh;
        // The box is one unit high and now centred at y = 5, so its top is at 5.5.
        Assert.Equal(5.5f, rebuilt.Bounds.Max.Y, 3);

        // Leaving the static set draws it as a plain renderer again.
        boxes[1].IsStatic = false;
        view = scene.Frame();
        Assert.Contains(view.Opaque, d => d.Source == boxes[1]);
        // The null source has to be part of the filter: boxes[1] now draws with the same grey
        // material, and Single would throw on two matches. Nineteen boxes of 24 vertices remain in
        // the batch.
        Assert.Equal(19 * 24, view.Opaque.Single(d => d.Material == Grey && d.Source == null).Mesh.VertexCount);

        boxes[2].Object.SetActive(false);
        Assert.Equal(18 * 24, scene.Frame().Opaque.Single(d => d.Material == Grey && d.Source == null).Mesh.VertexCount);
        // Only the area that changed is merged again, and nothing once it settles.
        Assert.Equal(1, scene.Renderer.StaticCellsRebuilt);
        scene.Frame();
        Assert.Equal(0, scene.Renderer.StaticCellsRebuilt);
    }

    [Fact]
    public void Every_enabled_camera_draws_in_depth_order_and_the_main_camera_is_tagged_first()
    {
        using var scene = new RenderScene();
        scene.Box("box", new Vector3(0, 0, 5), Grey);
        SceneObject overlay = scene.Host.CreateObject("mirror");
        Camera mirror = overlay.AddComponent<Camera>();
        // The lower depth draws first, which also makes this camera the main one as long as none
        // carries the tag.
        mirror.Depth = -1f;
        mirror.Viewport = new ViewportRect(0.75f, 0f, 0.25f, 0.25f);

        scene.Host.Step();
        Assert.Equal(new[] { mirror, scene.Camera }, scene.Backend.LastFrame.Select(v => v.Camera));
        // On a 1280 by 720 target, 0.75 × 1280 = 960 and a quarter of each side gives 320 by 180.
        Assert.Equal(new PixelRect(960, 0, 320, 180), scene.Backend.LastFrame[0].Viewport);
        Assert.Same(mirror, scene.Renderer.MainCamera);

        scene.CameraObject.Tag = Camera.MainCameraTag;
        // The tag wins over depth order, and does so without a frame in between.
        Assert.Same(scene.Camera, scene.Renderer.MainCamera);
        Assert.Same(scene.Camera, Camera.GetMain(scene.Host));

        scene.Camera.Enabled = false;
        scene.Host.Step();
        Assert.Single(scene.Backend.LastFrame);
        // A disabled camera loses the role even though it still has the tag.
        Assert.Same(mirror, scene.Renderer.MainCamera);
    }

    [Fact]
    public void Nearest_point_and_spot_lights_in_view_light_it_up_to_the_limit()
    {
        using var scene = new RenderScene();
        // Creates three lamps more than the limit, ten units apart from z = 5 onwards, alternating
        // point and spot so that both kinds compete for the same places.
        for (int i = 0; i < Renderer.MaxLocalLights + 3; i++)
        {
            SceneObject lamp = scene.Host.CreateObject($"lamp {i}");
            lamp.Transform.Position = new Vector3(0, 1, 5 + (i * 10));
            Light l = lamp.AddComponent<Light>();
            l.Type = i % 2 == 0 ? LightType.Point : LightType.Spot;
            l.Range = 4f;
            l.Intensity = 2f;
        }
        SceneObject behind = scene.Host.CreateObject("behind");
        // At a distance of 20 this light is nearer than the lamp at z = 25, so choosing by
        // distance alone could let it in.
        behind.Transform.Position = new Vector3(0, 0, -20);
        behind.AddComponent<Light>().Type = LightType.Point;

        RecordedView view = scene.Frame();
        Assert.Equal(Renderer.MaxLocalLights, view.Lights.Count);
        Assert.Equal(5f, view.Lights[0].Position.Z);
        Assert.All(view.Lights, l => Assert.True(l.Position.Z > 0));
        // Neither point nor spot lights may be taken for the sun.
        Assert.False(view.HasSun);
    }
}
