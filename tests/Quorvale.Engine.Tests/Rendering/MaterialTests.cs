/*
 * Checks how materials store their properties and how renderers share, copy and swap them. The
 * first test works on materials alone; the others put them on renderers in a RenderScene and read
 * the material carried by each recorded draw. The rule running through them is that reading
 * Material or Materials on a renderer gives it copies of its own, while SharedMaterial leaves the
 * common object in place. Assertions must therefore use the shared accessors when they mean only
 * to look.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// A property that was not set falls back to its shader's default, which is why the same kind
    /// of lookup gives different values for the lit and particle shaders. A name the shader does
    /// not know reads as 0 and does not throw.
    /// </summary>
    [Fact]
    public void Unset_properties_read_the_shader_defaults_and_copies_are_independent()
    {
        var paint = new Material(Shader.Lit, "paint");
        Assert.Equal(0.5f, paint.GetFloat(Material.GlossinessProperty));
        Assert.Equal(0f, paint.GetFloat(Material.MetallicProperty));
        Assert.Equal(Colour.White, paint.Colour);
        Assert.True(paint.HasProperty(Material.EmissionProperty));
        Assert.False(paint.HasProperty("_Unknown"));
        Assert.Equal(0f, paint.GetFloat("_Unknown"));

        var smoke = new Material(Shader.Particles, "smoke");
        Assert.Equal(new Colour(0.5f, 0.5f, 0.5f, 0.5f), smoke.GetColour(Material.TintColourProperty));

        paint.SetFloat(Material.MetallicProperty, 0.8f);
        paint.BlendMode = MaterialBlendMode.Transparent;
        // The copy takes over the values set so far, including the blend mode, and later writes to
        // it must not reach the source.
        var copy = new Material(paint);
        copy.SetFloat(Material.MetallicProperty, 0.1f);
        copy.Colour = Colour.Red;
        Assert.Equal(0.8f, paint.GetFloat(Material.MetallicProperty));
        Assert.Equal(Colour.White, paint.Colour);
        Assert.Equal(MaterialBlendMode.Transparent, copy.BlendMode);
    }

    // The garage's rule: a shared material (rims, glass) changes every car that uses it,
    // while a renderer's own instance (body paint) changes that renderer alone.
    [Fact]
    public void Shared_material_changes_reach_every_renderer_and_instances_only_their_own()
    {
        using var scene = new RenderScene();
        var rim = Material.CreateLit(Colour.Gray, name: "rim");
        MeshRenderer a = scene.Box("a", new Vector3(-1, 0, 5), rim);
        MeshRenderer b = scene.Box("b", new Vector3(1, 0, 5), rim);

        // Changed after both renderers were given the material, so the new colour can reach them
        // only through the shared object.
        rim.Colour = Colour.Yellow;
        RecordedView view = scene.Frame();
        Assert.All(view.Opaque, d => Assert.Equal(Colour.Yellow, d.Material.Colour));

        // The first read of Material makes the renderer's copy, and the second must return that
        // same copy, or changes made through it would be lost.
        Material own = a.Material!;
        Assert.NotSame(rim, own);
        Assert.Same(own, a.Material);
        Assert.True(a.HasOwnMaterial(0));
        own.Colour = Colour.Red;
        own.SetFloat(Material.GlossinessProperty, 0.9f);
        Assert.Equal(Colour.Yellow, rim.Colour);
        // SharedMaterial is used here on purpose: reading b.Material would give b its own copy and
        // cut it off from the later change to green.
        Assert.Same(rim, b.SharedMaterial);

        view = scene.Frame();
        Assert.Equal(Colour.Red, view.Opaque.Single(d => d.Source == a).Material.Colour);
        Assert.Equal(Colour.Yellow, view.Opaque.Single(d => d.Source == b).Material.Colour);

        // A later shared change no longer reaches the renderer with its own copy.
        rim.Colour = Colour.Green;
        view = scene.Frame();
        Assert.Equal(Colour.Red, view.Opaque.Single(d => d.Source == a).Material.Colour);
        Assert.Equal(Colour.Green, view.Opaque.Single(d => d.Source == b).Material.Colour);

        // Assigning the slot again drops the copy.
        a.SharedMaterial = rim;
        Assert.False(a.HasOwnMaterial(0));
        // The red paint went with the copy, so the renderer shows the rim's current colour again.
        Assert.Equal(Colour.Green, scene.Frame().Opaque.Single(d => d.Source == a).Material.Colour);
    }

    /// <summary>
    /// The wheel has two sub-meshes, and the slot with the same index supplies each one's material.
    /// </summary>
    [Fact]
    public void Slots_map_to_sub_meshes_and_materials_instantiates_every_slot()
    {
        using var scene = new RenderScene();
        var rubber = Material.CreateLit(Colour.Black, name: "rubber");
        var chrome = Material.CreateLit(Colour.White, 1f, 1f, "chrome");
        SceneObject obj = scene.Host.CreateObject("wheel");
        obj.Transform.Position = new Vector3(0, 0, 4);
        obj.AddComponent<MeshFilter>().SharedMesh = Quorvale.Engine.Rendering.Geometry.GeometryKit.Wheel();
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterials = new Material?[] { rubber, chrome };

        RecordedView view = scene.Frame();
        // Sorted by sub-mesh because the order in which the two draws were recorded is not what is
        // being tested.
        Assert.Equal(new[] { (0, "rubber"), (1, "chrome") }, view.Opaque.Select(d => (d.SubMesh, d.Material.Name)).OrderBy(x => x.SubMesh));

        Material?[] own = r.Materials;
        Assert.Equal(new[] { "rubber (Instance)", "chrome (Instance)" }, own.Select(m => m!.Name));
        // Asking for a single slot afterwards returns the copy already made, not another one.
        Assert.Same(own[1], r.GetMaterial(1));

        // An empty slot draws nothing for its sub-mesh.
        r.SetSharedMaterial(1, null);
        // Only the first sub-mesh is still drawn.
        Assert.Single(scene.Frame().Opaque);
    }

    // The wheel-blur swap: replacing a slot's material shows in the next frame.
    [Fact]
    public void Swapping_a_material_shows_in_the_next_frame()
    {
        using var scene = new RenderScene();
        var normal = Material.CreateLit(Colour.Gray, name: "normal");
        var blurred = Material.CreateLit(Colour.Gray, name: "blurred");
        MeshRenderer r = scene.Box("wheel", new Vector3(0, 0, 5), normal);
        // A frame is rendered with the first material before the swap, so a draw remembered from
        // that frame would be caught below.
        Assert.Equal("normal", scene.Frame().Opaque.Single().Material.Name);
        r.SharedMaterial = blurred;
        Assert.Equal("blurred", scene.Frame().Opaque.Single().Material.Name);
    }
}
