using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>
/// A simple chase view for the playground: it trails the car's drawn (interpolated) pose
/// from behind and above, easing toward it so bumps and turns read without jerking.
/// </summary>
public sealed class PlaygroundFollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 8f;

    public float Height { get; set; } = 3f;

    /// <summary>How fast the view catches up, per second.</summary>
    public float Stiffness { get; set; } = 5f;

    private bool _placed;

    protected override void OnLateFrame()
    {
        if (Target == null)
        {
            return;
        }
        Matrix4x4 drawn = Target.Object.GetComponent<RenderInterpolation>()?.InterpolatedWorldMatrix(Time.PhysicsInterpolation)
            ?? Target.LocalToWorldMatrix;
        Vector3 carPosition = drawn.Translation;
        Vector3 heading = Vector3.TransformNormal(Vector3.UnitZ, drawn);
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        Vector3 wanted = carPosition - heading * Distance + Vector3.UnitY * Height;
        float blend = _placed ? 1f - MathF.Exp(-Stiffness * Time.DeltaTime) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
        Transform.LookAt(carPosition + Vector3.UnitY * 1f);
    }
}
