using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// The frame loop with no window: a fixed frame time, scripted input, an in-memory
/// store, a manual calendar clock and a seeded random source unless told otherwise.
/// Every frame is exactly repeatable, so tests say "run 120 frames" or "advance 3.5 s".
/// An exception thrown in a hook fails the frame it was thrown in (see
/// <see cref="Host.RethrowHookExceptions"/>).
/// </summary>
public sealed class HeadlessHost : Host
{
    /// <summary>An in-memory window, so the game's window settings run without a display.</summary>
    public override IGameWindow GameWindow { get; } = new MemoryGameWindow();

    public HeadlessHost(HostOptions? options = null)
        : base(Prepare(options ?? new HostOptions()))
    {
        // Prepare always leaves a source; a caller's own non-scripted source gets a spare script.
        Script = Options.Input as ScriptedInput ?? new ScriptedInput();
        UrlsOpened = Options.UrlOpener as RecordingUrlOpener;
        // A test must never go green over a thrown exception; one that wants the desktop's
        // log-and-continue clears this.
        RethrowHookExceptions = Options.RethrowHookExceptions ?? true;
    }

    /// <summary>The scripted input driving this host (when no other source was given).</summary>
    public ScriptedInput Script { get; }

    /// <summary>Addresses the game asked to open, when the default recording opener is in use.</summary>
    public RecordingUrlOpener? UrlsOpened { get; }

    public float FrameTime => Options.HeadlessFrameTime;

    private static HostOptions Prepare(HostOptions given)
    {
        HostOptions o = given.Copy();
        o.Store ??= new MemoryProfileStore();
        o.Clock ??= new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        o.UrlOpener ??= new RecordingUrlOpener();
        o.RandomSeed ??= 12345;
        o.Input ??= new ScriptedInput();
        return o;
    }

    /// <summary>Runs one frame of the fixed frame time.</summary>
    public void Step() => RunFrame(FrameTime);

    /// <summary>Runs N frames; stops early if the game asked to quit.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>Runs as many whole frames as fit in the given real seconds (at least one).</summary>
    public void Advance(float seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / FrameTime));
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds or the frame limit is hit; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }
}
