using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>
/// A trigger gate: its bar turns green while the car is inside and counts every pass, so
/// trigger enter and exit can be seen and felt.
/// </summary>
public sealed class PlaygroundGate : Behaviour
{
    public static readonly Colour Idle = new(0.95f, 0.55f, 0.1f);
    public static readonly Colour Open = new(0.2f, 0.85f, 0.3f);

    private int _inside;

    /// <summary>The drawn bar whose colour shows the gate's state.</summary>
    public MeshRenderer? Bar { get; set; }

    public int Passes { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.AttachedRigidBody == null)
        {
            return;
        }
        if (_inside++ == 0)
        {
            Passes++;
            Paint(Open);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.AttachedRigidBody == null)
        {
            return;
        }
        if (--_inside <= 0)
        {
            _inside = 0;
            Paint(Idle);
        }
    }

    private void Paint(Colour colour)
    {
        if (Bar?.Material is Material m)
        {
            m.Colour = colour;
            m.SetColour(Material.EmissionColourProperty, colour);
            m.SetFloat(Material.EmissionProperty, 0.5f);
        }
    }
}
