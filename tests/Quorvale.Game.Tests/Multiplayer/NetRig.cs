using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Multiplayer;

/// <summary>
/// A real room server on a free loopback port and whole games (headless hosts set up as the
/// executable sets them up) pointed at it. Waits are on conditions with a deadline: every
/// game steps a frame, then the network gets a moment, until the condition holds.
/// </summary>
internal sealed class NetRig : IDisposable
{
    public const string Page = "Menu Canvas/Room Panel";

    private readonly List<SceneRig> _games = new();

    public NetRig()
    {
        Server = new RoomServer.RoomServer(new RoomServer.RoomServerOptions { Port = 0, DisconnectTimeoutMs = 2000 });
        Server.Start();
    }

    public RoomServer.RoomServer Server { get; }

    public string Address => $"127.0.0.1:{Server.Port}";

    /// <summary>A game in the menu, its stored name set unless null, pointed at this server.</summary>
    public SceneRig Menu(string? playerName)
    {
        var game = new SceneRig();
        _games.Add(game);
        NetworkService.Find(game.Host)!.Options.Server = Address;
        if (playerName != null)
        {
            game.Host.Store.SetString(PrefKeys.PlayerName, playerName);
        }
        game.Load(MenuScene.Name);
        // Menu interstitials would cover the pages these tests click through (the remote configuration just turned them on).
        game.Host.Store.SetInt(PrefKeys.IsShowAd, 0);
        return game;
    }

    /// <summary>A game with the rooms panel open, in the lobby.</summary>
    public SceneRig Lobby(string playerName)
    {
        SceneRig game = Menu(playerName);
        Act(game, () => MenuManager.Instance!.Multiplayer());
        Until(() => Net(game).InLobby && !game.Get($"{Page}/Loading").ActiveSelf, $"{playerName} is in the lobby");
        return game;
    }

    public static NetworkService Net(SceneRig game) => NetworkService.Find(game.Host)!;

    public static LobbyManager LobbyOf(SceneRig game) => game.Get<LobbyManager>(Page);

    /// <summary>Runs <paramref name="action"/> with <paramref name="game"/> as the host in use, as its own frame would.</summary>
    public static void Act(SceneRig game, Action action)
    {
        game.Host.Step();
        action();
    }

    public static void Type(SceneRig game, string path, string text) => game.Get<InputField>(path).Text = text;

    public void Until(Func<bool> condition, string what, double seconds = 10)
    {
        long deadline = Environment.TickCount64 + (long)(seconds * 1000);
        using var pause = new ManualResetEventSlim();
        while (true)
        {
            foreach (SceneRig game in _games)
            {
                game.Host.Step();
            }
            if (condition())
            {
                return;
            }
            Assert.True(Environment.TickCount64 < deadline, $"Timed out waiting until {what}");
            pause.Wait(1);
        }
    }

    /// <summary>Steps every game for a stretch of real time (the server's clock is real).</summary>
    public void For(double seconds)
    {
        long end = Environment.TickCount64 + (long)(seconds * 1000);
        Until(() => Environment.TickCount64 >= end, $"{seconds} s pass", seconds + 10);
    }

    public void Dispose()
    {
        foreach (SceneRig game in _games)
        {
            game.Dispose();
        }
        Server.Dispose();
    }
}
