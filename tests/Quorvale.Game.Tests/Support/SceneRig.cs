using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Tests.Support;

/// <summary>
/// The game set up on a headless host as the executable sets it up (services, content,
/// scenes), with helpers to find objects by path and click UI elements with the
/// scripted pointer.
/// </summary>
public sealed class SceneRig : IDisposable
{
    // settings: what the settings file gives this host; the shipped file when null.
    public SceneRig(Engine.Storage.ProfileStore? store = null, HostOptions? options = null, Quorvale.Game.Content.Settings.GameSettings? settings = null)
    {
        Game = new GameHost(store, options);
        if (settings != null)
        {
            Host.Slots.Set(settings);
        }
        Host.App.Version = "0.1.0";
        GameSetup.Configure(Host);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public UiSystem Ui => UiSystem.For(Host);

    /// <summary>Loads a scene and runs a few frames so it has woken, started and laid out.</summary>
    public void Load(string scene, int frames = 3)
    {
        Host.Scenes.LoadScene(scene);
        Host.RunFrames(frames);
        WaitForRemoteConfig();
        Host.Step();
    }

    /// <summary>
    /// The menu's remote-configuration fetch reads a local file on a worker; this lets it
    /// finish now (it is handed over on the next frame), so no test sees it arrive half-way through.
    /// </summary>
    public void WaitForRemoteConfig() =>
        Host.GetSystem<Quorvale.Game.Platform.RemoteConfig.RemoteConfigClient>()?.LastFetch.GetAwaiter().GetResult();

    /// <summary>An object by its path of names from a root, inactive ones included.</summary>
    public SceneObject Get(string path)
    {
        string[] parts = path.Split('/');
        SceneObject? current = Host.Scenes.ActiveScene.Roots.Concat(Host.Scenes.Survivors.Roots).FirstOrDefault(r => r.Name == parts[0] && !r.IsPendingDestroy);
        foreach (string part in parts.Skip(1))
        {
            current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part && !o.IsPendingDestroy);
        }
        return current ?? throw new InvalidOperationException($"no object at '{path}'");
    }

    public T Get<T>(string path) where T : class => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    /// <summary>Clicks the middle of an element with the pointer: pressed one frame, released the next.</summary>
    public void Click(string path)
    {
        RectTransform rect = Get<RectTransform>(path);
        Ui.Layout();
        Assert.True(rect.Object.ActiveInHierarchy, $"'{path}' is not on screen");
        Host.Script.Click(rect.ScreenRect.Center, Host.FrameCount + 1);
        Host.RunFrames(2);
    }

    public void Click(Vector2 at)
    {
        Host.Script.Click(at, Host.FrameCount + 1);
        Host.RunFrames(2);
    }

    public void Dispose() => Game.Dispose();
}
