/*
 * Turns hook calls into text so a test can compare their order with an expected list. Each
 * override appends one entry to Calls, and OnWake and OnFrame then run an optional action supplied
 * by the test.
 */
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Tests.Core;

/// <summary>A behaviour that writes "name:hook" for every hook it receives into a shared list.</summary>
public class Recorder : Behaviour
{
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<Recorder>? OnFrameAction { get; set; }

    public Action<Recorder>? OnWakeAction { get; set; }

    /// <summary>
    /// Read at each call: with no Label, a recorder on the object inA writes "inA:start".
    /// </summary>
    private string Me => Label.Length > 0 ? Label : Object.Name;

    protected internal override void OnWake()
    {
        Calls.Add($"{Me}:wake");
        OnWakeAction?.Invoke(this);
    }

    protected internal override void OnEnabled() => Calls.Add($"{Me}:enabled");

    protected internal override void OnStart() => Calls.Add($"{Me}:start");

    protected internal override void OnPhysicsStep() => Calls.Add($"{Me}:step");

    protected internal override void OnFrame()
    {
        // The entry goes in first, so it is kept even if the action throws.
        Calls.Add($"{Me}:frame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Calls.Add($"{Me}:late");

    protected internal override void OnDisabled() => Calls.Add($"{Me}:disabled");

    protected internal override void OnDestroyed() => Calls.Add($"{Me}:destroyed");
}
