/*
 * Builds the fixture the audio tests share: a headless host, the mixer that belongs to it, and a
 * recording output in place of a sound device. Tests make clips and sources here, advance Host to
 * have them mixed, and read the result with Left and Right.
 */
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Audio;

/// <summary>A headless host whose mixer records everything, with helpers to make sources and clips.</summary>
public sealed class AudioRig : IDisposable
{
    public AudioRig()
    {
        Host = new HeadlessHost();
        Mixer = AudioMixer.For(Host);
        Recording = new RecordingAudioOutput();
        // The output is attached before any source exists, so the recording starts with the first
        // block mixed.
        Mixer.Output = Recording;
    }

    public HeadlessHost Host { get; }

    public AudioMixer Mixer { get; }

    public RecordingAudioOutput Recording { get; }

    public int Rate => Mixer.SampleRate;

    /// <summary>A constant-level clip: easy to read volume and duration off the mix.</summary>
    public static AudioClip Constant(float level, float seconds, int sampleRate = AudioMixer.DefaultSampleRate) =>
        AudioClip.FromMono("dc", Enumerable.Repeat(level, (int)(seconds * sampleRate)).ToArray(), sampleRate);

    /// <summary>
    /// The wave starts at phase zero and its length is cut to whole samples, so it loops smoothly
    /// when it holds whole cycles.
    /// </summary>
    public static AudioClip Sine(float frequency, float seconds, float amplitude = 0.5f, int sampleRate = AudioMixer.DefaultSampleRate) =>
        AudioClip.FromMono("sine", Enumerable.Range(0, (int)(seconds * sampleRate)).Select(i => amplitude * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate)).ToArray(), sampleRate);

    public AudioSource Source(AudioClip clip, Vector3? position = null, bool loop = false, Action<AudioSource>? setup = null)
    {
        SceneObject obj = Host.CreateObject("source");
        obj.Transform.Position = position ?? Vector3.Zero;
        AudioSource s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        // Runs last, so a test's own settings win over the clip and loop arguments, and before the
        // host's next frame.
        setup?.Invoke(s);
        return s;
    }

    public AudioListener Listener(Vector3 position)
    {
        SceneObject obj = Host.CreateObject("listener");
        obj.Transform.Position = position;
        return obj.AddComponent<AudioListener>();
    }

    public float[] Left(int fromFrame = 0) => Recording.Channel(0, fromFrame);

    public float[] Right(int fromFrame = 0) => Recording.Channel(1, fromFrame);

    public void Dispose() => Host.Dispose();
}
