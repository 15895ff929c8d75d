using Xunit.Abstractions;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Gameplay.Missions;

/// <summary>
/// Every level of the city driven from its start to its win by the scripted driver on real
/// physics, in the real "GamePlay" scene: the reward is credited once, the kind's progress
/// moves on by one, and continuing offers the next level. A level that cannot be won fails
/// with its name and where the car got stuck.
/// </summary>
public sealed class MissionPlaythroughTests : IDisposable
{
    private readonly SceneRig _rig = new();
    private readonly ITestOutputHelper _output;

    public MissionPlaythroughTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, int> Levels()
    {
        var data = new TheoryData<string, int>();
        foreach (LevelKind kind in LevelKind.All)
        {
            int count = Quorvale.Game.Content.Missions.MissionLevels.Load(kind).Count;
            for (int i = 0; i < count; i++)
            {
                data.Add(kind.Name, i);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_driving_it_and_pays_once(string kindName, int index)
    {
        LevelKind kind = LevelKind.All.Single(k => k.Name == kindName);
        PrefManager.Traffic = 0;
        _rig.Host.Random.Reseed(5);
        _rig.Load(GamePlayScene.SceneName);
        GameManager manager = GameManager.Instance!;
        PrefManager.Store.SetInt(kind.IndexKey, index);
        if (kind == LevelKind.TimeTrial)
        {
            PrefManager.TimeTrailLevels = index;
        }
        int money = PrefManager.PlayerLocalMoney;
        Assert.True(manager.StartLevel(kind));
        LevelsInfo level = manager.RunningLevel!;
        _rig.Host.RunFrames(30);

        var driver = new LevelDriver(_rig.Host, manager);
        bool won = driver.Drive(kind, level.LevelTime + 20f);
        Assert.True(won, $"{kind} level {index + 1} \"{level.levelNo}\" was not won: {driver.Failure}");
        _output.WriteLine($"{kind} {index + 1} \"{level.levelNo}\": won with {manager.timeValue:0.0} s of {level.LevelTime} s left");

        _rig.Host.Advance(8f);
        Assert.Equal(money + level.LevelCash, PrefManager.PlayerLocalMoney);
        Assert.Equal(index + 1, kind == LevelKind.TimeTrial ? PrefManager.TimeTrailLevels : kind.StoredIndex);
        Assert.Equal(1f, _rig.Host.Time.TimeScale);
        manager.Continue();
        _rig.Host.RunFrames(5);
        Assert.Equal(money + level.LevelCash, PrefManager.PlayerLocalMoney);
        Assert.Null(manager.RunningKind);
    }
}
