/*
 * Sets up a headless host, one camera and the host's renderer, so that rendering tests can look at
 * what would be drawn. A test places objects through Box or Host, then calls Frame, which steps
 * the host once and returns the view recorded in that step. Disposing the scene disposes the host.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Engine.Tests.Rendering;

/// <summary>A headless host with a camera at the origin looking along +Z, and helpers to place boxes.</summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene()
    {
        Host = new HeadlessHost();
        CameraObject = Host.CreateObject("camera");
        Camera = CameraObject.AddComponent<Camera>();
        Camera.FarClip = 200f;
        Renderer = Renderer.For(Host);
        Backend = (NullRenderBackend)Renderer.Backend;
    }

    public HeadlessHost Host { get; }

    public SceneObject CameraObject { get; }

    public Camera Camera { get; }

    public Renderer Renderer { get; }

    public NullRenderBackend Backend { get; }

    /// <summary>
    /// Boxes from all scenes share this one mesh, so a test that modified it would affect the
    /// others.
    /// </summary>
    public static readonly Mesh UnitBox = GeometryKit.Box(Vector3.One);

    public MeshRenderer Box(string name, Vector3 position, Material material, bool isStatic = false)
    {
        SceneObject obj = Host.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = UnitBox;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    public RecordedView Frame()
    {
        Host.Step();
        // Single throws unless exactly one view was recorded, so Frame suits scenes with one
        // rendering camera.
        return Backend.LastFrame.Single();
    }

    public void Dispose() => Host.Dispose();
}
