/*
 * Turns the driving state the drivetrain code keeps (throttle, rpm, gear, speed, reversing,
 * handbrake) into sound, light and sparks, without writing that state back. SetupAudioAndEffects
 * comes first, since the other methods use the sources and the spark instance it creates; turbo,
 * boost and sparks are created only when configured, so their users test for null. EngineSound and
 * BrakeLights ease towards targets by frame time and so suit one call per frame. The collision
 * callbacks share a single spark instance, which they move from contact to contact. FlipCar stands
 * apart and moves the car itself.
 */
using System.Collections;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Vehicle;

// The five audio sources, engine and turbo sound, brake lights, crash sound and sparks, flipping.
public sealed partial class VehicleControl
{
    public const string CrashSoundName = "crashSound";
    public const string EngineSoundName = "engineSound";
    public const string TurboSoundName = "turboSource";
    public const string GearSoundName = "gearshiftSound";
    public const string BoostSoundName = "BoostAudio";

    /// <summary>The brake-light material's glow property.</summary>
    public const string EmissionProperty = "_Emission";

    private const float SoundMaxDistance = 25f;

    private const float BrakeLightIntensity = 8f;

    /// <summary>
    /// In mph, like m_currentSpeed, so about 4.5 m/s. A hit at exactly this speed still counts.
    /// </summary>
    private const float CrashMinSpeed = 10f;

    /// <summary>
    /// Also mph, about 8.9 m/s, and exclusive: at exactly 20 a scrape gives no sparks. At 15 a hit
    /// can start a burst, but continued contact stops it.
    /// </summary>
    private const float SparkScrapeSpeed = 20f;

    /// <summary>How high <see cref="FlipCar"/> lifts the car, in world units.</summary>
    private const float FlipLift = 3f;

    /// <summary>
    /// The particle system inside sparkObject, cached at setup. It stays null when no sparks are
    /// configured or the prefab has no such component, hence the null-conditional calls.
    /// </summary>
    private ParticleSystem? _sparks;

    /// <summary>Start-up step 7: the sources in their fixed order, the engine loop, the spark instance, the driven-wheel count, the boost source.</summary>
    private void SetupAudioAndEffects()
    {
        Engine e = EngineOptions;
        crashSound = SetupSound(CrashSoundName, 5f, loop: false, playOnAwake: false, doppler: 0.1f);

        engineSound = SetupSound(EngineSoundName, 5f, loop: true, playOnAwake: true, doppler: 0.1f);
        engineSound.Clip = e.EngineClip;

        if (e.turboWhistle != null)
        {
            // Never started explicitly: it starts from play-on-wake at its first start
            // phase and its volume follows the throttle from then on.
            turboSound = SetupSound(TurboSoundName, 5f, loop: true, playOnAwake: true, doppler: 0.1f);
            turboSound.Clip = e.turboWhistle;
        }

        // Created even without a clip; GearShifting checks the clip and its volume before playing
        // it.
        gearSound = SetupSound(GearSoundName, 5f, loop: false, playOnAwake: false, doppler: 0.1f);
        gearSound.Clip = e.gearShiftClip;
        gearSound.Volume = e.GearShiftClipVolume;

        // Comes after the clip is assigned, so the loop has something to play.
        engineSound.Play();

        CollisionFX fx = CrashEffects;
        if (fx.collisionParticles != null && fx.useCollisionEffects)
        {
            sparkObject = Instantiate(fx.collisionParticles, Transform.Position, Transform.Rotation);
            _sparks = sparkObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            // Keeps an effect that starts by itself on creation quiet until a collision plays it.
            _sparks?.Stop();
        }

        poweredWheels = wheels.Count(w => w != null && w.motor);

        if (BoostControl.boostClip != null)
        {
            boostSound = SetupSound(BoostSoundName, 6f, loop: true, playOnAwake: false, doppler: 0f);
            boostSound.Clip = BoostControl.boostClip;
        }
    }

    /// <summary>A positional audio source on a new child object at the vehicle.</summary>
    public AudioSource SetupSound(string name, float dist, bool loop, bool playOnAwake, float doppler)
    {
        // Each call adds a new child without looking for one of the same name, so running the
        // setup twice would double the sources. The caller still has to assign the clip.
        SceneObject holder = Object.CreateChild(name);
        holder.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        AudioSource source = holder.AddComponent<AudioSource>();
        source.PlayOnWake = playOnAwake;
        source.MinDistance = dist;
        source.MaxDistance = SoundMaxDistance;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        source.DopplerLevel = doppler;
        return source;
    }

    /// <summary>Engine volume follows the throttle, its pitch the revs; the turbo whistles with throttle and drops during changes.</summary>
    private void EngineSound()
    {
        float dt = Time.DeltaTime;
        Engine e = EngineOptions;
        float revs = VehicleFormulas.RevFraction(m_engineRPM, e.IdleRPM, e.MaxRPM);
        if (engineSound != null)
        {
            // While reversing the throttle is zero or negative, so its size is used; under braking
            // the negative value clamps to the minimum volume. The inner Max keeps the upper bound
            // from falling below the lower one, which would make Math.Clamp throw.
            float target = Math.Clamp(reversing ? MathF.Abs(throttle) : throttle, e.minEngineVolume, Math.Max(e.minEngineVolume, e.maxEngineVolume));
            engineSound.Volume = MathUtil.Lerp(engineSound.Volume, target, dt * 5f);
            float pitchTarget = MathUtil.Lerp(e.IdlePitch, e.MaxPitch, revs);
            engineSound.Pitch = MathUtil.Lerp(engineSound.Pitch, pitchTarget, dt * revRate);
        }
        if (e.turboWhistle != null && turboSound != null)
        {
            if (m_currentGear < 0 || Shifting)
            {
                // Only the volume fades during a change; the pitch holds and resumes from there.
                turboSound.Volume = MathUtil.Lerp(turboSound.Volume, 0f, dt * 10f);
            }
            else
            {
                turboSound.Volume = MathUtil.Lerp(turboSound.Volume, Math.Clamp(MathF.Abs(throttle), 0f, Math.Max(0f, e.turboWhistleVolume)), dt * 3f);
                // The target runs from 2 at idle to 4 at full revs, so half revs aim for 3.
                turboSound.Pitch = MathUtil.Lerp(turboSound.Pitch, MathUtil.Lerp(2f, 4f, revs), dt * 3f);
            }
        }
    }

