using Quorvale.Engine.Core;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Boot;

/// <summary>
/// Plays the game's interface and event sounds by name and its two background loops,
/// from one object that survives every scene load. The menu makes it from the
/// "AudioManager" template when none exists; a second copy removes itself at the end
/// of its first frame. One source per sound is made once at start, so playing never
/// allocates a source: a sound started again restarts, different sounds overlap.
/// One-shots are silent while "soundEffect" is 0; the loops are not. A background loop
/// never starts while music is switched off ("gameMusic" 0), whoever asks: the menu asks
/// for its loop as it opens, before any settings panel has applied the stored choice.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string TemplateName = "AudioManager";

    /// <summary>All sounds; filled in the template.</summary>
    public List<AudioData> audioDatas = new();

    /// <summary>Clip names of the background loops by index: 0 the menu's, 1 the gameplay's.</summary>
    public List<string> LoopClip = new();

    /// <summary>The one live manager; null when there is none (or it was destroyed).</summary>
    public static AudioManager? Instance => PerHost.Instance<AudioManager>();

    protected override void OnStart()
    {
        if (PerHost.Instance<AudioManager>(Host) is { } first && first != this)
        {
            Destroy(Object);
            return;
        }
        PerHost.Claim(this);
        Host.DontDestroyOnLoad(Object);
        foreach (AudioData data in audioDatas)
        {
            data.AddAudioSource(Object);
        }
        EffectsVolume(DesktopPrefs.EffectsVolume);
    }

    protected override void OnDestroyed()
    {
        PerHost.Release(this);
    }

    /// <summary>Plays every sound named <paramref name="clip"/> (exact, case-sensitive), unless sound effects are off.</summary>
    public void AudioOneShot(string clip)
    {
        if (PrefManager.soundEffect == 0)
        {
            return;
        }
        foreach (AudioData data in audioDatas)
        {
            if (data.ClipName == clip)
            {
                data.PlayAudioClip();
            }
        }
    }

    /// <summary>Starts (looping, at the stored music volume) or stops background loop <paramref name="loopIndex"/>; with music off a start does nothing.</summary>
    public void BGSound(int loopIndex, bool Isplay)
    {
        if (loopIndex < 0 || loopIndex >= LoopClip.Count || (Isplay && PrefManager.gameMusic == 0))
        {
            return;
        }
        string name = LoopClip[loopIndex];
        foreach (AudioData data in audioDatas)
        {
            if (data.ClipName != name)
            {
                continue;
            }
            if (Isplay)
            {
                data.PlayAudioClip();
                if (data.mySource != null)
                {
                    data.mySource.Loop = true;
                    data.mySource.Volume = PrefManager.MusicVolume;
                }
            }
            else
            {
                data.StopAudio();
            }
        }
    }

    /// <summary>Sets the volume of the background loops.</summary>
    public void MusicVolume(float volume)
    {
        foreach (AudioData data in audioDatas)
        {
            if (data.mySource != null && LoopClip.Contains(data.ClipName))
            {
                data.mySource.Volume = volume;
            }
        }
    }

    /// <summary>Sets the volume of every sound that is not a background loop (clicks, chimes, cash).</summary>
    public void EffectsVolume(float volume)
    {
        foreach (AudioData data in audioDatas)
        {
            if (data.mySource != null && !LoopClip.Contains(data.ClipName))
            {
                data.mySource.Volume = data.Volume * volume;
            }
        }
    }

    /// <summary>Silences every source and removes the manager.</summary>
    public void DestroyAudioManager()
    {
        foreach (AudioData data in audioDatas)
        {
            if (data.mySource != null)
            {
                data.mySource.Volume = 0f;
            }
        }
        Destroy(Object);
    }
}
