using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// Swaps a wheel's material for a motion-blurred one once it spins forward fast enough,
/// so the spokes never seem to turn backwards on screen. A wheel spinning backwards keeps
/// the normal material, however fast.
/// </summary>
public sealed class AntiWagonWheelEffect : Behaviour
{
    public WheelCollider? inspectedWheel;

    public Material? normalMat;

    public Material? fastMat;

    public float minRPM = 1000f;

    private MeshRenderer? _renderer;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        if (_renderer == null || inspectedWheel == null)
        {
            return;
        }
        Material? wanted = inspectedWheel.Rpm >= minRPM ? fastMat : normalMat;
        if (wanted != null && !ReferenceEquals(_renderer.SharedMaterial, wanted))
        {
            _renderer.SharedMaterial = wanted;
        }
    }
}
