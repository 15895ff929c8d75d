using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>
/// A named animation of an <see cref="Animator"/>: tracks that move properties of the
/// animator's object or of objects below it (by a path of child names, "Panel/Title")
/// from their value when the state starts (or a given start) to a target over the
/// duration, with one easing. Built fluently:
/// <c>new AnimatorState("MoreOptionOut", 0.25f).Move(new(-600, 0)).SetActive(false, atEnd: true)</c>.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTrack> _tracks = new();

    public AnimatorState(string name, float duration, Easing easing = Easing.EaseInOut)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        Easing = easing;
    }

    public string Name { get; }

    public float Duration { get; }

    public Easing Easing { get; }

    internal IReadOnlyList<AnimatorTrack> Tracks => _tracks;

    /// <summary>Tweens a UI element's anchored position.</summary>
    public AnimatorState Move(Vector2 to, Vector2? from = null, string? path = null) => Add(new AnimatorTracks.AnchoredPosition(to, from, path));

    /// <summary>Tweens a (3D) object's local position.</summary>
    public AnimatorState MoveLocal(Vector3 to, Vector3? from = null, string? path = null) => Add(new AnimatorTracks.LocalPosition(to, from, path));

    /// <summary>Turns an object's local rotation (Euler degrees) along the shortest way.</summary>
    public AnimatorState Rotate(Vector3 eulerTo, Vector3? eulerFrom = null, string? path = null) => Add(new AnimatorTracks.LocalRotation(eulerTo, eulerFrom, path));

    public AnimatorState Scale(Vector3 to, Vector3? from = null, string? path = null) => Add(new AnimatorTracks.Scale(to, from, path));

    /// <summary>Fades a canvas group (or, without one, a graphic's colour alpha).</summary>
    public AnimatorState Fade(float to, float? from = null, string? path = null) => Add(new AnimatorTracks.Alpha(to, from, path));

    public AnimatorState Tint(Colour to, Colour? from = null, string? path = null) => Add(new AnimatorTracks.Tint(to, from, path));

    /// <summary>Shows or hides an object as the state starts, or (by default) as it ends.</summary>
    public AnimatorState SetActive(bool active, bool atEnd = true, string? path = null) => Add(new AnimatorTracks.Active(active, atEnd, path));

    private AnimatorState Add(AnimatorTrack track)
    {
        _tracks.Add(track);
        return this;
    }
}
