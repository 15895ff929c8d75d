using Quorvale.Engine.Audio;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

/// <summary>A vehicle's engine: rpm range, sound pitch and volume, clips, brake lights and exhaust flames.</summary>
public sealed class Engine
{
    public float IdleRPM = 1000f;

    /// <summary>Engine-sound pitch at idle.</summary>
    public float IdlePitch = 1f;

    public float MaxRPM = 8500f;

    public float MaxPitch = 3f;

    /// <summary>Wheel rpm to engine rpm factor.</summary>
    public float shiftRate = 10f;

    public float minEngineVolume = 0.65f;

    public float maxEngineVolume = 1.1f;

    public AudioClip? EngineClip;

    public AudioClip? gearShiftClip;

    /// <summary>Turbo loop; no turbo sound without it.</summary>
    public AudioClip? turboWhistle;

    /// <summary>Volume of the gear-change click; 0 or less silences it.</summary>
    public float GearShiftClipVolume = 0.2f;

    public float turboWhistleVolume = 0.3f;

    /// <summary>Brake-light material, glowing through its "_Emission" property.</summary>
    public Material? brakeMat;

    public List<Light> BrakeLights = new();

    /// <summary>Flames shown on gear changes.</summary>
    public List<ParticleSystem> exhaustFlames = new();

    /// <summary>Configure the wheel colliders' sub-stepping at start.</summary>
    public bool setupWheelParameters = true;
}
