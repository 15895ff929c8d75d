/*
 * Tests the audio manager as the game creates it: Spawn instantiates the template and runs one
 * frame, after which every entry in audioDatas has its own AudioSource. The tests then call the
 * manager and read the state of those sources; one test listens to the mixed output instead. Two
 * settings in PrefManager shape the results: soundEffect gates the one-shots, and MusicVolume is
 * read when a loop starts. The manager is also a single instance that outlives scene loads, so its
 * creation, duplication and destruction are covered too.
 */
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Boot;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test, so every test starts with its own
    /// host.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The frame is needed because the sources are made at start, not on instantiation; before it,
    /// mySource is still unset.
    /// </summary>
    private AudioManager Spawn()
    {
        SceneObject obj = _game.Host.Instantiate(AudioManagerTemplate.Template, default, System.Numerics.Quaternion.Identity);
        _game.Host.Step();
        return obj.GetComponent<AudioManager>()!;
    }

    /// <summary>
    /// Finds the first entry of that name and throws if there is none. A later entry with the same
    /// name is not reached this way.
    /// </summary>
    private static AudioSource Source(AudioManager manager, string name) => manager.audioDatas.First(d => d.ClipName == name).mySource!;

    [Fact]
    public void One_source_per_sound_is_made_at_start_and_the_manager_survives_loads()
    {
        // The scene builds nothing, so the manager found after the load can only be the one
        // carried over.
        _game.Host.Scenes.Register("A", _ => { });
        AudioManager manager = Spawn();
        Assert.Same(manager, AudioManager.Instance);
        Assert.Equal(manager.audioDatas.Count, manager.GetComponents<AudioSource>().Length);
        Assert.All(manager.audioDatas, d => Assert.Equal(d.Volume, d.mySource!.Volume));

        _game.Host.Scenes.LoadScene("A");
        _game.Host.Step();
        Assert.Same(manager, AudioManager.Instance);
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void A_second_copy_removes_itself_at_the_end_of_its_first_frame()
    {
        AudioManager first = Spawn();
        SceneObject second = _game.Host.Instantiate(AudioManagerTemplate.Template, default, System.Numerics.Quaternion.Identity);
        _game.Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
        Assert.Single(_game.Host.FindObjectsOfType<AudioManager>());
    }

    [Fact]
    public void One_shots_are_silent_with_sound_effects_off_while_the_loops_still_play()
    {
        AudioManager manager = Spawn();
        // The setting gates AudioOneShot only: BGSound starts the menu music while it is 0.
        // Setting it back to 1 takes effect on the next call, with no restart of the manager.
        PrefManager.soundEffect = 0;
        manager.AudioOneShot(GameClips.ButtonClick);
        manager.BGSound(0, true);
        Assert.False(Source(manager, GameClips.ButtonClick).IsPlaying);
        Assert.True(Source(manager, GameClips.MenuMusic).IsPlaying);

        PrefManager.soundEffect = 1;
        manager.AudioOneShot(GameClips.ButtonClick);
        Assert.True(Source(manager, GameClips.ButtonClick).IsPlaying);
    }

    [Fact]
    public void Every_sound_of_the_name_plays_and_an_unknown_name_plays_nothing()
    {
        AudioManager manager = Spawn();
        // Reuses an existing name with a different clip, to show that playing goes by ClipName.
        // The entry arrives after start, so its source has to be added by hand.
        manager.audioDatas.Add(new AudioData { ClipName = GameClips.CollectMoney, AudioClip = GameClips.Get(GameClips.Upgrade) });
        manager.audioDatas[^1].AddAudioSource(manager.Object);

        manager.AudioOneShot(GameClips.CollectMoney);
        manager.AudioOneShot("collectmoney"); // names are case-sensitive

        // Two are playing: the template's own entry and the one added above. The lower-case call
        // matched nothing, and since both playing entries carry the exact name, no other sound was
        // started.
        Assert.Equal(2, manager.audioDatas.Count(d => d.mySource!.IsPlaying));
        Assert.All(manager.audioDatas.Where(d => d.mySource!.IsPlaying), d => Assert.Equal(GameClips.CollectMoney, d.ClipName));
    }

    [Fact]
    public void A_started_loop_takes_the_stored_music_volume_over_an_earlier_volume_call()
    {
        AudioManager manager = Spawn();
        // The stored 0.3 and the called 0.9 differ on purpose: the loop reads the stored value as
        // it starts, so 0.3 wins. Once it is playing, a MusicVolume call changes it directly, as
        // the 0.6 below shows.
        PrefManager.MusicVolume = 0.3f;
        manager.MusicVolume(0.9f);
        manager.BGSound(1, true);
        AudioSource loop = Source(manager, GameClips.GamePlayMusic);
        Assert.True(loop.Loop);
        Assert.Equal(0.3f, loop.Volume);
        Assert.False(Source(manager, GameClips.MenuMusic).IsPlaying);

        manager.MusicVolume(0.6f);
        Assert.Equal(0.6f, loop.Volume);
        Assert.Equal(0.8f, Source(manager, GameClips.ButtonClick).Volume); // one-shots keep theirs
        manager.BGSound(1, false);
        Assert.False(loop.IsPlaying);
        manager.BGSound(5, true); // no such loop: nothing
    }

    [Fact]
    public void Each_play_picks_a_pitch_inside_the_range_and_restarts_the_sound()
    {
        AudioManager manager = Spawn();
        AudioData click = manager.audioDatas.First(d => d.ClipName == GameClips.ButtonClick);
        // Collects the distinct pitches. More than 10 out of 20 leaves room for chance repeats but
        // rules out a fixed pitch.
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            click.PlayAudioClip();
            pitches.Add(click.mySource!.Pitch);
            Assert.InRange(click.mySource.Pitch, click.minPitch, click.maxPitch);
        }
        Assert.True(pitches.Count > 10);
        // Running a frame lets playback move on, so that a position of 0 after the next call shows
        // a restart.
        _game.Host.RunFrames(1);
        click.PlayAudioClip();
        Assert.Equal(0, click.mySource!.PlaybackSamples);
    }

    [Fact]
    public void A_one_shot_is_heard_in_the_mix()
    {
        var recording = new RecordingAudioOutput();
        AudioMixer.For(_game.Host).Output = recording;
        AudioManager manager = Spawn();
        _game.Host.RunFrames(3);
        // Baseline: with nothing started the mix is exactly zero, so any sound after the Clear
        // below comes from the one-shot.
        Assert.All(recording.Interleaved(), s => Assert.Equal(0f, s));

        recording.Clear();
        manager.AudioOneShot(GameClips.CheckPoint);
        _game.Host.RunFrames(6);
        Assert.Contains(recording.Interleaved(), s => Math.Abs(s) > 0.05f);
    }

    [Fact]
    public void Destroying_the_manager_silences_it_and_clears_the_instance()
    {
        AudioManager manager = Spawn();
        manager.BGSound(0, true);
        manager.DestroyAudioManager();
        // Checked before any further frame runs, so the silence comes from the call itself; the
        // instance is looked at after the next step.
        Assert.All(manager.audioDatas, d => Assert.Equal(0f, d.mySource!.Volume));
        _game.Host.Step();
        Assert.Null(AudioManager.Instance);
    }
}
