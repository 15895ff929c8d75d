using Quorvale.Engine.Core;
using Quorvale.Game.Boot;

namespace Quorvale.Game.Content.Audio;

/// <summary>
/// The "AudioManager" template: the manager with every sound the game plays by name,
/// each with its volume and pitch range, and the menu and gameplay loops.
/// </summary>
public static class AudioManagerTemplate
{
    // Columns: clip name, volume, lowest pitch, highest pitch.
    private static readonly (string Name, float Volume, float MinPitch, float MaxPitch)[] Sounds =
    {
        (GameClips.ButtonClick, 0.8f, 0.95f, 1.05f),
        (GameClips.CheckPoint, 0.9f, 1f, 1f),
        (GameClips.MissionCompelte, 1f, 1f, 1f),
        (GameClips.CollectMoney, 0.9f, 0.98f, 1.02f),
        (GameClips.Upgrade, 0.9f, 1f, 1f),
        (GameClips.ChooseVehicle, 0.8f, 0.95f, 1.05f),
        (GameClips.SelectVehicle, 0.9f, 1f, 1f),
        (GameClips.GarageCategory, 0.8f, 0.95f, 1.05f),
        (GameClips.MainMenu, 0.9f, 1f, 1f),
        (GameClips.MenuMusic, 1f, 1f, 1f),
        (GameClips.GamePlayMusic, 1f, 1f, 1f),
    };

    public static readonly Template Template = new(AudioManager.TemplateName, Build);

    /// <summary>Makes the template loadable by its name from the resources.</summary>
    public static void Register()
    {
        Resources.Register(AudioManager.TemplateName, Template);
        GameClips.PrepareInBackground();
    }

    private static void Build(SceneObject root)
    {
        AudioManager manager = root.AddComponent<AudioManager>();
        foreach ((string name, float volume, float minPitch, float maxPitch) in Sounds)
        {
            manager.audioDatas.Add(new AudioData
            {
                ClipName = name,
                AudioClip = GameClips.Get(name),
                Volume = volume,
                minPitch = minPitch,
                maxPitch = maxPitch,
            });
        }
        manager.LoopClip.Add(GameClips.MenuMusic);
        manager.LoopClip.Add(GameClips.GamePlayMusic);
    }
}
