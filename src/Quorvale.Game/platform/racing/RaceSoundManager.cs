using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.Racing;

/// <summary>
/// The race scenes' music: one loop at the stored music volume when music is on; the
/// settings panel sets its volume while the race runs.
/// </summary>
public sealed class RaceSoundManager : Behaviour, IRacingSoundManager
{
    public AudioSource? music;

    public float MusicVolume
    {
        get => music?.Volume ?? 0f;
        set
        {
            if (music != null)
            {
                music.Volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    protected override void OnStart()
    {
        if (music == null)
        {
            return;
        }
        music.Loop = true;
        MusicVolume = PrefManager.MusicVolume;
        if (PrefManager.gameMusic != 0)
        {
            music.Play();
        }
    }
}
