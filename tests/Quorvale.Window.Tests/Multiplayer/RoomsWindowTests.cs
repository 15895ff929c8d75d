/*
 * Runs a room server, a scripted second player and the real game window in one process, and
 * follows the local player from the room list into a shared room. The second player creates the
 * room, spawns a car and sends a chat line as soon as it joins. The local function Until drives
 * everything: each pass polls that client and runs one game frame until a condition holds.
 * Conditions wait for network results in real time, while the game's own clock moves by a fixed
 * step per frame. Captures and object lookups then check what the local player sees.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game;
using Quorvale.Game.Content.Multiplayer;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Profile;
using Quorvale.Net;

namespace Quorvale.Window.Tests.Multiplayer;

/// <summary>
/// The rooms page and a room in the real window, against a real room server on loopback
/// with another player (a bare protocol client) already in a room with a car that drives.
/// </summary>
public class RoomsWindowTests
{
    private const float Frame = 1f / 60f;
    private const string Page = "Menu Canvas/Room Panel";

    private static bool Near(Pixel px, Colour expected, int tolerance = 8) =>
        Math.Abs(px.R - Colour.ToByte(expected.R)) <= tolerance
        && Math.Abs(px.G - Colour.ToByte(expected.G)) <= tolerance
        && Math.Abs(px.B - Colour.ToByte(expected.B)) <= tolerance;

    [WindowFact]
    public void The_lobby_lists_the_room_shows_its_details_and_the_room_shows_the_other_car_and_the_chat()
    {
        // Port 0 lets the system pick a free port, so the real number is read from the server
        // after Start. The using declarations are disposed in reverse order, which closes the game
        // and the other client before the server.
        using var server = new Quorvale.RoomServer.RoomServer(new Quorvale.RoomServer.RoomServerOptions { Port = 0 });
        server.Start();
        using var robo = new RoomClient();
        robo.SetNickname("Robo");
        robo.Connect("127.0.0.1", server.Port);
        // Stays 0 until the other client has joined; the lambda fills it in, and later steps use
        // it to find that car among the game's network views.
        int car = 0;
        robo.JoinedRoom += room =>
        {
            car = robo.AllocateViewId();
            robo.LoadLevel(MultiplayerScene.SceneName);
            robo.Instantiate(new NetObjectInfo(car, room.ActorNumber, "Network Vehicles/Dune", 0, new Vector3(1.75f, 0.6f, 110f), Quaternion.Identity, Array.Empty<string>()));
            // Sent buffered because the local player joins later and must still receive it; the
            // chat check near the end depends on that.
            robo.Rpc(LobbyManager.ChatViewId, LobbyManager.ChatProcedure, RpcTarget.AllBuffered, new[] { "Robo", "Welcome to the harbour" });
        };
        // Attached, like the handler above, before the client's first Poll, so the chain from
        // connecting to creating the room to joining it is in place when messages are handled.
        robo.ConnectedToMaster += () => robo.CreateRoom("Harbour", RoomOptions.Game, joinIfExists: true);

        var script = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { RethrowHookExceptions = true, Input = script, Store = new MemoryProfileStore() }, new WindowSettings { Title = "Rooms window test", Hidden = true, VSync = false });
        host.Overlay.Visible = false;
        host.App.Version = "0.1.0";
        GameSetup.Configure(host, $"127.0.0.1:{server.Port}");
        host.Open();
        // Stored before the menu scene loads, so the name is already there when the menu and its
        // lobby start.
        host.Store.SetString(PrefKeys.PlayerName, "Ann");
        host.Scenes.LoadScene(MenuScene.Name);
        // Never set, so waiting on it is simply a pause of about a millisecond that gives the
        // network real time between frames.
        using var pause = new ManualResetEventSlim();
        void Until(Func<bool> condition, string what)
        {
            // The limit is 30 seconds of real time for each call, not game time. The condition is
            // tested before any work, so one that already holds runs no frames at all.
            long deadline = Environment.TickCount64 + 30_000;
            while (!condition())
            {
                Assert.True(Environment.TickCount64 < deadline, $"timed out waiting until {what}");
                robo.Poll();
                host.RunOneFrame(Frame);
                pause.Wait(1);
            }
        }
        Until(() => robo.Room != null && host.FrameCount > 10, "the other player is in Harbour");
        host.Store.SetInt(PrefKeys.IsShowAd, 0); // no menu interstitial over the page
        MenuManager.Instance!.Multiplayer();
        RoomListingMenu listing = host.FindObjectOfType<RoomListingMenu>()!;
        // The server is new and holds one room, so exactly one entry is expected; waiting for the
        // loading sign to go as well keeps it out of the capture.
        Until(() => listing.roomlistningItemList.Count == 1 && !Get(host, $"{Page}/Loading").ActiveSelf, "the lobby lists Harbour");
        Run(host, 3);
        FrameCapture lobby = Shot(host, "rooms-1-lobby.png");
        UiRect row = Rect(host, $"{Page}/Rooms/Room List/Viewport/Content/Room Entry");
        // Sampled six pixels in from the left edge at mid height, to read the row's background.
        Assert.True(Near(lobby.GetPixel((int)(row.X + 6), (int)(row.Y + (row.Height / 2))), new Colour(0.22f, 0.26f, 0.36f)), "the room's row");
        // The second player is alone in a room for ten, hence 1/10.
        Assert.Equal(("Harbour", "1/10"), (listing.roomlistningItemList[0].roomName!.Value, listing.roomlistningItemList[0].maxPlayers!.Value));
        Assert.True(Pixels.CountBright(lobby, (int)row.X, (int)row.Y, (int)row.Width, (int)row.Height) > 100, "the row's texts");

        script.Click(row.Center, host.FrameCount + 1);
        Run(host, 5);
        FrameCapture chosen = Shot(host, "rooms-2-chosen.png");
        UiRect join = Rect(host, $"{Page}/Selected Room/Join Room Info/Join");
        Assert.True(Near(chosen.GetPixel((int)(join.X + 8), (int)(join.Y + (join.Height / 2))), MenuUi.Good), "JOIN shown for the chosen room");
        Assert.Equal("Players: 1/10", Get(host, $"{Page}/Selected Room/Join Room Info/Players").GetComponent<Text>()!.Value);

        script.Click(join.Center, host.FrameCount + 1);
        // The scene name alone is not enough, because the spawner may not exist yet or may not
        // have made the car; the null-conditional keeps the wait going in both cases.
        Until(() => host.Scenes.ActiveSceneName == MultiplayerScene.SceneName && host.FindObjectOfType<MultiplayerSpawner>()?.newVehicle != null, "Ann drives in the room");
        Until(() => host.FindObjectsOfType<NetworkView>().Any(v => !v.IsMine && v.ViewId == car), "Robo's car is here");
        // The room's load shows an interstitial (its own tests are elsewhere); it is closed here to see the room.
        Game.Platform.Ads.DesktopAdsService ads = host.GetSystem<Game.Platform.Ads.DesktopAdsService>()!;
        if (ads.Current != null)
        {
            ads.CloseAd();
        }
        // Robo drives north at 10 m/s, one state a frame, stamped with the game's own frame clock
        // (the window runs fixed 1/60 s frames however long a frame really takes): a second of driving.
        uint sequence = 0;
        // The condition does the sending: each check sends one state and the wait ends on the
        // 60th. At that point t is 60/60 = 1 second and Z is 110 + 10 = 120.
        Until(() =>
        {
            sequence++;
            float t = sequence * Frame;
            robo.SendCarState(car, new CarStateData(sequence, t, new Vector3(1.75f, 0.6f, 110f + (t * 10f)), Quaternion.Identity, new Vector3(0f, 0f, 10f), Vector3.Zero, 0.5f, 0f, 0f, 0f, false, false, 2, 0));
            return sequence >= 60;
        }, "Robo drives a while");
        // Runs game frames without polling the other client, enough for the received states to
        // show on the car before the capture.
        Run(host, 10);
        FrameCapture room = Shot(host, "rooms-3-in-room.png");
        MultiplayerChat chat = host.FindObjectOfType<MultiplayerChat>()!;
        Assert.Equal(new[] { "Robo : Welcome to the harbour" }, ChatLog.Lines(chat.chatLinesContent!).Select(l => l.text!.Value));
        UiRect chatLines = Rect(host, "Multiplayer Canvas/Hud/Chat/Chat Lines");
        Assert.True(Pixels.CountBright(room, (int)chatLines.X, (int)chatLines.Y, (int)chatLines.Width, (int)chatLines.Height) > 100, "the chat line drawn");
        NetworkView roboCar = host.FindObjectsOfType<NetworkView>().Single(v => v.ViewId == car);
        // The car started at Z 110 and its last state says 120, so passing 115 proves it moved
        // while leaving room for network delay and smoothing.
        Assert.True(roboCar.Transform.Position.Z > 115f, $"Robo's car moved ({roboCar.Transform.Position})");
        Assert.Equal("Robo", roboCar.GetComponent<RemoteNameplate>()!.Label!.Text);
    }

    private static void Run(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(Frame);
        }
    }

    /// <summary>
    /// Searches the active scene by name, level by level, and throws with the full path if a part
    /// is missing. Inactive objects are returned too, which lets the wait on the loading sign read
    /// its state.
    /// </summary>
    private static SceneObject Get(DesktopHost host, string path)
    {
        string[] parts = path.Split('/');
        SceneObject? current = host.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        foreach (string part in parts.Skip(1))
        {
            current = current?.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == part);
        }
        return current ?? throw new InvalidOperationException($"no object at '{path}'");
    }

    private static UiRect Rect(DesktopHost host, string path) => Get(host, path).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Captures the frame as it stands without advancing the game, so callers run frames first.
    /// </summary>
    private static FrameCapture Shot(DesktopHost host, string name)
    {
        FrameCapture frame = host.Window!.CaptureFrame();
        frame.SavePng(Artifacts.ScreenshotPath(name));
        return frame;
    }
}
