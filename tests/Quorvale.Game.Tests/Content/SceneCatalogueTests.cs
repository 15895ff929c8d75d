/*
 * Turns each name in the scene registry into a theory case, then loads that scene in a rig of its
 * own and checks its name, the error log and the behaviour count. A scene added through
 * GameScenes.RegisterAll gets its case with no edit here.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Content;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Content;

/// <summary>Every scene the executable can open builds and runs for a few seconds without an error in the log.</summary>
public sealed class SceneCatalogueTests
{
    public static TheoryData<string> SceneNames()
    {
        using var catalogue = new Quorvale.Engine.Hosting.HeadlessHost();
        GameScenes.RegisterAll(catalogue.Scenes);
        var data = new TheoryData<string>();
        foreach (string name in catalogue.Scenes.RegisteredNames)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Scene_builds_and_runs_three_seconds_cleanly(string scene)
    {
        using var rig = new SceneRig();
        using LogCapture log = Log.Capture();
        // Log capture is already on when the load starts, so errors raised while the scene builds
        // fail the case too.
        rig.Load(scene, frames: 180);
        Assert.Equal(scene, rig.Host.Scenes.ActiveSceneName);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(rig.Host.BehaviourCount > 0, "the scene woke no behaviours");
    }
}
