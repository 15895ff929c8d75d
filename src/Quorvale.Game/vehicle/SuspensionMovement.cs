using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// Keeps a wheel's suspension parts pointing at the moving wheel every frame: shocks and
/// their springs, linkage arms, and optionally a solid axle rolling between two wheels.
/// Purely visual; it never touches physics.
/// </summary>
public sealed class SuspensionMovement : Behaviour
{
    /// <summary>The wheel hub the linkages aim at; this component's own transform from start.</summary>
    public Transform? hub;

    public List<SuspensionLinkageProperties> linkages = new();

    public List<ShocksProperties> shocks = new();

    public bool solidAxle;

    /// <summary>Sign of the axle roll.</summary>
    public int axleRotationDir = 1;

    public Transform? wheel1;

    public Transform? wheel2;

    /// <summary>Last measured shock length.</summary>
    public float dist;

    protected override void OnStart()
    {
        hub = Transform;
    }

    protected override void OnFrame()
    {
        foreach (ShocksProperties shock in shocks)
        {
            if (shock?.shockbody == null || shock.shockShaft == null)
            {
                continue;
            }
            Transform body = shock.shockbody;
            Transform shaft = shock.shockShaft;
            dist = Vector3.Distance(body.Position, shaft.Position);
            body.LookAt(shaft.Position, body.Up);
            shaft.LookAt(body.Position, body.Up);
            if (shock.spring != null)
            {
                shock.spring.LocalScale = SpringScale(shock.springDeformAxis, dist + dist * shock.springScaleAdjust);
            }
        }

        Vector3 parentUp = Transform.Parent?.Up ?? Vector3.UnitY;
        Vector3 hubPosition = (hub ?? Transform).Position;
        foreach (SuspensionLinkageProperties link in linkages)
        {
            Transform? arm = link?.linkage;
            if (arm == null)
            {
                continue;
            }
            Vector3 aim = hubPosition + arm.Right * link!.offset.X + arm.Up * link.offset.Y + arm.Forward * link.offset.Z;
            arm.LookAt(aim, parentUp);
        }

        if (solidAxle && wheel1 != null && wheel2 != null)
        {
            Transform.LookAt((wheel1.Position + wheel2.Position) * 0.5f, parentUp);
            Vector3 local = Transform.LocalEulerAngles;
            Vector3 parentRight = Transform.Parent?.Right ?? Vector3.UnitX;
            float a = MathUtil.Angle(wheel2.Position - wheel1.Position, parentRight);
            float sign = Vector3.Dot(wheel1.Position - wheel2.Position, parentUp) >= 0f ? 1f : -1f;
            Transform.LocalEulerAngles = new Vector3(local.X, local.Y, a * sign * axleRotationDir);
        }
    }

    /// <summary>The spring's local scale: stretched along its axis, flattened to nothing for an axis outside the three.</summary>
    internal static Vector3 SpringScale(SpringAxis axis, float s) => axis switch
    {
        SpringAxis.X => new Vector3(s, 1f, 1f),
        SpringAxis.Y => new Vector3(1f, s, 1f),
        SpringAxis.Z => new Vector3(1f, 1f, s),
        _ => Vector3.Zero,
    };
}
