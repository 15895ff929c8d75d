using System.Diagnostics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Backend;
using Quorvale.Engine.UI;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The frame loop in a desktop window: real elapsed time, the window's
/// keyboard, mouse and gamepad, vertical sync from the quality settings.
/// Each frame draws into the window's back buffer: the host clears it,
/// engine systems render into it during the frame, the frame-time overlay
/// goes on top, and the window presents it.
///
/// The window opens in <see cref="Open"/>, not in the constructor, so the
/// composition root can register scenes and reject a bad command line
/// before anything appears on screen.
/// </summary>
public sealed class DesktopHost : Host
{
    private readonly WindowSettings _windowSettings;
    private RaylibWindow? _window;
    private bool _disposed;

    public DesktopHost(HostOptions options, WindowSettings windowSettings)
        : base(Prepare(options))
    {
        ArgumentNullException.ThrowIfNull(windowSettings);
        _windowSettings = windowSettings;
        Quality.VSync = windowSettings.VSync;
        Quality.Changed += ApplyQuality;
        // The 3D renderer draws into the window's target in the render phase; it waits for the window to open.
        AddSystem(new Renderer(new RaylibRenderBackend()));
    }

    /// <summary>The open window; null before <see cref="Open"/> and after disposal.</summary>
    public RaylibWindow? Window => _window;

    /// <summary>The graphics driver's renderer name once the window is open (null before, or when the driver would not say).</summary>
    public string? RendererName { get; private set; }

    /// <summary>What each frame is cleared to before anything is drawn.</summary>
    public Colour ClearColour { get; set; } = Colour.FromBytes(24, 28, 36);

    /// <summary>The desktop's clipboard, reached through the window (fails while no window is open).</summary>
    public override IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>The first gamepad's motors, through the window.</summary>
    public override IRumble? Rumble { get; } = new RaylibGamepadRumble();

    /// <summary>The frame-rate readout; hidden until the player presses F3, since it sits over the game's own top-left corner.</summary>
    public FrameOverlay Overlay { get; } = new() { Visible = false };

    /// <summary>Opens the window; throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_window != null)
        {
            return;
        }
        _window = RaylibWindow.Open(_windowSettings with { VSync = Quality.VSync });
        RendererName = GlExtras.RendererName();
        Quality.SuggestedLevel = QualitySettings.LevelForRenderer(RendererName);
        // The UI draws into the window and the mixer plays on the sound device (or,
        // without one, into a silent sink after one warning).
        UiSystem.For(this).Backend = new RaylibUiBackend();
        AudioMixer mixer = AudioMixer.For(this);
        mixer.Output = AudioDevice.OpenFor(mixer);
    }

    /// <summary>
    /// Runs frames with the real elapsed time until the window is closed, the
    /// game quits, or <paramref name="frameLimit"/> frames have run. With a
    /// <paramref name="screenshotPath"/>, the last frame run is written there as a PNG.
    /// Returns the game's exit code.
    /// </summary>
    public int Run(int? frameLimit = null, string? screenshotPath = null)
    {
        if (frameLimit is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frameLimit), "at least one frame");
        }
        Open();
        RaylibWindow window = _window!;
        // The run may end early (the game quits, the window closes), so every frame is kept.
        window.KeepFrames |= screenshotPath != null;
        int framesRun = 0;
        long last = Timestamp();
        while (!QuitRequested && !window.ShouldClose && (frameLimit == null || framesRun < frameLimit))
        {
            long now = Timestamp();
            // The first frame has no previous one to measure from; give it a 60 Hz step.
            float delta = framesRun == 0 ? 1f / 60f : SecondsBetween(last, now);
            last = now;
            RunOneFrame(delta);
            framesRun++;
        }
        if (screenshotPath != null && framesRun > 0)
        {
            window.SaveScreenshot(screenshotPath);
            Log.Info($"screenshot of frame {framesRun} written to {Path.GetFullPath(screenshotPath)}");
        }
        return ExitCode;
    }

    /// <summary>Runs one frame and presents it; the window must be open.</summary>
    public void RunOneFrame(float deltaSeconds)
    {
        RaylibWindow window = _window ?? throw new InvalidOperationException("Open the window before running frames");
        try
        {
            RunFrame(deltaSeconds);
        }
        finally
        {
            // Present even when the frame failed half-way, so the window stays responsive.
            if (!window.InFrame)
            {
                window.BeginFrame(ClearColour);
            }
            if (Input.GetKeyDown(Quorvale.Engine.Input.Key.F3))
            {
                Overlay.Visible = !Overlay.Visible;
            }
            Overlay.Record(Time.UnscaledDeltaTime);
            Overlay.RecordPhases(PhaseTimings);
            Overlay.Draw();
            window.EndFrame();
        }
    }

    protected override void Render()
    {
        _window?.BeginFrame(ClearColour);
    }

    public override void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Quality.Changed -= ApplyQuality;
        // Fonts, textures and GPU meshes must be released while the graphics context still exists.
        GetSystem<UiSystem>()?.Dispose();
        GetSystem<Renderer>()?.Dispose();
        GetSystem<AudioMixer>()?.Dispose();
        _window?.Dispose();
        _window = null;
        base.Dispose();
    }

    private void ApplyQuality()
    {
        _window?.SetVSync(Quality.VSync);
    }

    // The desktop loop is the one place that must read the wall clock: it turns
    // real elapsed time into the frame delta that everything else is fed.
#pragma warning disable RS0030
    private static long Timestamp() => Stopwatch.GetTimestamp();

    private static float SecondsBetween(long start, long end) => (float)Stopwatch.GetElapsedTime(start, end).TotalSeconds;
#pragma warning restore RS0030

    private static HostOptions Prepare(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        HostOptions own = options.Copy();
        own.Input ??= new RaylibInputSource();
        return own;
    }
}
