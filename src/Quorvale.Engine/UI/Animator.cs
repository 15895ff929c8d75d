using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// Plays named <see cref="AnimatorState"/>s: <see cref="Play"/> starts a state from its
/// beginning (capturing the start values then), advances it every frame in scaled time (or
/// unscaled, for menus that must move while the game is paused), and at its end sets the
/// final values exactly, applies end-of-state active flags and runs the state-ended
/// handlers with the state's name. A new Play replaces the running state where it stands.
/// Time only passes while the animator's object is active.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTrack> _live = new();
    private AnimatorState? _current;
    private float _elapsed;

    public UiEvent<string> OnStateEnded { get; } = new();

    public bool UseUnscaledTime { get; set; }

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    /// <summary>The state playing or last played.</summary>
    public string? CurrentState => _current?.Name;

    public bool IsPlaying { get; private set; }

    /// <summary>Progress of the current state, 0..1.</summary>
    public float NormalizedTime => _current == null ? 0f : _current.Duration <= 0f ? 1f : Math.Clamp(_elapsed / _current.Duration, 0f, 1f);

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states[state.Name] = state;
        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts a state from its beginning; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out AnimatorState? s))
        {
            Log.Warning($"Animator on '{Object.Name}' has no state '{state}'");
            return;
        }
        _current = s;
        _elapsed = 0f;
        _live.Clear();
        foreach (AnimatorTrack track in s.Tracks)
        {
            SceneObject? target = Resolve(track.Path);
            if (target == null)
            {
                Log.Warning($"Animator on '{Object.Name}', state '{s.Name}': no object at '{track.Path}'");
                continue;
            }
            if (track.Begin(target))
            {
                _live.Add(track);
            }
        }
        IsPlaying = true;
        Step(0f);
    }

    /// <summary>Stops where it is, without the end values or the end handlers.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnFrame()
    {
        if (IsPlaying)
        {
            Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    private void Step(float dt)
    {
        AnimatorState state = _current!;
        _elapsed += dt;
        float t = state.Duration <= 0f ? 1f : Math.Clamp(_elapsed / state.Duration, 0f, 1f);
        float e = t >= 1f ? 1f : state.Easing.Apply(t);
        foreach (AnimatorTrack track in _live)
        {
            if (track is not AnimatorTracks.Active)
            {
                track.Apply(e);
            }
        }
        if (t < 1f)
        {
            return;
        }
        IsPlaying = false;
        // Flags last, so hiding the animator's own object cannot cut the other tracks short.
        foreach (AnimatorTrack track in _live)
        {
            if (track is AnimatorTracks.Active)
            {
                track.Apply(1f);
            }
        }
        OnStateEnded.Invoke(state.Name);
    }

    private SceneObject? Resolve(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return Object;
        }
        SceneObject current = Object;
        foreach (string part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (Transform child in current.Transform.Children)
            {
                if (child.Object.Name == part && !child.Object.IsPendingDestroy)
                {
                    next = child.Object;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }
}
