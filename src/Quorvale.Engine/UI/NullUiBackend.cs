using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>
/// The headless screen: a size you choose (1920x1080 unless told), nothing drawn, and a
/// clipboard in memory. Layout, hit testing and the draw list work exactly as in a window.
/// </summary>
public sealed class NullUiBackend : IUiBackend
{
    public static readonly Vector2 DefaultSize = new(1920f, 1080f);

    private Vector2 _size = DefaultSize;

    public Vector2 ScreenSize
    {
        get => _size;
        set
        {
            if (!(value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "a screen is at least 1x1 pixels");
            }
            _size = value;
        }
    }

    public string Clipboard { get; set; } = "";

    /// <summary>Frames handed to <see cref="Draw"/>.</summary>
    public int FramesDrawn { get; private set; }

    public void Draw(UiDrawList commands) => FramesDrawn++;

    public string GetClipboard() => Clipboard;

    public void SetClipboard(string text) => Clipboard = text ?? "";

    public void Dispose()
    {
    }
}
