namespace Quorvale.Engine.Rendering;

/// <summary>
/// Draws the views the renderer builds. The raylib backend draws into whatever render
/// target is bound when the host's render phase runs; the null backend draws nothing and
/// keeps what it was given, for headless hosts and tests.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Size in pixels of the target views are drawn into.</summary>
    (int Width, int Height) TargetSize { get; }

    void BeginFrame(QualityProfile quality);

    void DrawView(RenderView view);

    void EndFrame();

    /// <summary>Frees a mesh's GPU copy now (it is made again if the mesh is drawn later).</summary>
    void ReleaseMesh(Mesh mesh);
}
