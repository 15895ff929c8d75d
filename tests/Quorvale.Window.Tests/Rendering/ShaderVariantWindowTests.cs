using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Backend;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Window.Tests.Rendering;

public class ShaderVariantWindowTests
{
    // The cube scene with what each variant leaves out somewhere in it: a matte box (no
    // gloss), a glossy one far beyond the shadow distance, a point light reaching only the
    // cube, an unlit marker. Drawn with each mesh's own variant it is the same picture as
    // with the full program for everything.
    [WindowFact]
    public void Each_draws_own_variant_gives_the_full_programs_picture()
    {
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Quality.Level = 1;
        host.Quality.Shadows = true;
        host.Quality.ShadowDistance = 12f;
        host.Open();
        var scene = new CubeScene(host);
        CubeScene.Add(host, "matte", GeometryKit.Box(new Vector3(1.5f, 1f, 1.5f)), Material.CreateLit(new Colour(0.2f, 0.6f, 0.25f), glossiness: 0f, name: "matte"), new Vector3(-3f, 0.5f, 1f));
        CubeScene.Add(host, "far", GeometryKit.Box(new Vector3(4f, 3f, 4f)), Material.CreateLit(new Colour(0.8f, 0.8f, 0.2f), glossiness: 0.7f, name: "far"), new Vector3(-10f, 1.5f, 40f));
        CubeScene.Add(host, "marker", GeometryKit.Box(new Vector3(0.5f, 0.5f, 0.5f)), new Material(Shader.Unlit, "marker") { Colour = new Colour(1f, 0.5f, 0f) }, new Vector3(2.5f, 2f, 0f));
        SceneObject lamp = host.CreateObject("lamp");
        lamp.Transform.Position = new Vector3(0.5f, 1.5f, -2f);
        Light light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 3f;
        light.Colour = new Colour(0.3f, 0.5f, 1f);
        light.Intensity = 2f;
        var backend = (RaylibRenderBackend)host.GetSystem<Renderer>()!.Backend;

        backend.UseShaderVariants = false;
        FrameCapture full = Frames(host, 3);
        backend.UseShaderVariants = true;
        FrameCapture variants = Frames(host, 3);
        variants.SavePng(Artifacts.ScreenshotPath("shader-variants.png"));

        Assert.True(backend.LitVariantsLoaded >= 4, $"{backend.LitVariantsLoaded} variants in use; the scene should need several");
        int different = Pixels.CountDifferent(variants, 0, 0, variants.Width, variants.Height, full);
        Assert.True(different < 30, $"{different} pixels differ between the variants and the full program");
        // The lamp does light the cube's face: its blue reaches it.
        Vector3 face = scene.Camera.WorldToScreenPoint(new Vector3(0.2f, 1.2f, -1f));
        Pixel lit = variants.GetPixel((int)face.X, (int)face.Y);
        Assert.True(lit.B > 45, $"the lamp's blue on the cube face: {lit}");
    }

    private static FrameCapture Frames(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        return host.Window!.CaptureFrame();
    }
}
