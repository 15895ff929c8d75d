using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.EngineSound;

/// <summary>
/// The player car's engine sound, heard from outside or from the driver's seat: two
/// objects, the exterior one carrying the vehicle model's own engine and turbo sources and
/// the interior one a muffled copy that follows their pitch and volume. After every frame's
/// updates, while the car camera exists, it reads "EngineSoundEffect": at 0 both objects go
/// quiet (and the mode last applied is forgotten); otherwise the object matching the
/// camera's mode is on, re-chosen whenever the mode differs from the one last applied.
/// </summary>
public sealed class CarEngineSound : Behaviour
{
    public const string ExteriorName = "EngineSoundExterior";
    public const string InteriorName = "EngineSoundInterior";

    /// <summary>Inside the cabin the engine is quieter and a touch lower.</summary>
    public const float InteriorVolume = 0.55f;
    public const float InteriorPitch = 0.92f;

    private CameraMode? _applied;
    private bool _adopted;

    public SceneObject? exteriorEngineSound;

    public SceneObject? interiorEngineSound;

    /// <summary>The camera whose mode picks the sound; the scene's player camera when left empty.</summary>
    public PlayerCamera? carCamera;

    /// <summary>The mode whose sound is on, or null while the sound is off (or before the first choice).</summary>
    public CameraMode? AppliedMode => _applied;

    protected override void OnWake()
    {
        exteriorEngineSound ??= Object.CreateChild(ExteriorName);
        if (interiorEngineSound == null)
        {
            interiorEngineSound = Object.CreateChild(InteriorName);
            AudioSource inside = interiorEngineSound.AddComponent<AudioSource>();
            inside.Loop = true;
            inside.PlayOnWake = false;
            inside.SpatialBlend = 0f; // the driver sits inside it
        }
    }

    protected override void OnLateFrame()
    {
        AdoptModelSources();
        PlayerCamera? camera = carCamera is { IsDestroyed: false } c ? c : CarControllerManager.Find(Host)?.ActivePlayerCamera;
        if (camera == null)
        {
            return;
        }
        if (PrefManager.EngineSoundEffect == 0)
        {
            SetActive(exteriorEngineSound, false);
            SetActive(interiorEngineSound, false);
            _applied = null;
            return;
        }
        CameraMode mode = camera.Mode;
        if (_applied != mode)
        {
            bool inside = mode == CameraMode.FPS;
            SetActive(exteriorEngineSound, !inside);
            SetActive(interiorEngineSound, inside);
            _applied = mode;
        }
        FollowExterior();
    }

    /// <summary>The model makes its engine and turbo sources at its start; they move under the exterior object once it has.</summary>
    private void AdoptModelSources()
    {
        if (_adopted || exteriorEngineSound == null)
        {
            return;
        }
        VehicleControl? car = GetComponent<VehicleControl>();
        if (car is not { IsSetUp: true })
        {
            return;
        }
        foreach (AudioSource? source in new[] { car.engineSound, car.turboSound })
        {
            source?.Transform.SetParent(exteriorEngineSound.Transform, worldPositionStays: true);
        }
        if (interiorEngineSound?.GetComponent<AudioSource>() is { } inside && inside.Clip == null)
        {
            inside.Clip = car.EngineOptions.EngineClip;
        }
        _adopted = true;
    }

    private void FollowExterior()
    {
        AudioSource? inside = interiorEngineSound?.GetComponent<AudioSource>();
        AudioSource? outside = GetComponent<VehicleControl>()?.engineSound;
        if (inside == null || outside == null || interiorEngineSound is not { ActiveSelf: true })
        {
            return;
        }
        inside.Pitch = outside.Pitch * InteriorPitch;
        inside.Volume = outside.Volume * InteriorVolume;
    }

    /// <summary>Switches an object and, when it comes on, restarts its looping sources (deactivation stopped them).</summary>
    private static void SetActive(SceneObject? holder, bool on)
    {
        if (holder == null)
        {
            return;
        }
        if (holder.ActiveSelf != on)
        {
            holder.SetActive(on);
        }
        if (!on)
        {
            return;
        }
        foreach (AudioSource source in holder.GetComponentsInChildren<AudioSource>())
        {
            if (source.Loop && !source.IsPlaying && source.Clip != null)
            {
                source.Play();
            }
        }
    }
}
