namespace Quorvale.Engine.Hosting;

/// <summary>
/// The timed phases of a frame, in the order <see cref="Host.RunFrame"/> runs them (its
/// documentation is where the order is written down); the index into
/// <see cref="Host.PhaseTimings"/>.
/// </summary>
public enum FramePhase
{
    /// <summary>Clock, input and the systems' begin frame (network events, pointer routing).</summary>
    BeginFrame,

    /// <summary><c>OnStart</c> of newly enabled behaviours, both start passes of the frame.</summary>
    Start,

    /// <summary>The behaviours' <c>OnPhysicsStep</c>, summed over the frame's fixed steps.</summary>
    PhysicsStep,

    /// <summary>The systems' physics step (the simulation and its contact hooks), summed over the steps.</summary>
    PhysicsWorld,

    /// <summary>Routines waiting on a physics step, summed over the steps.</summary>
    PhysicsRoutines,

    /// <summary>The behaviours' <c>OnFrame</c>.</summary>
    Frame,

    /// <summary>Routines waiting a frame, seconds, a condition or another routine.</summary>
    Routines,

    /// <summary>The behaviours' <c>OnLateFrame</c>, then the systems' late frame.</summary>
    LateFrame,

    /// <summary>The host's own drawing and the systems drawn below the UI (the 3D renderer).</summary>
    Render,

    /// <summary>The systems drawn at the UI's order and above (canvases).</summary>
    Ui,

    /// <summary>End-of-frame routines, destroys, scene loads and the systems' end frame (audio mixing).</summary>
    EndOfFrame,
}
