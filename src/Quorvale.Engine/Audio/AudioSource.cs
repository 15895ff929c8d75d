using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Audio;

/// <summary>
/// Plays clips into the host's <see cref="AudioMixer"/>: one main clip (<see cref="Play"/>,
/// <see cref="Stop"/>, looping) plus any number of overlapping <see cref="PlayOneShot"/>s.
/// Positional when <see cref="SpatialBlend"/> is above 0: volume falls with distance from
/// the <see cref="AudioListener"/> by <see cref="Rolloff"/> between <see cref="MinDistance"/>
/// and <see cref="MaxDistance"/>, the sound pans toward its side, and relative motion
/// shifts its pitch by <see cref="DopplerLevel"/>.
/// <para>Play on wake starts the clip at the source's first start phase, so a source added at
/// run time and configured right after <c>AddComponent</c> still starts; it starts again each
/// time the source is re-enabled. A source that is disabled or deactivated stops. Play on a
/// source that is not live does nothing.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 4f;

    private readonly List<AudioVoice> _oneShots = new();
    private AudioVoice? _main;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _dopplerLevel = 1f;
    private AudioMixer? _mixer;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            // Changing the clip of a playing source stops it, as assigning a new tape would.
            _main = null;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp01(value);
    }

    /// <summary>Playback rate, 0..<see cref="MaxPitch"/>: 2 plays an octave up in half the time; 0 holds the sound still.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f;
    }

    public bool Loop { get; set; }

    public bool PlayOnWake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0 plays as a plain (non-positional) sound, 1 fully positional; between blends the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp01(value);
    }

    /// <summary>Metres within which the sound is at full volume (at least 0.01).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
            _maxDistance = Math.Max(_maxDistance, _minDistance + 0.01f);
        }
    }

    /// <summary>Metres beyond which the sound is silent (kept above <see cref="MinDistance"/>).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(value, _minDistance + 0.01f) : 500f;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Scales the Doppler pitch shift: 0 none, 1 physical, up to 5 exaggerated.</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 5f) : 1f;
    }

    /// <summary>True while the main clip plays (one-shots are not counted; see <see cref="ActiveOneShots"/>).</summary>
    public bool IsPlaying => _main != null && !_main.Finished && !IsPaused;

    public bool IsPaused { get; private set; }

    public int ActiveOneShots => _oneShots.Count;

    /// <summary>Playback position of the main clip in seconds; setting it seeks (clamped to the clip).</summary>
    public float PlaybackTime
    {
        get => _main == null || _clip == null ? 0f : (float)(_main.Position / _clip.SampleRate);
        set
        {
            if (_main != null && _clip != null && float.IsFinite(value))
            {
                _main.Position = Math.Clamp(value * (double)_clip.SampleRate, 0, _clip.FrameCount - 1);
            }
        }
    }

    /// <summary>Playback position of the main clip in clip sample frames.</summary>
    public int PlaybackSamples => _main == null ? 0 : (int)_main.Position;

    /// <summary>Starts the clip from its beginning (restarting it if it was playing).</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled)
        {
            return;
        }
        _main = new AudioVoice(_clip, 1f, isOneShot: false);
        IsPaused = false;
        Mixer.Register(this);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _main = null;
        IsPaused = false;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_main != null)
        {
            IsPaused = true;
        }
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once over whatever this source is playing; it never loops and never interrupts.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }
        _oneShots.Add(new AudioVoice(clip, Clamp01(volumeScale), isOneShot: true));
        Mixer.Register(this);
    }

    // ---- mixer state ----
    internal AudioVoice? MainVoice => IsPaused ? null : _main;

    internal List<AudioVoice> OneShots => _oneShots;

    internal Vector3 LastPosition { get; set; }

    internal bool HasLastPosition { get; set; }

    internal Vector3 Velocity { get; set; }

    internal float GainLeft { get; set; } = -1f;

    internal float GainRight { get; set; }

    internal void ClearFinished()
    {
        if (_main is { Finished: true })
        {
            _main = null;
        }
        _oneShots.RemoveAll(v => v.Finished);
    }

    private AudioMixer Mixer => _mixer ??= AudioMixer.For(Host);

    protected internal override void OnComponentActivated()
    {
        HasLastPosition = false;
        Mixer.Register(this);
    }

    protected internal override void OnComponentDeactivated()
    {
        Stop();
        _mixer?.Unregister(this);
    }

    protected internal override void OnEnabled()
    {
        // The first enable is followed by the start phase, which applies play on wake.
        if (IsStarted && PlayOnWake)
        {
            Play();
        }
    }

    protected internal override void OnStart()
    {
        if (PlayOnWake && !IsPlaying)
        {
            Play();
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
