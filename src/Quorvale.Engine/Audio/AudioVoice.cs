namespace Quorvale.Engine.Audio;

/// <summary>One clip playing on a source: the main clip or a one-shot. Mixer state only.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, float volumeScale, bool isOneShot)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = isOneShot;
    }

    public AudioClip Clip { get; set; }

    /// <summary>Read position in clip frames; fractional because of resampling and pitch.</summary>
    public double Position { get; set; }

    public float VolumeScale { get; }

    public bool IsOneShot { get; }

    public bool Finished { get; set; }
}
