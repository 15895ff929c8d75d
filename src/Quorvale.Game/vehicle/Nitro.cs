using Quorvale.Engine.Audio;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

/// <summary>A vehicle's boost: without a boost clip the boost button does nothing at all.</summary>
public sealed class Nitro
{
    public AudioClip? boostClip;

    public float boostClipVolume = 1f;

    public List<ParticleSystem> boostFlames = new();
}
