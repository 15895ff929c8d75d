using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;

namespace Quorvale.Engine.Hosting;

/// <summary>What a host is made with; anything left null gets the host kind's default.</summary>
public sealed class HostOptions
{
    public ProfileStore? Store { get; set; }

    public IInputSource? Input { get; set; }

    public IClock? Clock { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    public int? RandomSeed { get; set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Cap on physics steps in one frame; beyond it the debt is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frame time of a headless host, seconds.</summary>
    public float HeadlessFrameTime { get; set; } = 1f / 60f;

    /// <summary>
    /// Whether a hook that throws fails the frame (see <see cref="Host.RethrowHookExceptions"/>);
    /// null takes the host kind's default: on for the headless host, off for the window.
    /// </summary>
    public bool? RethrowHookExceptions { get; set; }

    /// <summary>
    /// A copy with the same settings and the same objects: a host fills in its defaults on
    /// a copy, so two hosts made from one options object never share a default it made.
    /// </summary>
    public HostOptions Copy() => (HostOptions)MemberwiseClone();
}