    /// <summary>The lamps fade up while braking and drop almost at once when braking stops.</summary>
    private void BrakeLights()
    {
        float dt = Time.DeltaTime;
        // The same test Braking uses for the foot brake: a negative throttle counts as braking
        // only until DrivetrainStep sets the reversing flag, after which it is reverse drive and
        // the lamps go out.
        bool braking = (throttle < 0f && !reversing) || handBraking;
        Material? mat = EngineOptions.brakeMat;
        if (mat != null)
        {
            mat.SetFloat(EmissionProperty, MathUtil.Lerp(mat.GetFloat(EmissionProperty), braking ? 1f : 0f, dt * 3f));
        }
        foreach (Light light in EngineOptions.BrakeLights)
        {
            if (light == null)
            {
                continue;
            }
            // The release swaps the Lerp ends, so the factor is the share kept. At 60 frames a
            // second it is 0.05: a lamp at 8 drops to 0.4, then 0.02, while braking from dark adds
            // only 0.4 in the first frame.
            light.Intensity = braking
                ? MathUtil.Lerp(light.Intensity, BrakeLightIntensity, dt * 3f)
                : MathUtil.Lerp(0f, light.Intensity, dt * 3f);
        }
    }

    private bool CrashEffectsReady => CrashEffects.collisionParticles != null && CrashEffects.useCollisionEffects;

    /// <summary>The car's own parts (its wheels, its corner colliders) never count as something it hit.</summary>
    private bool IsOwnPart(Collision collision) => collision.Collider.Transform.IsChildOf(Transform);

    protected override void OnCollisionStarted(Collision collision)
    {
        // An empty sound list also suppresses the sparks here, and the check guarantees the random
        // pick below has an entry.
        if (!IsSetUp || CrashEffects.crashSounds.Count < 1 || !CrashEffectsReady)
        {
            return;
        }
        // The speed is the car's own, not the closing speed, so a standing car that is struck
        // makes no crash sound.
        if (IsOwnPart(collision) || collision.ContactCount == 0 || m_currentSpeed < CrashMinSpeed)
        {
            _sparks?.Stop();
            return;
        }
        if (crashSound != null)
        {
            List<AudioClip?> clips = CrashEffects.crashSounds;
            crashSound.Clip = clips[Host.Random.Range(0, clips.Count)];
            crashSound.Volume = VehicleFormulas.CrashVolume(collision.Impulse, Time.FixedDeltaTime, CrashEffects.minCrashVolume, CrashEffects.maxCrashVolume);
            crashSound.Play();
        }
        if (sparkObject == null)
        {
            return;
        }
        foreach (ContactPoint contact in collision.Contacts)
        {
            Transform spark = sparkObject.Transform;
            spark.Position = contact.Point;
            Vector3 along = collision.RelativeVelocity;
            // Normalising a zero vector would give NaN, so with almost no relative velocity the
            // previous rotation is kept.
            if (along.LengthSquared() > 1e-12f)
            {
                spark.Rotation = MathUtil.LookRotation(Vector3.Normalize(along), contact.Normal);
            }
            StartRoutine(SparkBurst());
        }
    }

    protected override void OnCollisionStaying(Collision collision)
    {
        if (!IsSetUp || !CrashEffectsReady || IsOwnPart(collision) || collision.ContactCount == 0)
        {
            return;
        }
        if (m_currentSpeed <= SparkScrapeSpeed)
        {
            _sparks?.Stop();
            return;
        }
        if (sparkObject == null)
        {
            return;
        }
        foreach (ContactPoint contact in collision.Contacts)
        {
            sparkObject.Transform.Position = contact.Point;
            _sparks?.Play();
            // Scrape sparks take the car's rotation, unlike impact sparks, which point along the
            // relative velocity.
            sparkObject.Transform.Rotation = Transform.Rotation;
        }
    }

    protected override void OnCollisionEnded(Collision collision)
    {
        if (IsSetUp && CrashEffectsReady)
        {
            // Runs when any one contact ends; if another still touches at scraping speed, the next
            // staying callback starts the sparks again.
            _sparks?.Stop();
        }
    }

    private IEnumerator SparkBurst()
    {
        _sparks?.Play();
        yield return Wait.Seconds(0.1f);
        // Stops the shared system, so it also cuts short sparks that a later contact or a scrape
        // has started since.
        _sparks?.Stop();
    }

    /// <summary>Puts an overturned car back on its wheels: roll removed, pitch and heading kept, 3 units higher. Velocities stay.</summary>
    public void FlipCar()
    {
        Vector3 euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, euler.Y, 0f);
        // The lift is along world Y, so the pitch kept above does not tilt it.
        Transform.Position += new Vector3(0f, FlipLift, 0f);
    }
}
