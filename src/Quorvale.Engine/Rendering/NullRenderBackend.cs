namespace Quorvale.Engine.Rendering;

/// <summary>
/// The backend of hosts without a window: draws nothing, and keeps a copy of the last
/// frame's views (what was drawn, in what order) for tests to look at.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly List<RecordedView> _current = new();

    public NullRenderBackend(int width = Renderer.DefaultTargetWidth, int height = Renderer.DefaultTargetHeight)
    {
        TargetSize = (width, height);
    }

    public (int Width, int Height) TargetSize { get; set; }

    public int FramesDrawn { get; private set; }

    public QualityProfile LastQuality { get; private set; }

    /// <summary>The views of the last finished frame.</summary>
    public IReadOnlyList<RecordedView> LastFrame { get; private set; } = Array.Empty<RecordedView>();

    public void BeginFrame(QualityProfile quality)
    {
        LastQuality = quality;
        _current.Clear();
    }

    public void DrawView(RenderView view) => _current.Add(new RecordedView(view));

    public void EndFrame()
    {
        LastFrame = _current.ToArray();
        FramesDrawn++;
    }

    public void ReleaseMesh(Mesh mesh)
    {
    }

    public void Dispose()
    {
    }
}
