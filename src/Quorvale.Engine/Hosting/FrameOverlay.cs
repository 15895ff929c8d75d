using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering.Backend;
using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The small frame-rate and frame-time readout in the window's bottom-left
/// corner (where no screen keeps its title, cash or score), with a second line of
/// the frame loop's phase times below it (<see cref="Host.PhaseTimings"/>). It smooths the times so the numbers can
/// be read, and draws with the built-in font so it works before any font is loaded.
/// </summary>
public sealed class FrameOverlay
{
    // Weight of the newest frame; about the last 20 frames shape the average.
    private const float Smoothing = 0.05f;
    private const int FontSize = 20;
    private const int Margin = 8;
    private const int Padding = 6;
    private const int PhaseFontSize = 16;

    private float _averageSeconds;
    private bool _hasFrames;
    private readonly double[] _phaseAverages = new double[Enum.GetValues<FramePhase>().Length];
    private bool _hasPhases;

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

    /// <summary>Feeds one frame's phase times in milliseconds, indexed by <see cref="FramePhase"/>.</summary>
    public void RecordPhases(IReadOnlyList<double> phaseMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(phaseMilliseconds);
        int count = Math.Min(phaseMilliseconds.Count, _phaseAverages.Length);
        for (int i = 0; i < count; i++)
        {
            double ms = phaseMilliseconds[i];
            if (!double.IsFinite(ms) || ms < 0)
            {
                continue;
            }
            _phaseAverages[i] = _hasPhases ? _phaseAverages[i] + ((ms - _phaseAverages[i]) * Smoothing) : ms;
        }
        _hasPhases = true;
    }

    /// <summary>The smoothed time of one phase in milliseconds (0 before any were fed).</summary>
    public double AveragePhaseMilliseconds(FramePhase phase) => _phaseAverages[(int)phase];

    /// <summary>The phase line, in the loop's order; empty before any phase times were fed.</summary>
    public string PhaseText
    {
        get
        {
            if (!_hasPhases)
            {
                return "";
            }
            var text = new System.Text.StringBuilder();
            foreach (FramePhase phase in Enum.GetValues<FramePhase>())
            {
                text.Append(CultureInfo.InvariantCulture, $"{PhaseLabel(phase)} {_phaseAverages[(int)phase]:0.0}  ");
            }
            text.Append("ms");
            return text.ToString();
        }
    }

    /// <summary>The overlay's short name of a phase.</summary>
    public static string PhaseLabel(FramePhase phase) => phase switch
    {
        FramePhase.BeginFrame => "begin",
        FramePhase.Start => "start",
        FramePhase.PhysicsStep => "step",
        FramePhase.PhysicsWorld => "world",
        FramePhase.PhysicsRoutines => "step-rt",
        FramePhase.Frame => "frame",
        FramePhase.Routines => "rt",
        FramePhase.LateFrame => "late",
        FramePhase.Render => "render",
        FramePhase.Ui => "ui",
        _ => "end",
    };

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
        string phases = PhaseText;
        int width = Raylib.MeasureText(text, FontSize);
        Color backing = RaylibRenderBackend.ToColor(BackingColour);
        Color colour = RaylibRenderBackend.ToColor(TextColour);
        int phaseHeight = phases.Length == 0 ? 0 : PhaseFontSize + (2 * Padding);
        int top = Raylib.GetScreenHeight() - Margin - phaseHeight - (FontSize + (2 * Padding));
        Raylib.DrawRectangle(Margin, top, width + (2 * Padding), FontSize + (2 * Padding), backing);
        Raylib.DrawText(text, Margin + Padding, top + Padding, FontSize, colour);
        if (phases.Length == 0)
        {
            return;
        }
        top += FontSize + (2 * Padding);
        int phaseWidth = Raylib.MeasureText(phases, PhaseFontSize);
        Raylib.DrawRectangle(Margin, top, phaseWidth + (2 * Padding), PhaseFontSize + (2 * Padding), backing);
        Raylib.DrawText(phases, Margin + Padding, top + Padding, PhaseFontSize, colour);
    }
}
