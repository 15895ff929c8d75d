using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Storage;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// A fixed fault: the profile facade pointed at whichever host was set up last, so the
/// menu of one host showed another host's cash. Two menus now run side by side, frame
/// for frame, each over its own profile (one a real profile file), and neither sees the
/// other's cash, settings, flags or singletons.
/// </summary>
public sealed class TwoHostsTests : IDisposable
{
    private readonly ProfileFile _file = new();

    public void Dispose() => _file.Dispose();

    private readonly record struct Sample(Host? Current, int Cash, int Quality, bool LevelMode, Host? Menu, Host? Audio);

    /// <summary>Runs queued work inside its host's frame, then notes what the game's static facades gave there.</summary>
    private sealed class FacadeProbe : Behaviour
    {
        public Queue<Action> Work { get; } = new();

        public List<Sample> Samples { get; } = new();

        protected override void OnWake() => Host.DontDestroyOnLoad(Object);

        protected override void OnFrame()
        {
            while (Work.TryDequeue(out Action? work))
            {
                work();
            }
            Samples.Add(new Sample(
                Host.Current,
                PrefManager.PlayerLocalMoney,
                PrefManager.SettingGraphicQuality,
                GlobalConstant.isLevelMode,
                MenuManager.Instance?.Host,
                AudioManager.Instance?.Host));
        }
    }

    private static void Interleave(SceneRig a, SceneRig b, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            a.Host.Step();
            b.Host.Step();
        }
    }

    [Fact]
    public void Two_menus_side_by_side_each_read_and_write_only_their_own_profile_and_singletons()
    {
        using (ProfileStore seed = _file.Open())
        {
            seed.SetInt(PrefKeys.PlayerLocalMoney, 1234);
            seed.SetInt(PrefKeys.SettingGraphicQuality, 0);
        }
        var memory = new MemoryProfileStore();
        memory.SetInt(PrefKeys.PlayerLocalMoney, 77);
        memory.SetInt(PrefKeys.SettingGraphicQuality, 3);

        var a = new SceneRig(_file.Open());
        var b = new SceneRig(memory); // set up last, as the host whose store every facade used to reach
        FacadeProbe probeA = a.Host.CreateObject("probe").AddComponent<FacadeProbe>();
        FacadeProbe probeB = b.Host.CreateObject("probe").AddComponent<FacadeProbe>();
        a.Host.Scenes.LoadScene(MenuScene.Name);
        b.Host.Scenes.LoadScene(MenuScene.Name);
        Interleave(a, b, 10);
        a.WaitForRemoteConfig();
        b.WaitForRemoteConfig();
        Interleave(a, b, 5);

        MenuManager menuA = a.Host.FindObjectOfType<MenuManager>()!;
        MenuManager menuB = b.Host.FindObjectOfType<MenuManager>()!;
        Assert.Equal("1234", menuA._MainCashText!.Value);
        Assert.Equal("77", menuB._MainCashText!.Value);
        Assert.Equal(0, a.Host.Quality.Level);
        Assert.Equal(3, b.Host.Quality.Level);

        // Work done inside one host's frame lands in that host's profile and flags only.
        probeA.Work.Enqueue(() => menuA.CompleteMethodNormal(true));
        probeA.Work.Enqueue(() => GlobalConstant.isLevelMode = true);
        probeB.Work.Enqueue(() => b.Host.FindObjectOfType<SettingManager>()!.GameQuality(1));
        Interleave(a, b, 5);

        Assert.Equal((1234 + MenuManager.RewardedCash).ToString(System.Globalization.CultureInfo.InvariantCulture), menuA._MainCashText.Value);
        Assert.Equal("77", menuB._MainCashText.Value);
        Assert.Equal(1, b.Host.Store.GetInt(PrefKeys.SettingGraphicQuality, -1));
        Assert.Equal(0, a.Host.Store.GetInt(PrefKeys.SettingGraphicQuality, -1));
        Assert.Equal(0, a.Host.Quality.Level);
        Assert.Equal(1, b.Host.Quality.Level);

        // Every frame of each host saw only that host: its current host, cash, settings, flag and singletons.
        Assert.All(probeA.Samples, s =>
        {
            Assert.Same(a.Host, s.Current);
            Assert.Contains(s.Cash, new[] { 1234, 1234 + MenuManager.RewardedCash });
            Assert.Equal(0, s.Quality);
            Assert.True(s.Menu is null || ReferenceEquals(s.Menu, a.Host));
            Assert.True(s.Audio is null || ReferenceEquals(s.Audio, a.Host));
        });
        Assert.All(probeB.Samples, s =>
        {
            Assert.Same(b.Host, s.Current);
            Assert.Equal(77, s.Cash);
            Assert.Contains(s.Quality, new[] { 3, 1 });
            Assert.False(s.LevelMode);
            Assert.True(s.Menu is null || ReferenceEquals(s.Menu, b.Host));
            Assert.True(s.Audio is null || ReferenceEquals(s.Audio, b.Host));
        });
        Assert.True(probeA.Samples[^1].LevelMode);
        foreach ((FacadeProbe probe, SceneRig rig) in new[] { (probeA, a), (probeB, b) })
        {
            Assert.Same(rig.Host, probe.Samples[^1].Menu);
            Assert.Same(rig.Host, probe.Samples[^1].Audio);
        }

        // Between frames the facades read the host used last on this thread.
        a.Host.Step();
        Assert.Same(menuA, MenuManager.Instance);
        Assert.Equal(1234 + MenuManager.RewardedCash, PrefManager.PlayerLocalMoney);
        b.Host.Step();
        Assert.Same(menuB, MenuManager.Instance);
        Assert.Equal(77, PrefManager.PlayerLocalMoney);

        a.Dispose();
        b.Dispose();
        // With no host left on the thread there is no profile to guess at.
        Assert.Null(MenuManager.Instance);
        Assert.Throws<InvalidOperationException>(() => PrefManager.PlayerLocalMoney);

        // The next launch on the profile file finds what host A wrote and nothing of host B's.
        using var relaunch = new SceneRig(_file.Open());
        Assert.Equal(1234 + MenuManager.RewardedCash, PrefManager.PlayerLocalMoney);
        Assert.Equal(0, PrefManager.SettingGraphicQuality);
        Assert.False(GlobalConstant.isLevelMode); // never stored
    }
}
