using System.Numerics;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Audio;

/// <summary>
/// The software mixer: at the end of every frame it mixes as many fixed-size blocks of
/// stereo float PCM as the frame's real time is due and hands them to its
/// <see cref="Output"/> (the sound device, or a sink). Everything runs on the frame
/// thread; no sound callback ever touches game state.
/// <para>Per source and block: volume times the distance roll-off (blended by spatial blend),
/// a balance pan from the source's side in the listener's frame (+X right, at most 80 % so
/// the far ear still hears it), and a Doppler factor from the velocities of source and
/// listener along the line between them, (c + v_listener) / (c + v_source) with c = 343 m/s,
/// scaled by the source's Doppler level and clamped to 0.5..2. Gains ramp across the block,
/// so volume changes never click. The sum is scaled by the master volume and clamped to -1..1.</para>
/// </summary>
public sealed class AudioMixer : IHostSystem, IDisposable
{
    public const int DefaultSampleRate = 44_100;
    public const int DefaultBlockFrames = 1_024;
    public const float SpeedOfSound = 343f;

    /// <summary>How far the mix may fall behind real time before the backlog is dropped (a long stall).</summary>
    private const int MaxBlocksPerFrame = 16;

    private const float MaxPan = 0.8f;

    private readonly List<AudioSource> _sources = new();
    private readonly HashSet<AudioSource> _registered = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _block;
    private IAudioOutput _output;
    private double _pendingFrames;
    private float _masterVolume = 1f;
    private Vector3 _listenerLastPosition;
    private bool _listenerHasLast;
    private AudioListener? _lastListener;

