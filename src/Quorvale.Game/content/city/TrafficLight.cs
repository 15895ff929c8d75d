using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.City;

/// <summary>
/// One placed traffic signal: where its head hangs and which of the two signal groups it
/// belongs to. Traffic driving along Z obeys group 0, traffic along X group 1; the group
/// follows from the way the signal faces, so a file never has to say it. The signal's
/// lit lens is drawn by the <see cref="TrafficSignals"/> of its placement.
/// </summary>
public sealed class TrafficLight : Component
{
    /// <summary>The box the three lenses sit in.</summary>
    public static readonly Vector3 HousingSize = new(0.42f, 1.2f, 0.32f);

    /// <summary>Side of a square lens.</summary>
    public const float LensSize = 0.27f;

    private const float LensSpacing = 0.37f;

    public float Height { get; internal set; }

    /// <summary>How far the arm reaches left over the lanes.</summary>
    public float Reach { get; internal set; }

    /// <summary>0 for traffic along Z, 1 for traffic along X.</summary>
    public int Group
    {
        get
        {
            Vector3 forward = Transform.Forward;
            return MathF.Abs(forward.Z) >= MathF.Abs(forward.X) ? 0 : 1;
        }
    }

    /// <summary>The centre of the head relative to the pole's foot, in the signal's own frame.</summary>
    public static Vector3 HeadOffset(float height, float reach) =>
        new(-reach, height - 0.15f - (HousingSize.Y * 0.5f) - 0.05f, 0f);

    /// <summary>A lens's centre relative to the head, on the face toward the drivers (−Z).</summary>
    public static Vector3 LensOffset(SignalColour lens) =>
        new(0f, LensSpacing * (1 - (int)lens), -(HousingSize.Z * 0.5f) - 0.01f);

    /// <summary>A lens's centre in world space.</summary>
    public Vector3 LensPosition(SignalColour lens) => Transform.TransformPoint(HeadOffset(Height, Reach) + LensOffset(lens));
}
