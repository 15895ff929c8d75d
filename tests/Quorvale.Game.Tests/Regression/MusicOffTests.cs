using Quorvale.Engine.Audio;
using Quorvale.Game.Boot;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

// Fixed fault: with music switched off, the first menu of every run still played its loop
// (the menu asked for it a frame after the settings panel had applied the stored choice).
// The real scenes load as a run would load them, into a recording output.
public sealed class MusicOffTests : IDisposable
{
    private const int FramesHeard = 120;

    private readonly ProfileFile _profile = new();

    public void Dispose() => _profile.Dispose();

    /// <summary>A profile as an earlier run left it: consent given, music on or off.</summary>
    private SceneRig Launch(int music)
    {
        using (Engine.Storage.ProfileStore earlier = _profile.Open())
        {
            earlier.SetInt(PrefKeys.IsPolicyAccept, 1);
            earlier.SetInt(PrefKeys.GameMusic, music);
        }
        return new SceneRig(_profile.Open());
    }

    private static RecordingAudioOutput Record(SceneRig rig)
    {
        var output = new RecordingAudioOutput();
        AudioMixer.For(rig.Host).Output = output;
        return output;
    }

    private static bool MenuLoopPlaying => AudioManager.Instance!.audioDatas.Single(d => d.ClipName == GameClips.MenuMusic).mySource!.IsPlaying;

    private static float Loudest(RecordingAudioOutput output) => output.Interleaved().Select(MathF.Abs).DefaultIfEmpty(0f).Max();

    // Columns: stored music choice, whether the menu may be heard. Music on is the control
    // that shows the recording hears the loop at all.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Boot_to_menu_plays_the_menu_loop_only_with_music_on(int music, bool heard)
    {
        using SceneRig rig = Launch(music);
        RecordingAudioOutput output = Record(rig);

        rig.Host.Scenes.LoadScene(GameScenes.Boot);
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.ActiveSceneName == MenuScene.Name, 300));
        rig.Host.RunFrames(FramesHeard);

        Assert.Equal(heard, MenuLoopPlaying);
        Assert.True(output.FrameCount > 0);
        if (heard)
        {
            Assert.True(Loudest(output) > 0.05f, "the menu loop should be heard with music on");
        }
        else
        {
            Assert.Equal(0f, Loudest(output));
        }
    }

    [Fact]
    public void Menu_to_menu_stays_silent_with_music_off()
    {
        using SceneRig rig = Launch(0);
        RecordingAudioOutput output = Record(rig);

        rig.Load(MenuScene.Name);
        rig.Load(MenuScene.Name);
        rig.Host.RunFrames(FramesHeard);

        Assert.False(MenuLoopPlaying);
        Assert.True(output.FrameCount > 0);
        Assert.Equal(0f, Loudest(output));
    }
}