    public AudioMixer(int sampleRate = DefaultSampleRate, int blockFrames = DefaultBlockFrames, IAudioOutput? output = null)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }
        if (blockFrames is < 64 or > 65_536)
        {
            throw new ArgumentOutOfRangeException(nameof(blockFrames), "a block is 64..65536 frames");
        }
        SampleRate = sampleRate;
        BlockFrames = blockFrames;
        _block = new float[blockFrames * 2];
        _output = output ?? new NullAudioOutput();
    }

    /// <summary>The host's mixer, made (silent, into a null sink) and added on first use.</summary>
    public static AudioMixer For(Host host)
    {
        AudioMixer? mixer = host.GetSystem<AudioMixer>();
        if (mixer == null)
        {
            mixer = new AudioMixer();
            host.AddSystem(mixer);
        }
        return mixer;
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames per mixed block.</summary>
    public int BlockFrames { get; }

    /// <summary>Where blocks go; replacing it disposes the previous output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, _output))
            {
                _output.Dispose();
                _output = value;
            }
        }
    }

    /// <summary>0..1, applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>While paused the mixer writes silence and every sound holds its place.</summary>
    public bool Paused { get; set; }

    public long BlocksMixed { get; private set; }

    /// <summary>Voices (main clips and one-shots) that sounded in the last block.</summary>
    public int VoicesInLastBlock { get; private set; }

    /// <summary>Sources currently known to the mixer (live ones).</summary>
    public int SourceCount => _sources.Count;

    /// <summary>The listener positional sources are heard from, if any is live.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void Register(AudioSource source)
    {
        if (_registered.Add(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source)
    {
        if (_registered.Remove(source))
        {
            _sources.Remove(source);
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    void IHostSystem.EndFrame(Host host)
    {
        UpdateMotion(host.Time.FrameDeltaTime);
        _pendingFrames += host.Time.UnscaledDeltaTime * (double)SampleRate;
        int blocks = 0;
        while (_pendingFrames >= BlockFrames)
        {
            if (blocks == MaxBlocksPerFrame)
            {
                _pendingFrames %= BlockFrames;
                break;
            }
            MixBlock(_block);
            _output.Write(_block);
            _pendingFrames -= BlockFrames;
            blocks++;
        }
    }

    /// <summary>
    /// Mixes the next block into <paramref name="into"/> (interleaved stereo, exactly
    /// <see cref="BlockFrames"/> frames) and advances every voice by it. The frame loop calls
    /// this; tests and benchmarks may call it directly.
    /// </summary>
    public void MixBlock(Span<float> into)
    {
        if (into.Length != BlockFrames * 2)
        {
            throw new ArgumentException($"a block is {BlockFrames * 2} samples", nameof(into));
        }
        into.Clear();
        VoicesInLastBlock = 0;
        BlocksMixed++;
        if (Paused)
        {
            return;
        }
        (Vector3 listenerPos, Quaternion listenerRot, Vector3 listenerVel) = ListenerPose();
        Quaternion toListener = Quaternion.Inverse(listenerRot);
        float outRate = SampleRate;
        foreach (AudioSource source in _sources)
        {
            AudioVoice? main = source.MainVoice;
            if (main == null && source.OneShots.Count == 0)
            {
                source.GainLeft = -1f; // silent: the next sound starts at its own gain
                continue;
            }
            (float gainL, float gainR, float doppler) = Spatialise(source, listenerPos, toListener, listenerVel);
            float startL = source.GainLeft < 0f ? gainL : source.GainLeft;
            float startR = source.GainLeft < 0f ? gainR : source.GainRight;
            source.GainLeft = gainL;
            source.GainRight = gainR;
            float pitch = source.Pitch * doppler;
            if (main != null)
            {
                double rate = main.Clip.SampleRate / (double)outRate * pitch;
                MixVoice(main, rate, source.Loop, startL, startR, gainL, gainR, into);
                VoicesInLastBlock++;
            }
            foreach (AudioVoice shot in source.OneShots)
            {
                double rate = shot.Clip.SampleRate / (double)outRate * pitch;
                float k = shot.VolumeScale;
                MixVoice(shot, rate, loop: false, startL * k, startR * k, gainL * k, gainR * k, into);
                VoicesInLastBlock++;
            }
            source.ClearFinished();
        }
        float master = _masterVolume;
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = Math.Clamp(into[i] * master, -1f, 1f);
        }
    }

    /// <summary>Distance gain 0..1 of the roll-off at distance d (see <see cref="AudioRolloff"/>).</summary>
    public static float RolloffGain(AudioRolloff mode, float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }
        if (distance >= maxDistance)
        {
            return 0f;
        }
        float taper = (maxDistance - distance) / (maxDistance - minDistance);
        return mode == AudioRolloff.Linear ? taper : minDistance / distance * taper;
    }

    public void Dispose() => _output.Dispose();

    private void UpdateMotion(float dt)
    {
        foreach (AudioSource s in _sources)
        {
            Vector3 p = s.Transform.Position;
            s.Velocity = s.HasLastPosition && dt > 0f ? (p - s.LastPosition) / dt : s.HasLastPosition ? s.Velocity : Vector3.Zero;
            s.LastPosition = p;
            s.HasLastPosition = true;
        }
        AudioListener? listener = Listener;
        if (!ReferenceEquals(listener, _lastListener))
        {
            _lastListener = listener;
            _listenerHasLast = false;
        }
        if (listener != null)
        {
            Vector3 p = listener.Transform.Position;
            ListenerVelocity = _listenerHasLast && dt > 0f ? (p - _listenerLastPosition) / dt : _listenerHasLast ? ListenerVelocity : Vector3.Zero;
            _listenerLastPosition = p;
            _listenerHasLast = true;
        }
        else
        {
            ListenerVelocity = Vector3.Zero;
        }
    }

    private Vector3 ListenerVelocity { get; set; }

    private (Vector3 Position, Quaternion Rotation, Vector3 Velocity) ListenerPose()
    {
        AudioListener? l = Listener;
        return l == null ? (Vector3.Zero, Quaternion.Identity, Vector3.Zero) : (l.Transform.Position, l.Transform.Rotation, ListenerVelocity);
    }

    private static (float Left, float Right, float Doppler) Spatialise(AudioSource s, Vector3 listenerPos, Quaternion toListener, Vector3 listenerVel)
    {
        float volume = s.Mute ? 0f : s.Volume;
        float blend = s.SpatialBlend;
        if (blend <= 0f)
        {
            return (volume, volume, 1f);
        }
        Vector3 rel = (s.HasLastPosition ? s.LastPosition : s.Transform.Position) - listenerPos;
        float distance = rel.Length();
        float attenuation = RolloffGain(s.Rolloff, distance, s.MinDistance, s.MaxDistance);
        float pan = 0f;
        float doppler = 1f;
        if (distance > 1e-4f)
        {
            Vector3 dir = rel / distance;
            Vector3 local = Vector3.Transform(dir, toListener);
            pan = Math.Clamp(local.X, -1f, 1f) * MaxPan;
            if (s.DopplerLevel > 0f)
            {
                float level = s.DopplerLevel;
                // Positive along dir means moving away from the listener (source) or toward the source (listener).
                float vSource = Vector3.Dot(s.Velocity, dir) * level;
                float vListener = Vector3.Dot(listenerVel, dir) * level;
                float num = Math.Max(SpeedOfSound + vListener, 1f);
                float den = Math.Max(SpeedOfSound + vSource, 1f);
                doppler = Math.Clamp(num / den, 0.5f, 2f);
            }
        }
        float gain = 1f + ((attenuation - 1f) * blend);
        pan *= blend;
        doppler = 1f + ((doppler - 1f) * blend);
        return (volume * gain * Math.Min(1f, 1f - pan), volume * gain * Math.Min(1f, 1f + pan), doppler);
    }

    private static void MixVoice(AudioVoice voice, double rate, bool loop, float l0, float r0, float l1, float r1, Span<float> into)
    {
        AudioClip clip = voice.Clip;
        float[] data = clip.Data;
        int n = clip.FrameCount;
        if (n == 0)
        {
            voice.Finished = !loop;
            return;
        }
        int frames = into.Length / 2;
        float step = 1f / frames;
        double pos = voice.Position;
        bool stereo = clip.Channels == 2;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    voice.Finished = true;
                    break;
                }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n)
            {
                i1 = loop ? 0 : i0;
            }
            float t = (i + 1) * step;
            float gl = l0 + ((l1 - l0) * t);
            float gr = r0 + ((r1 - r0) * t);
            if (stereo)
            {
                float a = data[i0 * 2];
                float left = a + ((data[i1 * 2] - a) * frac);
                float b = data[(i0 * 2) + 1];
                float right = b + ((data[(i1 * 2) + 1] - b) * frac);
                into[i * 2] += left * gl;
                into[(i * 2) + 1] += right * gr;
            }
            else
            {
                float a = data[i0];
                float s = a + ((data[i1] - a) * frac);
                into[i * 2] += s * gl;
                into[(i * 2) + 1] += s * gr;
            }
            pos += rate;
        }
        voice.Position = pos;
    }
}
