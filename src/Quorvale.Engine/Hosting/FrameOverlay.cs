using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering.Backend;
using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The small frame-rate and frame-time readout in the window's top-left
/// corner. It smooths the frame time so the numbers can be read, and draws
/// with the built-in font so it works before any font is loaded.
/// </summary>
public sealed class FrameOverlay
{
    // Weight of the newest frame; about the last 20 frames shape the average.
    private const float Smoothing = 0.05f;
    private const int FontSize = 20;
    private const int Margin = 8;
    private const int Padding = 6;

    private float _averageSeconds;
    private bool _hasFrames;

    public bool Visible { get; set; } = true;

    public Colour TextColour { get; set; } = Colour.White;

    public Colour BackingColour { get; set; } = Colour.FromBytes(0, 0, 0, 160);

    /// <summary>The smoothed frame time in seconds (0 before the first frame).</summary>
    public float AverageFrameSeconds => _averageSeconds;

    /// <summary>Feeds one frame's real (unscaled) duration.</summary>
    public void Record(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f)
        {
            return;
        }
        _averageSeconds = _hasFrames ? _averageSeconds + ((frameSeconds - _averageSeconds) * Smoothing) : frameSeconds;
        _hasFrames = true;
    }

    public string Text
    {
        get
        {
            if (!_hasFrames || _averageSeconds <= 0f)
            {
                return "-- fps  --.- ms";
            }
            return string.Create(CultureInfo.InvariantCulture, $"{1f / _averageSeconds:0} fps  {_averageSeconds * 1000f:0.0} ms");
        }
    }

    /// <summary>Draws the readout; call between a window's BeginFrame and EndFrame.</summary>
    public void Draw()
    {
        if (!Visible)
        {
            return;
        }
        string text = Text;
        int width = Raylib.MeasureText(text, FontSize);
        Raylib.DrawRectangle(Margin, Margin, width + (2 * Padding), FontSize + (2 * Padding), RaylibRenderBackend.ToColor(BackingColour));
        Raylib.DrawText(text, Margin + Padding, Margin + Padding, FontSize, RaylibRenderBackend.ToColor(TextColour));
    }
}
