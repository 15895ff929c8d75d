/*
 * Checks the lit renderer's main results in a hidden window: sky, shading, shadows, fog, material
 * edits and multisampled edges. Each test opens a host with the quality it needs, arranges a
 * CubeScene, and uses Frames to step the host and capture the last picture. Known world points are
 * projected to pixels by At, and their colours are compared with each other or with wide limits
 * instead of a stored image. Scene changes made between two Frames calls appear in the later
 * capture, which is how the before and after tests work.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Backend;
using Quorvale.Engine.Rendering.Geometry;
using Color = Quorvale.Engine.Hosting.Pixel;

namespace Quorvale.Window.Tests.Rendering;

public class RenderWindowTests
{
    private static readonly WindowSettings TestWindow = new() { Hidden = true, VSync = false, Resizable = false };

    /// <summary>
    /// Sets the quality before the window opens and hands the host to the caller, who must dispose
    /// it. Level 2 draws with multisampling; tests that do not study shadows turn them off so that
    /// they cannot darken a probe.
    /// </summary>
    private static DesktopHost OpenHost(int quality = 2, bool shadows = true)
    {
        var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true }, TestWindow);
        host.Overlay.Visible = false;
        host.Quality.Level = quality;
        host.Quality.Shadows = shadows;
        host.Quality.ShadowDistance = 40f;
        host.Open();
        return host;
    }

    /// <summary>
    /// Returns the picture after the last step only, and writes it to disk when a name is given.
    /// </summary>
    private static FrameCapture Frames(DesktopHost host, int frames, string? screenshot = null)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        FrameCapture frame = host.Window!.CaptureFrame();
        if (screenshot != null)
        {
            frame.SavePng(Artifacts.ScreenshotPath(screenshot));
        }
        return frame;
    }

    private static Color At(FrameCapture frame, Camera camera, Vector3 world)
    {
        // Nothing checks that the point is visible, so a probe must lie on a surface that the
        // camera sees unobstructed.
        Vector3 p = camera.WorldToScreenPoint(world);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Green weighs most and blue least. The weights add up to 1, so the result stays on the 0 to
    /// 255 scale of the channels.
    /// </summary>
    private static float Luma(Color c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    // The basic promise of the lit shader: sky above, a lit face, a face in shade and a
    // cast shadow, each where the geometry says it must be.
    [WindowFact]
    public void Sky_lit_face_shaded_face_and_cast_shadow_land_where_they_should()
    {
        using DesktopHost host = OpenHost();
        var scene = new CubeScene(host);
        FrameCapture frame = Frames(host, 3, "render-cube-sun.png");
        Camera cam = scene.Camera;

        // The top rows are sky: blue, between the horizon colour and the zenith colour, bluer upward.
        Color top = frame.GetPixel(640, 2);
        Color lower = frame.GetPixel(640, 90);
        Assert.True(top.B > top.R + 40, $"top {top}");
        // Red rises from 0.20 at the zenith to 0.75 at the horizon, about 51 to 191 as bytes. Red
        // is thus the channel that tells how deep the sky is, and the next check needs it to be no
        // higher at the top.
        Assert.InRange(top.R, Colour.ToByte(CubeScene.Sky.R) - 3, Colour.ToByte(CubeScene.Horizon.R) + 3);
        Assert.True(top.R <= lower.R, $"sky should get deeper toward the top: {top} above {lower}");

        Color front = At(frame, cam, new Vector3(0.2f, 1.2f, -1f));
        Color side = At(frame, cam, new Vector3(1f, 1.2f, -0.3f));
        Assert.True(front.R > 150 && front.G < 90 && front.B < 90, $"lit front face {front}");
        // A face turned away from the sun must still show its own colour and not go black or grey.
        Assert.True(side.R > side.G + 20, $"shaded side is still red: {side}");
        Assert.True(Luma(side) < Luma(front) * 0.75f, $"shaded side {side} should be darker than lit front {front}");

        // Ground: open ground vs the shadow the cube throws behind and to its right.
        Color open = At(frame, cam, new Vector3(-2.5f, 0f, -2f));
        // Following the sunlight back from this ground point leads up through about (0.74, 1.5,
        // 0.57), which is inside the cube, so the sun is blocked here. The open point lies in
        // front of the cube, on the side the light comes from.
        Color shadow = At(frame, cam, new Vector3(1.6f, 0f, 1.8f));
        Assert.True(Luma(shadow) < Luma(open) * 0.7f, $"shadow {shadow} vs open ground {open}");

        // Without shadows the same spot is lit like open ground.
        host.Quality.Shadows = false;
        // The same host and camera are reused, so shadows are the only setting that differs. One
        // frame must be enough for the switch to take effect.
        FrameCapture unshadowed = Frames(host, 1);
        Color noShadow = At(unshadowed, cam, new Vector3(1.6f, 0f, 1.8f));
        Assert.True(Math.Abs(Luma(noShadow) - Luma(open)) < 12f, $"{noShadow} vs {open}");
    }

    // Geometry fades into the horizon colour toward the far clip, so the cut-off is not seen.
    [WindowFact]
    public void Fog_takes_far_geometry_to_the_horizon_colour()
    {
        using DesktopHost host = OpenHost(quality: 3, shadows: false);
        var scene = new CubeScene(host);
        // With the camera at z = -8, the far pillar's front face is 77.5 ahead, just inside the
        // clip distance of 80, so it is still drawn but almost fully fogged. The near pillar's
        // face is only 12.5 ahead. Moving either the pillars or the clip distance changes what
        // this test proves.
        scene.Camera.FarClip = 80f;
        scene.Camera.FogStart = 0.3f;
        scene.CameraObject().Transform.Position = new Vector3(0f, 2f, -8f);
        scene.CameraObject().Transform.LookAt(new Vector3(0f, 2f, 60f));
        var pillar = Material.CreateLit(new Colour(0.1f, 0.6f, 0.1f), 0.2f, name: "pillar");
        Mesh tall = GeometryKit.Box(new Vector3(3f, 12f, 1f));
        CubeScene.Add(host, "near pillar", tall, pillar, new Vector3(-4f, 6f, 5f));
        CubeScene.Add(host, "far pillar", tall, pillar, new Vector3(4f, 6f, 70f));
        FrameCapture frame = Frames(host, 2, "render-fog.png");

        Color near = At(frame, scene.Camera, new Vector3(-4f, 4f, 4.5f));
        Color far = At(frame, scene.Camera, new Vector3(4f, 4f, 69.5f));
        // Converted with the same ToByte as the limits in the sky test; the comparison below still
        // allows a difference of 20.
        var horizon = new Color(Colour.ToByte(CubeScene.Horizon.R), Colour.ToByte(CubeScene.Horizon.G), Colour.ToByte(CubeScene.Horizon.B), (byte)255);
        Assert.True(near.G > near.R + 40, $"near pillar keeps its green: {near}");
        Assert.True(Pixels.Near(far, horizon, 20), $"far pillar {far} should be close to the horizon colour {horizon}");
    }

    [WindowFact]
    public void Material_changes_show_in_the_next_frame_shared_on_all_instances_on_one()
    {
        using DesktopHost host = OpenHost(shadows: false);
        var scene = new CubeScene(host);
        // Hides the cube, which would overlap both boxes.
        scene.Cube.Object.SetActive(false);
        var shared = Material.CreateLit(new Colour(0.1f, 0.2f, 0.8f), 0.3f, name: "shared paint");
        Mesh box = GeometryKit.Box(new Vector3(1.5f, 1.5f, 1.5f));
        MeshRenderer left = CubeScene.Add(host, "left", box, shared, new Vector3(-1.2f, 0.75f, 0f));
        MeshRenderer right = CubeScene.Add(host, "right", box, shared, new Vector3(1.8f, 0.75f, 0f));
        Camera cam = scene.Camera;
        // Both points lie on the front faces: the boxes are 1.5 deep and centred on z = 0, so
        // those faces are at z = -0.75.
        Vector3 leftFace = new(-1.2f, 0.9f, -0.75f), rightFace = new(1.8f, 0.9f, -0.75f);

        FrameCapture before = Frames(host, 2);
        Assert.True(At(before, cam, leftFace).B > 120 && At(before, cam, rightFace).B > 120);

        // Both renderers hold this one material, so a single edit must recolour both boxes.
        shared.Colour = new Colour(0.9f, 0.8f, 0.1f);
        FrameCapture afterShared = Frames(host, 1);
        Assert.True(At(afterShared, cam, leftFace).R > 150 && At(afterShared, cam, leftFace).B < 80, $"{At(afterShared, cam, leftFace)}");
        Assert.True(At(afterShared, cam, rightFace).R > 150 && At(afterShared, cam, rightFace).B < 80);

        // Going through Material instead of SharedMaterial gives this renderer its own instance.
        // The edit must not reach the left box, which still uses the shared one.
        right.Material!.Colour = new Colour(0.1f, 0.8f, 0.2f);
        FrameCapture afterOwn = Frames(host, 1, "render-material-instances.png");
        Color l = At(afterOwn, cam, leftFace), r = At(afterOwn, cam, rightFace);
        Assert.True(l.R > 150 && l.B < 80, $"left keeps the shared yellow: {l}");
        Assert.True(r.G > r.R + 60, $"right has its own green: {r}");
    }

    // Multisampling smooths edges: along the cube's silhouette pixels blend the two colours.
    [WindowFact]
    public void Higher_quality_multisamples_edges()
    {
        // Draws a white cube on black at the given quality and counts the in-between pixels. Each
        // call opens its own host and disposes it on return, so the two levels are never open
        // together.
        int BlendedEdgePixels(int quality, string shot)
        {
            using DesktopHost host = OpenHost(quality, shadows: false);
            var scene = new CubeScene(host);
            scene.Camera.ClearMode = CameraClearMode.SolidColour;
            scene.Camera.BackgroundColour = Colour.Black;
            scene.Camera.FogEnabled = false;
            // With no ground, sky, fog or lighting, the picture holds only black and white, and
            // any grey must come from a blended edge.
            scene.GroundRenderer.Object.SetActive(false);
            scene.CubePaint.Colour = Colour.White;
            scene.CubePaint.Shader = Shader.Unlit;
            // The tilt makes edges cross pixel rows and columns at a slant, so many pixels are
            // partly covered.
            scene.Cube.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 20f);
            FrameCapture frame = Frames(host, 2, shot);
            var backend = (RaylibRenderBackend)host.GetSystem<Renderer>()!.Backend;
            int blended = 0;
            for (int i = 0; i < frame.Width * frame.Height; i++)
            {
                // Four bytes per pixel, of which the first is red. One channel is enough because
                // the picture is neutral.
                byte v = frame.Rgba[i * 4];
                // A pixel half covered by the cube comes out near 128 and counts; the margins
                // ignore values close to pure black or white.
                if (v is > 20 and < 235)
                {
                    blended++;
                }
            }
            // Confirms that the backend used the sample count of this level, so the pixel totals
            // are compared for the right reason.
            Assert.Equal(QualityProfile.ForLevel(quality).MsaaSamples, backend.LastMsaaSamples);
            return blended;
        }

        // Without multisampling a pixel is either cube or background, so the count must be exactly
        // 0 and not merely small.
        int low = BlendedEdgePixels(0, "render-msaa-off.png");
        int high = BlendedEdgePixels(3, "render-msaa-4x.png");
        Assert.Equal(0, low);
        Assert.True(high > 200, $"only {high} blended edge pixels with multisampling");
    }
}
