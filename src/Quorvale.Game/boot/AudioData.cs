using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Boot;

/// <summary>One named sound of the audio manager, with the one source that plays it.</summary>
public sealed class AudioData
{
    /// <summary>The name the sound is played by.</summary>
    public string ClipName = "";

    public AudioClip? AudioClip;

    /// <summary>Initial volume of its source.</summary>
    public float Volume = 1f;

    public float minPitch = 1f;

    public float maxPitch = 1f;

    /// <summary>The source that plays this sound, made when the manager starts.</summary>
    public AudioSource? mySource;

    /// <summary>Creates the sound's source on <paramref name="obj"/>.</summary>
    public void AddAudioSource(SceneObject obj)
    {
        mySource = obj.AddComponent<AudioSource>();
        mySource.PlayOnWake = false;
        mySource.Volume = Volume;
        mySource.Clip = AudioClip;
    }

    /// <summary>Plays the sound from its start at a pitch picked in [minPitch, maxPitch]; a sound already playing restarts.</summary>
    public void PlayAudioClip()
    {
        if (mySource == null || mySource.IsDestroyed)
        {
            return;
        }
        float low = Math.Min(minPitch, maxPitch);
        float high = Math.Max(minPitch, maxPitch);
        mySource.Pitch = mySource.Host.Random.Range(low, high);
        mySource.Play();
    }

    public void StopAudio() => mySource?.Stop();
}
