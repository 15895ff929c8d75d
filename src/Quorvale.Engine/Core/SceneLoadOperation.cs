namespace Quorvale.Engine.Core;

/// <summary>
/// An asynchronous scene load. The new scene is built a step per frame while
/// <see cref="Progress"/> rises toward 0.9; it holds at 0.9 while
/// <see cref="AllowActivation"/> is false, then activates and completes with progress 1.
/// A routine may yield it to wait for completion. A later load request drops it, and so
/// does the destruction of its owner while activation is held: it is then done without
/// ever activating (<see cref="IsDropped"/>).
/// </summary>
public sealed class SceneLoadOperation : IYieldCondition
{
    internal SceneLoadOperation(string sceneName, Scene scene, IEnumerator<float> steps, Behaviour? owner)
    {
        SceneName = sceneName;
        Scene = scene;
        Steps = steps;
        Owner = owner;
    }

    public string SceneName { get; }

    /// <summary>0 to 0.9 while building, 1 once activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, a built scene waits at progress 0.9 instead of replacing the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>True once the scene is active, or once the load was dropped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the load was dropped (a later request won, or its held owner was destroyed); it never activates.</summary>
    public bool IsDropped { get; internal set; }

    /// <summary>The behaviour whose routine or hook started the load; null when started from outside any.</summary>
    public Behaviour? Owner { get; }

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal Scene Scene { get; }

    internal IEnumerator<float> Steps { get; }

    internal bool BuildFinished { get; set; }

    bool IYieldCondition.KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
