using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>A vehicle's crash sounds and sparks.</summary>
public sealed class CollisionFX
{
    public bool useCollisionEffects = true;

    /// <summary>Template of the spark effect (a particle system on its root); no crash effects without it.</summary>
    public Template? collisionParticles;

    /// <summary>One clip is picked at random per crash; starts as one empty entry for the set-up to fill.</summary>
    public List<AudioClip?> crashSounds = new() { null };

    public float minCrashVolume = 0.45f;

    public float maxCrashVolume = 1f;
}
