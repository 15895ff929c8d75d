using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.UI;

/// <summary>One property an animator state moves on one object (found by a path of child names from the animator's object).</summary>
internal abstract class AnimatorTrack
{
    protected AnimatorTrack(string? path)
    {
        Path = path;
    }

    public string? Path { get; }

    /// <summary>Captures the start value; false when the target cannot be found or has nothing to animate.</summary>
    public abstract bool Begin(SceneObject target);

    /// <summary>Applies the property at eased progress e (0 start, 1 end; may overshoot).</summary>
    public abstract void Apply(float e);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);
}
