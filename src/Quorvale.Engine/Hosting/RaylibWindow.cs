using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering.Backend;
using Raylib_cs;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The native desktop window. A shown window draws straight into its back
/// buffer and presents it: no extra full-screen passes. The back buffer's
/// contents are gone after presenting, so a frame that is to be read back
/// (screenshots, window tests) is copied out just before, which
/// <see cref="KeepFrames"/> asks for. A hidden window is never presented and
/// its own framebuffer may not be readable on every driver, so it draws into
/// an off-screen render target the size of the window instead, which can
/// always be read back.
///
/// The native library keeps one global window, so only one may be open per
/// process. Opening refuses with <see cref="DisplayUnavailableException"/>
/// when there is no display, because the native call would crash instead.
/// </summary>
public sealed class RaylibWindow : IDisposable, IGameWindow
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private static readonly object OpenLock = new();
    private static RaylibWindow? _current;

    private RenderTexture2D _target;
    private bool _hasTarget;
    private FrameCapture? _kept;
    private bool _offScreen;
    private bool _inFrame;
    private bool _hasFrame;
    private bool _disposed;
    private (int Width, int Height) _windowedSize;
    private (int X, int Y) _windowedPosition;

    /// <summary>The smallest window the game's layouts are made for.</summary>
    public static readonly (int Width, int Height) MinimumSize = (640, 360);

    private RaylibWindow(WindowSettings settings)
    {
        Settings = settings;
        _windowedSize = (settings.Width, settings.Height);
        _windowedPosition = (settings.X ?? 0, settings.Y ?? 0);
        _offScreen = settings.Hidden;
    }

    /// <summary>A window size no smaller than <see cref="MinimumSize"/> and no larger than the monitor.</summary>
    public static (int Width, int Height) ClampSize(int width, int height, (int Width, int Height) monitor)
    {
        int maxW = Math.Max(MinimumSize.Width, monitor.Width);
        int maxH = Math.Max(MinimumSize.Height, monitor.Height);
        return (Math.Clamp(width, MinimumSize.Width, maxW), Math.Clamp(height, MinimumSize.Height, maxH));
    }

    public bool Fullscreen
    {
        get => !_disposed && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            ThrowIfDisposed();
            if (value == Fullscreen)
            {
                return;
            }
            if (value)
            {
                RememberWindowed();
            }
            Raylib.ToggleBorderlessWindowed();
            if (!value)
            {
                // Back to the size and place it had before, not what the platform guesses.
                Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
                Raylib.SetWindowPosition(_windowedPosition.X, _windowedPosition.Y);
            }
        }
    }

    public (int Width, int Height) WindowedSize
    {
        get
        {
            RememberWindowed();
            return _windowedSize;
        }
    }

    public (int X, int Y) WindowedPosition
    {
        get
        {
            RememberWindowed();
            return _windowedPosition;
        }
    }

    public (int Width, int Height) MonitorSize
    {
        get
        {
            if (_disposed)
            {
                return (0, 0);
            }
            int monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    /// <summary>The monitor's refresh rate, 60 when the platform does not say.</summary>
    public int RefreshRate
    {
        get
        {
            int rate = _disposed ? 0 : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            return rate > 0 ? rate : 60;
        }
    }

    public void SetWindowedSize(int width, int height)
    {
        ThrowIfDisposed();
        Fullscreen = false;
        (int w, int h) = ClampSize(width, height, MonitorSize);
        Raylib.SetWindowSize(w, h);
        _windowedSize = (w, h);
    }

    /// <summary>Moves the window's top-left corner, kept so the title bar stays on the monitor.</summary>
    public void Move(int x, int y)
    {
        ThrowIfDisposed();
        (int mw, int mh) = MonitorSize;
        int px = mw > 0 ? Math.Clamp(x, 0, Math.Max(0, mw - 100)) : x;
        int py = mh > 0 ? Math.Clamp(y, 0, Math.Max(0, mh - 60)) : y;
        Raylib.SetWindowPosition(px, py);
        _windowedPosition = (px, py);
    }

    private void RememberWindowed()
    {
        if (_disposed || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            return;
        }
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Vector2 at = Raylib.GetWindowPosition();
        _windowedPosition = ((int)at.X, (int)at.Y);
    }

    public WindowSettings Settings { get; }

    /// <summary>The drawable size in pixels (the render target follows it on resize).</summary>
    public int Width => _offScreen && _hasTarget ? _target.Texture.Width : Math.Max(1, Raylib.GetRenderWidth());

    public int Height => _offScreen && _hasTarget ? _target.Texture.Height : Math.Max(1, Raylib.GetRenderHeight());

    /// <summary>
    /// True when frames are drawn into an off-screen target and copied to the screen: a
    /// hidden window's default, the way every window drew before (benchmarks compare the
    /// two). Change it only between frames.
    /// </summary>
    public bool DrawsOffScreen
    {
        get => _offScreen;
        set
        {
            ThrowIfDisposed();
            if (_inFrame)
            {
                throw new InvalidOperationException("cannot change where frames are drawn while one is being drawn");
            }
            _offScreen = value;
            _hasFrame = false;
            _kept = null;
        }
    }

    /// <summary>
    /// Copies each finished frame out of the back buffer before it is presented, so
    /// <see cref="CaptureFrame"/> can return it. Costs a read-back per frame; set it
    /// before the frame to be captured. A hidden window keeps its frames anyway.
    /// </summary>
    public bool KeepFrames { get; set; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Whether the window waits for the display's refresh between frames.</summary>
    public bool VSync => !_disposed && Raylib.IsWindowState(ConfigFlags.VSyncHint);

    /// <summary>Turns vertical sync on or off while the window is open.</summary>
    public void SetVSync(bool on)
    {
        ThrowIfDisposed();
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Caps the frame rate (frames a second); zero or less removes the cap.</summary>
    public void SetTargetFps(int fps)
    {
        ThrowIfDisposed();
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    /// <summary>True once the user asked to close the window (close button or the platform's close shortcut).</summary>
    public bool ShouldClose => !_disposed && Raylib.WindowShouldClose();

    /// <summary>Opens the window; throws when no display exists or the native window could not be created.</summary>
    public static RaylibWindow Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.Height);
        DisplayCheck.EnsureAvailable();
        const int connectAttempts = 5;
        lock (OpenLock)
        {
            if (_current != null)
            {
                throw new InvalidOperationException("a window is already open in this process");
            }
            // The native library reports every texture and shader at info level;
            // only its warnings are worth a line on our console.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ConfigFlags flags = 0;
            if (settings.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }
            if (settings.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }
            if (settings.Hidden)
            {
                flags |= ConfigFlags.HiddenWindow;
            }
            // An X server that resets when its last client leaves (Xvfb without
            // -noreset) drops connections made during the reset. The probe above
            // waits that out; should the library still be refused, a failed attempt
            // leaves it uninitialised, so trying again a moment later is safe.
            for (int attempt = 0; attempt < connectAttempts && !Raylib.IsWindowReady(); attempt++)
            {
                if (attempt > 0)
                {
                    X11Probe.PauseBeforeRetry();
                }
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
            }
            if (!Raylib.IsWindowReady())
            {
                throw new DisplayUnavailableException(
                    "The window could not be created (the display was refused or OpenGL 3.3 is not available). " +
                    "Check DISPLAY, or run with --headless.");
            }
            ClearFlagsNotAskedFor(settings);
            // Escape is the game's back key, not a way to quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(Math.Max(0, settings.TargetFps));
            var window = new RaylibWindow(settings);
            (int width, int height) = ClampSize(settings.Width, settings.Height, window.MonitorSize);
            if ((width, height) != (settings.Width, settings.Height))
            {
                Raylib.SetWindowSize(width, height);
            }
            if (settings.X is int x && settings.Y is int y)
            {
                window.Move(x, y);
            }
            window.RememberWindowed();
            if (settings.Fullscreen)
            {
                window.Fullscreen = true;
            }
            if (window.DrawsOffScreen)
            {
                window.EnsureTarget();
            }
            _current = window;
            return window;
        }
    }

    /// <summary>
    /// raylib adds the flags it is given to those of any earlier window of the process and
    /// never forgets them, so a shown window after a hidden one (a test, a screenshot run)
    /// would open hidden and never see the pointer. Undo what these settings did not ask for.
    /// </summary>
    private static void ClearFlagsNotAskedFor(WindowSettings settings)
    {
        if (!settings.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (!settings.VSync && Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!settings.Resizable && Raylib.IsWindowState(ConfigFlags.ResizableWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        }
    }

    /// <summary>Asks the platform for a new window size; the render target follows at the next frame.</summary>
    public void Resize(int width, int height)
    {
        ThrowIfDisposed();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Starts a frame: binds the back buffer (or the render target) and clears it.</summary>
    public void BeginFrame(Colour clearColour)
    {
        ThrowIfDisposed();
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        }
        if (DrawsOffScreen)
        {
            EnsureTarget();
            Raylib.BeginTextureMode(_target);
        }
        else
        {
            Raylib.BeginDrawing();
            // After a resize rlgl still holds the old back-buffer size, which the 3D views
            // restore as the viewport; keep it in step with the window every frame.
            if (!RlglFramebufferSize.Set(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight())))
            {
                Raylib.EndDrawing();
                _offScreen = true;
                EnsureTarget();
                Raylib.BeginTextureMode(_target);
            }
        }
        Raylib.ClearBackground(RaylibRenderBackend.ToColor(clearColour));
        _inFrame = true;
    }

    /// <summary>Ends a frame: presents it (copying the render target to the screen first when there is one) and polls window events.</summary>
    public void EndFrame()
    {
        ThrowIfDisposed();
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame called without BeginFrame");
        }
        _inFrame = false;
        _hasFrame = true;
        if (!DrawsOffScreen)
        {
            _kept = null;
            if (KeepFrames)
            {
                // What is still batched must reach the back buffer before it is read.
                Rlgl.DrawRenderBatchActive();
                _kept = FrameCapture.ReadScreen(Width, Height);
            }
            Raylib.EndDrawing();
            return;
        }
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // Render targets are stored bottom-up; the negative source height flips them upright.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Copy without blending: translucent draws leave alpha below 255 in the
        // target, and blending it onto the screen would darken what the player
        // sees compared with what a screenshot shows.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    /// <summary>Reads back the last finished frame, top row first.</summary>
    public FrameCapture CaptureFrame()
    {
        ThrowIfDisposed();
        if (_inFrame)
        {
            throw new InvalidOperationException("cannot capture while a frame is being drawn; capture after EndFrame");
        }
        if (!_hasFrame)
        {
            throw new InvalidOperationException("no frame has been drawn yet");
        }
        if (!DrawsOffScreen)
        {
            return _kept ?? throw new InvalidOperationException("the last frame was presented without being kept; set KeepFrames before drawing the frame to capture");
        }
        return FrameCapture.ReadBack(_target.Texture);
    }

    /// <summary>Writes the last finished frame as a PNG.</summary>
    public void SaveScreenshot(string path) => CaptureFrame().SavePng(path);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        lock (OpenLock)
        {
            if (_inFrame && DrawsOffScreen)
            {
                Raylib.EndTextureMode();
            }
            _inFrame = false;
            if (_hasTarget)
            {
                Raylib.UnloadRenderTexture(_target);
                _hasTarget = false;
            }
            Raylib.CloseWindow();
            _disposed = true;
            _current = null;
        }
    }

    private void EnsureTarget()
    {
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = true;
        _hasFrame = false;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
