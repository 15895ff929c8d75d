/*
 * Plays whole games in the multiplayer scene and checks what each player sees of the others: car
 * positions, respawns, name labels and chat, then the ways back to the menu and the choice of car
 * control. InRoom takes a new game from menu to lobby to room, and InRoomFrom does the same for a
 * game that is already in the menu. The helpers look objects up in the given game's host at each
 * call, since a scene load or a respawn replaces them. NetRig steps the games together, so a
 * change made in one reaches the other during Until.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Multiplayer;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Multiplayer;

/// <summary>Two whole games in one room of a real server: cars, chat, respawns and the way home.</summary>
public sealed class MultiplayerSceneTests : IDisposable
{
    private const string Room = "Harbour";
    private readonly NetRig _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Both players come through CreateRoom with the same room name, and the second one lands in
    /// the first one's room.
    /// </summary>
    private SceneRig InRoom(string player)
    {
        SceneRig game = _net.Lobby(player);
        LobbyManager lobby = NetRig.LobbyOf(game);
        InputField field = game.Get<InputField>($"{NetRig.Page}/Player/Room Name");
        field.Text = Room;
        NetRig.Act(game, () => lobby.CreateRoom(field));
        // The scene name is tested first because the menu has no spawner to ask. The car is tested
        // as well, so that callers can use newVehicle at once.
        _net.Until(() => game.Host.Scenes.ActiveSceneName == MultiplayerScene.SceneName && Spawner(game).newVehicle != null, $"{player} drives in the room");
        return game;
    }

    private static MultiplayerSpawner Spawner(SceneRig game) => game.Host.FindObjectOfType<MultiplayerSpawner>()!;

    /// <summary>
    /// Leaves out the player's own views, views that belong to the scene and views being destroyed,
    /// so what remains are the other players' live cars. The query is lazy and looks at the host
    /// afresh each time it is enumerated.
    /// </summary>
    private static IEnumerable<NetworkView> RemoteCars(SceneRig game) =>
        game.Host.FindObjectsOfType<NetworkView>().Where(v => !v.IsMine && !v.IsSceneView && !v.IsPendingDestroy && !v.IsDestroyed);

    private static List<string> ChatLines(SceneRig game) =>
        ChatLog.Lines(game.Host.FindObjectOfType<MultiplayerChat>()!.chatLinesContent!).Select(l => l.text!.Value).ToList();

    [Fact]
    public void Two_players_share_a_room_see_each_others_cars_move_and_read_the_chat()
    {
        SceneRig ann = InRoom("Ann");
        Game.Platform.CarController.CarController annCar = Spawner(ann).newVehicle!;
        Transform[] spawns = Spawner(ann).spawnPoints;
        // Ann is the first in the room and gets the first spawn point, one unit above it. Ben, the
        // second, gets spawns[1] in the same way.
        Assert.Equal(spawns[0].Position + Vector3.UnitY, annCar.Transform.Position);
        MultiplayerChat annChat = ann.Host.FindObjectOfType<MultiplayerChat>()!;
        NetRig.Act(ann, () =>
        {
            ann.Get<InputField>("Multiplayer Canvas/Hud/Chat/Chat Input").Text = "hello";
            annChat.Chat(ann.Get<InputField>("Multiplayer Canvas/Hud/Chat/Chat Input"));
        });
        _net.Until(() => ChatLines(ann).Count == 1, "Ann reads her own line");

        SceneRig ben = InRoom("Ben");
        Assert.Equal(spawns[1].Position + Vector3.UnitY, Spawner(ben).newVehicle!.Transform.Position);
        _net.Until(() => RemoteCars(ben).Count() == 1 && RemoteCars(ann).Count() == 1, "each sees the other's car");
        // Ann wrote this before Ben entered, so the line has to reach a player who joins later.
        Assert.Equal(new[] { "Ann : hello" }, ChatLines(ben));
        NetworkView annOnBen = RemoteCars(ben).Single();
        _net.Until(() => annOnBen.GetComponent<RemoteNameplate>()?.Label?.Text == "Ann", "Ann's name floats above her car");

        // Ann's car moves; Ben's copy follows it there.
        var target = new Vector3(12f, 0.6f, 40f);
        NetRig.Act(ann, () =>
        {
            // The body is moved rather than the transform, and its velocity is cleared so that the
            // car stays near the target while Ben's copy catches up.
            annCar.Body!.Position = target;
            annCar.Body.Velocity = Vector3.Zero;
        });
        // The second distance is needed because the first could hold before the move has taken
        // effect, with both copies still near the spawn point.
        _net.Until(() => Vector3.Distance(annOnBen.Transform.Position, annCar.Transform.Position) < 1.5f
            && Vector3.Distance(annCar.Transform.Position, target) < 3f, "Ben sees Ann's car arrive");

        // A respawn replaces the car for every player: 1 unit above where it stood, levelled.
        Vector3 before = default;
        // Read before the respawn, which replaces this car and its view.
        int oldView = annCar.GetComponent<NetworkView>()!.ViewId;
        NetRig.Act(ann, () =>
        {
            // Act steps a frame before this runs, so the position is read here, right before
            // Spawn, and not outside where that frame could still change it.
            before = annCar.Transform.Position;
            Spawner(ann).Spawn();
        });
        Game.Platform.CarController.CarController respawned = Spawner(ann).newVehicle!;
        Assert.NotSame(annCar, respawned);
        Assert.True(Vector3.Distance(before + Vector3.UnitY, respawned.Transform.Position) < 0.01f);
        // Turning the up axis by the car's rotation gives a Y of 1 when the car is level, whatever
        // its heading.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, respawned.Transform.Rotation).Y - 1f) < 1e-4f);
        // Between the old copy's removal and the new one's arrival there is no remote car; the
        // pattern then fails to match and the wait goes on.
        _net.Until(() => RemoteCars(ben).SingleOrDefault()?.ViewId is int id && id != oldView, "Ben's copy is the new car");

        // Ben's chat line reaches Ann.
        NetRig.Act(ben, () =>
        {
            InputField field = ben.Get<InputField>("Multiplayer Canvas/Hud/Chat/Chat Input");
            field.Text = "hi Ann";
            ben.Host.FindObjectOfType<MultiplayerChat>()!.Chat(field);
        });
        _net.Until(() => ChatLines(ann).Contains("Ben : hi Ann"), "Ann reads Ben's line");
    }

    [Fact]
    public void A_home_press_and_the_disconnect_after_it_reach_the_menu_once_the_first_wait_ends()
    {
        SceneRig ann = InRoom("Ann");
        MultiplayerGameManager manager = MultiplayerGameManager.Instance!;
        int menuLoads = 0;
        // The home press and the disconnect that follows it can both lead to the menu, so the
        // loads are counted to show that just one takes place.
        ann.Host.Scenes.SceneLoaded += s => menuLoads += s.Name == "Menu" ? 1 : 0;
        NetRig.Act(ann, manager.GameHome);
        long pressed = ann.Host.FrameCount;
        Assert.True(manager.LoadingPanel!.ActiveSelf);
        _net.Until(() => ann.Host.Scenes.ActiveSceneName == "Menu", "Ann is home");
        // The wait is measured in game time, frames multiplied by the frame length, so a slow
        // machine does not change the result.
        float waited = (ann.Host.FrameCount - pressed) * ann.Host.FrameTime;
        Assert.InRange(waited, MultiplayerGameManager.HomeWaitSeconds, MultiplayerGameManager.HomeWaitSeconds + 0.2f);
        // Half a second more in the menu gives a second load the time to show up in the count.
        _net.For(0.5);
        Assert.Equal(1, menuLoads);
        Assert.False(NetRig.Net(ann).IsConnected);
    }

    [Fact]
    public void A_lost_connection_in_the_room_goes_home()
    {
        SceneRig ann = InRoom("Ann");
        _net.Server.Stop();
        _net.Until(() => ann.Host.Scenes.ActiveSceneName == "Menu", "Ann is sent home");
    }

    [Fact]
    public void Reset_puts_the_car_on_its_spawn_point_and_keeps_its_spin()
    {
        SceneRig ann = InRoom("Ann");
        MultiplayerSpawner spawner = Spawner(ann);
        Engine.Physics.RigidBody body = spawner.newVehicle!.Body!;
        NetRig.Act(ann, () =>
        {
            body.Position = new Vector3(30f, 2f, 30f);
            body.Velocity = new Vector3(5f, 0f, 3f);
            body.AngularVelocity = new Vector3(0f, 2f, 0f);
            spawner.ResetVehicle();
        });
        // Reset moves the existing car onto the point itself, without the one unit of height a
        // spawn adds. No frame runs between the reset and these checks, so physics cannot have
        // altered the values.
        Assert.Equal(spawner.spawnPoints[0].Position, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(0f, 2f, 0f), body.AngularVelocity);
    }

    [Fact]
    public void Multiplayer_toggles_and_the_stored_choice_name_the_same_control()
    {
        // Columns: the scene's toggle index, the control it means.
        (int Index, MobileControllerType? Type)[] cases =
        {
            (0, MobileControllerType.TouchScreen), (1, MobileControllerType.Gyro), (2, MobileControllerType.SteeringWheel),
            (3, MobileControllerType.Joystick), (4, null), (-1, null),
        };
        // Indices 4 and -1 lie outside the four toggles and mean no control, so the way back is
        // checked just for the others.
        foreach ((int index, MobileControllerType? type) in cases)
        {
            Assert.Equal(type, ControllerTypes.FromSceneIndex(index));
            if (type is { } t)
            {
                Assert.Equal(index, ControllerTypes.ToSceneIndex(t));
            }
        }

        SceneRig ann = _net.Menu("Ann");
        CarControllerSettings settings = CarControllerSettings.For(ann.Host);
        NetRig.Act(ann, () => MultiplayerGameManager.ApplyController(ann.Host, 3));
        Assert.Equal(MobileControllerType.Joystick, settings.MobileController);
        // Index 4 names no control, so the joystick chosen before must stay.
        NetRig.Act(ann, () => MultiplayerGameManager.ApplyController(ann.Host, 4));
        Assert.Equal(MobileControllerType.Joystick, settings.MobileController);

        // The settings panel stored "wheel" (0 in its numbering): the room starts with the wheel, not touch.
        ann.Host.Store.SetInt(Game.Profile.PrefKeys.SettingCarControll, 0);
        // The same game goes on into the room because the choice is in its store. InRoom would
        // begin with a new game.
        SceneRig inRoom = InRoomFrom(ann);
        Assert.Equal(MobileControllerType.SteeringWheel, CarControllerSettings.For(inRoom.Host).MobileController);
    }

    private SceneRig InRoomFrom(SceneRig game)
    {
        NetRig.Act(game, () => Game.Frontend.MenuManager.Instance!.Multiplayer());
        _net.Until(() => NetRig.Net(game).InLobby, "in the lobby");
        InputField field = game.Get<InputField>($"{NetRig.Page}/Player/Room Name");
        field.Text = Room;
        NetRig.Act(game, () => NetRig.LobbyOf(game).CreateRoom(field));
        _net.Until(() => game.Host.Scenes.ActiveSceneName == MultiplayerScene.SceneName && Spawner(game).newVehicle != null, "in the room");
        return game;
    }
}
