using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Stunts;

/// <summary>
/// The tyre effects of one wheel, on its wheel-collider object. Every physics step it reads
/// the wheel's ground contact and is in one of three states: skidding on asphalt (tyre
/// smoke, skid sound, asphalt marks), driving on ground tagged "Dirt" (dirt spray and dirt
/// marks, no sound) or idle (effects off, sound fading). It needs only the wheel and its
/// body, never a particular vehicle controller.
/// </summary>
public sealed class VehicleSkidMarks : Behaviour
{
    public const string DirtTag = "Dirt";

    public const string MissingSkidSoundMessage = "you need to the assign the skid sound to the script on object: ";

    public const string NoLayerWarning = "no skid mark layer was found in the scene; skid marks will not show";

    /// <summary>Below this body speed (m/s) a skid lays no mark and shows no smoke.</summary>
    private const float MarkMinSpeed = 1f;

    /// <summary>Above this body speed (m/s) dirt sprays and marks even without slip.</summary>
    private const float DirtSpraySpeed = 6f;

    private const float SoundFadeRate = 5f;

    public WheelCollider? wc;

    public RigidBody? body;

    /// <summary>The asphalt layer.</summary>
    public SkidMarkMeshGenerator? controller;

    /// <summary>The dirt layer.</summary>
    public SkidMarkMeshGenerator? dirtController;

    /// <summary>Absolute slip, sideways or forward, from which the tyre skids.</summary>
    public float skidThreshold = 0.25f;

    /// <summary>The looping skid sound; the wheel does nothing without it.</summary>
    public AudioClip? skidSound;

    /// <summary>Tyre-smoke effect template.</summary>
    public Template? Smoke;

    /// <summary>Dirt-spray effect template.</summary>
    public Template? DirtParticles;

    public Vector3 skidEffectsOffset = new(0f, 0.2f, 0f);

    public float skidVolume = 1f;

    /// <summary>Number of the last asphalt section of the current strip, -1 if none.</summary>
    public int skidding = -1;

    /// <summary>The same for the dirt strip.</summary>
    public int dirtskidding = -1;

    public float currentForwardFriction;

    public float currentSidewayFriction;

    public SceneObject? smokeClone;

    public SceneObject? dirtSprayClone;

    /// <summary>Kept for the scene content; the layers' own renderers give the marks their look.</summary>
    public Material? roadSkid;

    public Material? dirtSkid;

    private AudioSource? _audio;
    private ParticleSystem? _smoke;
    private ParticleSystem? _dirtSpray;

    /// <summary>The skid sound's source on the wheel object.</summary>
    public AudioSource? SkidAudio => _audio;

    public ParticleSystem? SmokeParticles => _smoke;

    public ParticleSystem? DirtSpray => _dirtSpray;

    protected override void OnWake() => wc = GetComponent<WheelCollider>();

    protected override void OnStart()
    {
        if (skidSound == null)
        {
            Log.Error(MissingSkidSoundMessage + Name);
            Enabled = false;
            return;
        }

        _audio = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _audio.MinDistance = 2f;
        _audio.MaxDistance = 25f;
        _audio.SpatialBlend = 1f;
        _audio.Clip = skidSound;
        _audio.Loop = true;
        _audio.Volume = skidVolume;
        _audio.PlayOnWake = true;
        _audio.Play();

        foreach (SkidMarkMeshGenerator layer in Host.FindObjectsOfType<SkidMarkMeshGenerator>())
        {
            if (layer.markType == MarkType.Asphalt)
            {
                controller = layer;
            }
            else if (layer.markType == MarkType.Dirt)
            {
                dirtController = layer;
            }
        }

        body = wc?.AttachedRigidBody;

        (smokeClone, _smoke) = MakeEffect(Smoke);
        (dirtSprayClone, _dirtSpray) = MakeEffect(DirtParticles);

        if (controller == null)
        {
            Log.Warning(NoLayerWarning);
        }
    }

    private (SceneObject?, ParticleSystem?) MakeEffect(Template? template)
    {
        if (template == null)
        {
            return (null, null);
        }
        SceneObject clone = Host.Instantiate(template, Transform.Position, Transform.Rotation);
        clone.Transform.SetParent(Transform);
        clone.Transform.Position = Transform.Position;
        ParticleSystem? particles = clone.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        particles?.Stop();
        return (clone, particles);
    }

    protected override void OnPhysicsStep()
    {
        if (controller != null && dirtController != null && wc != null)
        {
            HandleFriction(Time.DeltaTime);
        }
    }

    private void HandleFriction(float dt)
    {
        wc!.GetGroundHit(out WheelHit hit);
        Vector3 velocity = body?.Velocity ?? Vector3.Zero;
        float speed = velocity.Length();
        // Marks are laid a little ahead of the contact so they keep up with a fast car
        // between the physics step and the frame that draws them.
        Vector3 s = hit.Point + (2f * velocity * dt);
        Transform t = Transform;
        var e = new Vector3(
            s.X + (t.Right.X * skidEffectsOffset.X),
            s.Y + (t.Up.Y * skidEffectsOffset.Y),
            s.Z + (t.Forward.Z * skidEffectsOffset.Z));

        currentSidewayFriction = MathF.Abs(hit.SidewaysSlip);
        currentForwardFriction = MathF.Abs(hit.ForwardSlip);
        bool slipping = currentSidewayFriction >= skidThreshold || currentForwardFriction >= skidThreshold;
        bool onDirt = hit.Collider != null && hit.Collider.CompareTag(DirtTag);

        // A wheel in the air has no contact point to mark, whatever its last slip said.
        if (slipping && hit.Collider != null && !onDirt)
        {
            if (_audio != null)
            {
                _audio.Volume = skidVolume;
            }
            _smoke?.Play();
            if (smokeClone != null)
            {
                smokeClone.Transform.Position = e;
            }
            _dirtSpray?.Stop();
            if (speed > MarkMinSpeed)
            {
                skidding = controller!.AddSkidMark(s, hit.Normal, skidding);
            }
            else
            {
                skidding = -1;
                _dirtSpray?.Stop();
                _smoke?.Stop();
            }
            return;
        }

        if (onDirt && (speed > DirtSpraySpeed || slipping))
        {
            if (speed <= DirtSpraySpeed)
            {
                return;
            }
            if (_audio != null)
            {
                _audio.Volume = 0f;
            }
            _smoke?.Stop();
            _dirtSpray?.Play();
            if (dirtSprayClone != null)
            {
                dirtSprayClone.Transform.Position = e;
            }
            dirtskidding = dirtController!.AddSkidMark(s, hit.Normal, dirtskidding);
            return;
        }

        if (_audio != null)
        {
            _audio.Volume -= SoundFadeRate * dt;
        }
        _dirtSpray?.Stop();
        _smoke?.Stop();
        skidding = -1;
        dirtskidding = -1;
    }
}
