using System.Numerics;

namespace Quorvale.Engine.UI;

/// <summary>What the UI needs of a screen: its size, a way to draw the frame's commands, and the clipboard.</summary>
public interface IUiBackend : IDisposable
{
    /// <summary>Drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    void Draw(UiDrawList commands);

    string GetClipboard();

    void SetClipboard(string text);
}
