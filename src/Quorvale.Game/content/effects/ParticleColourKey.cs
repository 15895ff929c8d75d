using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Effects;

/// <summary>One key of a particle's colour over its life: the colour at a time from 0 (birth) to 1 (death).</summary>
public sealed class ParticleColourKey
{
    public float Time { get; set; }

    public Colour Colour { get; set; } = Colour.White;
}
