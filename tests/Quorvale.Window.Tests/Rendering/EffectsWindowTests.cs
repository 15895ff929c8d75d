/*
 * Checks transparent panes, text labels, particles, off-screen images and rewritten meshes by
 * reading pixels from frames drawn in a hidden window. Each test opens its own host through
 * OpenHost, builds a scene, and calls Frames to advance it and capture the last picture. World
 * points are then turned into pixels with the scene's camera, either through At for one sample or
 * through Count for a region. The camera must therefore stay as it was when the frame was drawn.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Backend;
using Quorvale.Engine.Rendering.Geometry;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.Rendering;

public class EffectsWindowTests
{
    private static readonly WindowSettings TestWindow = new() { Hidden = true, VSync = false, Resizable = false };

    /// <summary>
    /// The caller owns the host and must dispose it. The overlay is hidden because its frame-rate
    /// readout sits at the bottom left, where one test counts lit pixels and expects none. Level 1
    /// draws without multisampling.
    /// </summary>
    private static DesktopHost OpenHost()
    {
        var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow);
        host.Overlay.Visible = false;
        host.Quality.Level = 1;
        host.Open();
        return host;
    }

    /// <summary>
    /// Advances the host by fixed steps of 1/60 s and returns the last frame only. The picture is
    /// also written to disk on each call, so reusing a name replaces the earlier image.
    /// </summary>
    private static FrameCapture Frames(DesktopHost host, int frames, string screenshot)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath(screenshot));
        return frame;
    }

    private static Color At(FrameCapture frame, Camera camera, Vector3 world)
    {
        // The projection says nothing about what is in front: the sample is whichever surface was
        // drawn last at that pixel. Fractions are cut off, so 412.9 reads column 412, and a point
        // outside the picture is not clamped.
        Vector3 p = camera.WorldToScreenPoint(world);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }

    private static int Count(FrameCapture frame, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        // The first corner is inclusive and the second exclusive, both cut to the frame. A box
        // reaching past an edge counts only its visible part, and one wholly outside gives 0.
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(frame.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(frame.Width, x1); x++)
            {
                if (match(frame.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    // Glass in front of the cube lets it show through, tinted: the pixel mixes both colours.
    [WindowFact]
    public void A_transparent_pane_blends_with_what_is_behind_it()
    {
        using DesktopHost host = OpenHost();
        var scene = new CubeScene(host);
        var glass = new Material(Shader.Unlit, "glass") { BlendMode = MaterialBlendMode.Transparent, Colour = new Colour(0f, 0.2f, 1f, 0.5f) };
        // The pane spans x from -0.3 to 0.9 at z = -2. The camera's line to the first probe (-0.7,
        // 1.2, -1.05) crosses that plane at x of about 0.05, through the glass; the line to the
        // second probe crosses at about 1.23 and misses it.
        CubeScene.Add(host, "pane", GeometryKit.Box(new Vector3(1.2f, 3f, 0.05f)), glass, new Vector3(0.3f, 1.5f, -2f));
        FrameCapture frame = Frames(host, 2, "render-glass-pane.png");

        // Seen from the camera's right, the pane covers the left part of the cube's front face.
        Color through = At(frame, scene.Camera, new Vector3(-0.7f, 1.2f, -1.05f));
        Color cube = At(frame, scene.Camera, new Vector3(0.7f, 1.2f, -1.05f));
        Assert.True(cube.R > 150 && cube.B < 80, $"bare cube {cube}");
        // The glass has no red and an alpha of 0.5, so about half of the cube's red should remain.
        // The limits of one third and two thirds leave room for shading differences; with a cube
        // red of 210 they are 70 and 140.
        Assert.InRange(through.R, cube.R / 3, cube.R * 2 / 3);
        Assert.True(through.B > 100, $"pane over cube {through} should be tinted blue");
    }

    // Labels and additive sparks, on a black background so only they can light pixels.
    [WindowFact]
    public void Labels_and_particles_draw_where_they_are()
    {
        using DesktopHost host = OpenHost();
        SceneObject camObj = host.CreateObject("camera");
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SolidColour;
        cam.BackgroundColour = Colour.Black;
        cam.FogEnabled = false;

        SceneObject labelObj = host.CreateObject("label");
        labelObj.Transform.Position = new Vector3(-3f, 2f, 0f);
        TextLabel label = labelObj.AddComponent<TextLabel>();
        label.Text = "Checkpoint €5 →";
        label.Size = 1f;

        SceneObject sparksObj = host.CreateObject("sparks");
        sparksObj.Transform.Position = new Vector3(3f, -2f, 0f);
        ParticleSystem sparks = sparksObj.AddComponent<ParticleSystem>();
        sparks.Material = new Material(Shader.Particles, "sparks") { BlendMode = MaterialBlendMode.Additive };
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.8f;
        // Without speed the sparks stay inside the 0.8 sphere, and so inside the box counted
        // below. At 200 a second, 20 frames emit about 66 of them, and the 5 s lifetime means none
        // expires before the capture.
        sparks.StartSpeed = 0f;
        sparks.StartSize = 0.3f;
        sparks.StartLifetime = 5f;
        sparks.EmissionRate = 200f;
        sparks.StartColour = new Colour(1f, 0.8f, 0.3f);

        FrameCapture frame = Frames(host, 20, "render-label-sparks.png");
        Vector3 l = cam.WorldToScreenPoint(labelObj.Transform.Position);
        Vector3 s = cam.WorldToScreenPoint(sparksObj.Transform.Position);
        int radius = 80;
        int text = Count(frame, (int)l.X - 300, (int)l.Y - 50, (int)l.X + 300, (int)l.Y + 50, c => c.R > 200 && c.G > 200 && c.B > 200);
        // Requiring less blue than red keeps neutral white or grey pixels out of the count.
        int glow = Count(frame, (int)s.X - radius, (int)s.Y - radius, (int)s.X + radius, (int)s.Y + radius, c => c.R > 120 && c.G > 60 && c.B < c.R);
        // A corner far from both objects must stay black, which catches label or spark pixels
        // drawn in the wrong place.
        int elsewhere = Count(frame, 0, frame.Height - 120, 300, frame.Height, c => c.R > 10 || c.G > 10 || c.B > 10);
        Assert.True(text > 800, $"label pixels {text}");
        Assert.True(glow > 1500, $"spark pixels {glow}");
        Assert.Equal(0, elsewhere);
        Assert.True(sparks.IsVisible && label.IsVisible);
    }

    // Off-screen rendering at any size, for thumbnails and tests; the camera's aspect follows the image.
    [WindowFact]
    public void Render_to_image_draws_the_scene_at_the_size_asked()
    {
        using DesktopHost host = OpenHost();
        var scene = new CubeScene(host);
        Frames(host, 1, "render-before-offscreen.png");
        Renderer renderer = host.GetSystem<Renderer>()!;
        var backend = (RaylibRenderBackend)renderer.Backend;

        FrameCapture image = backend.RenderToImage(renderer, host, 400, 400);
        image.SavePng(Artifacts.ScreenshotPath("render-offscreen-400.png"));
        Assert.Equal((400, 400), (image.Width, image.Height));
        // The camera looks at the cube's centre, and its middle ray enters the front face near
        // (0.57, 1.29, -1). A pixel 30 rows below the middle is still on that lit face.
        Color centre = image.GetPixel(200, 230);
        Assert.True(centre.R > 150 && centre.G < 90, $"cube at the centre of the square image: {centre}");
        Assert.True(image.GetPixel(200, 2).B > image.GetPixel(200, 2).R + 40, "sky at the top");
        // The window's own frames carry on at the window's size afterwards.
        Assert.Equal((1280, 720), (Frames(host, 1, "render-after-offscreen.png").Width, host.Window!.CaptureFrame().Height));
    }

    // A mesh rewritten every frame (skid marks, dents) shows its new shape each frame,
    // and one with the same vertex count is refreshed in place rather than re-made.
    [WindowFact]
    public void A_dynamic_mesh_shows_each_rewrite()
    {
        using DesktopHost host = OpenHost();
        var scene = new CubeScene(host);
        // The cube is hidden so that the probe sees only the ground or the strip.
        scene.Cube.Object.SetActive(false);
        Mesh strip = GeometryKit.Box(new Vector3(1f, 1f, 1f));
        strip.MarkDynamic();
        var paint = new Material(Shader.Unlit, "marks") { Colour = new Colour(0f, 0.9f, 0.2f) };
        MeshRenderer r = CubeScene.Add(host, "strip", strip, paint, new Vector3(-2f, 0.5f, 0f));
        var backend = (RaylibRenderBackend)host.GetSystem<Renderer>()!.Backend;
        // The centre of the strip's front face once it has moved. The strip starts at x from -2.5
        // to -1.5, so this point shows ground at first; adding 4 to each vertex brings it to 1.5
        // to 2.5.
        Vector3 probe = new(2f, 0.5f, -0.5f);

        Assert.False(IsGreen(At(Frames(host, 2, "render-dynamic-before.png"), scene.Camera, probe)));
        // Read after two drawn frames, so the strip's first upload is already in the number. An
        // equal count at the end then means that the rewrite caused no further upload.
        int uploads = backend.MeshUploads;
        Vector3[] v = strip.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i].X += 4f;
        }
        // The edited array is assigned back through the property, with the vertex count unchanged,
        // which the in-place refresh depends on.
        strip.Vertices = v;
        Assert.True(IsGreen(At(Frames(host, 1, "render-dynamic-after.png"), scene.Camera, probe)));
        Assert.Equal(uploads, backend.MeshUploads);
        Assert.True(backend.MeshUpdatesInPlace >= 1);
        _ = r;

        // The paint's green of 0.9 is about 230 as a byte. Grey ground has nearly equal red and
        // green, so it cannot pass both limits.
        static bool IsGreen(Color c) => c.G > 180 && c.R < 60;
    }
}
