/*
 * Reads a client's message, checks it against the state of the session and its room, changes that
 * state and sends the results. Handle picks the method by message kind; lobby and room requests
 * end in a join, a redirect to another server or an OperationFailed reply, while messages that
 * break the rules throw a ProtocolException. Room changes collect in _listChanges and
 * _removedRooms until PublishRoomList passes them to the cluster and the lobby. Outgoing messages
 * are built in the shared _writer, so one must be sent or copied before the next is begun.
 * Creating or joining by name may wait for the cluster's directory, and AwaitingDirectory marks
 * the session meanwhile.
 */
using System.Numerics;
using LiteNetLib;
using Quorvale.Net;
using Quorvale.RoomServer.Cluster;

namespace Quorvale.RoomServer;

/// <summary>The client messages, each read in full before anything is acted on.</summary>
public sealed partial class RoomServer
{
    private void Handle(Session session, ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        MessageKind kind = reader.Kind();
        switch (kind)
        {
            case MessageKind.JoinLobby:
                reader.End();
                JoinLobby(session);
                break;
            case MessageKind.LeaveLobby:
                reader.End();
                // Remove is false for a session that was not in the lobby, so a repeated request
                // gets no answer.
                if (_lobby.Remove(session))
                {
                    session.InLobby = false;
                    Send(session, _writer.Begin(MessageKind.LeftLobby));
                }
                break;
            case MessageKind.SetNickname:
                {
                    string nickname = reader.Text(NetText.Nickname);
                    reader.End();
                    session.Nickname = nickname;
                    if (session.Room is { } room)
                    {
                        // Passing null leaves nobody out, so the player who changed the name hears
                        // of it as well.
                        SendToRoom(room, _writer.Begin(MessageKind.NicknameChanged).I32(session.ActorNumber).Text(NetText.Nickname, nickname), null);
                    }
                    break;
                }
            case MessageKind.CreateRoom:
                {
                    string name = reader.Text(NetText.RoomName);
                    RoomOptions options = RoomOptions.Read(ref reader);
                    bool joinIfExists = reader.Bool();
                    reader.End();
                    CreateRoom(session, name, options, joinIfExists);
                    break;
                }
            case MessageKind.JoinRoom:
                {
                    string name = reader.Text(NetText.RoomName);
                    reader.End();
                    JoinNamedRoom(session, name);
                    break;
                }
            case MessageKind.JoinRandomRoom:
                reader.End();
                JoinRandomRoom(session);
                break;
            case MessageKind.LeaveRoom:
                {
                    bool inactive = reader.Bool();
                    reader.End();
                    if (session.Room != null)
                    {
                        LeaveRoom(session, inactive);
                        // Sent after LeaveRoom has taken the session out of the player list, so
                        // the leaver gets this message instead of its own PlayerLeft.
                        Send(session, _writer.Begin(MessageKind.LeftRoom));
                    }
                    break;
                }
            case MessageKind.Instantiate:
                Instantiate(session, NetObjectInfo.Read(ref reader));
                reader.End();
                break;
            case MessageKind.Destroy:
                {
                    int viewId = reader.I32();
                    reader.End();
                    Destroy(session, viewId);
                    break;
                }
            case MessageKind.Rpc:
                Rpc(session, ref reader);
                break;
            case MessageKind.LoadLevel:
                {
                    string scene = NetText.RequireSafePath(NetText.SceneName, reader.Text(NetText.SceneName));
                    reader.End();
                    LoadLevel(session, scene);
                    break;
                }
            case MessageKind.CarState:
                CarState(session, ref reader);
                break;
            default:
                throw new ProtocolException($"message kind {(byte)kind} is not a client request");
        }
    }

    /// <summary>
    /// Answers with JoinedLobby and then the complete list, which later messages from
    /// PublishRoomList only amend. Closed and full rooms are in it too, since visibility is the
    /// only filter.
    /// </summary>
    private void JoinLobby(Session session)
    {
        if (session.Room != null)
        {
            throw new ProtocolException("joined the lobby from inside a room");
        }
        session.InLobby = true;
        _lobby.Add(session);
        Send(session, _writer.Begin(MessageKind.JoinedLobby));
        List<RoomInfo> listed = _rooms.Rooms.Where(r => r.Options.IsVisible).Select(r => r.Info()).ToList();
        if (_cluster != null)
        {
            // A room of this server wins over a remote entry of the same name, which would
            // otherwise be listed twice.
            listed.AddRange(_cluster.Remote.Values.Where(r => r.IsVisible && _rooms.Find(r.Name) == null).Select(InfoOf));
        }
        Send(session, WriteRoomList(listed));
    }

    private static RoomInfo InfoOf(ListedRoom room) =>
        new(room.Name, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsVisible, room.Removed);

    /// <summary>
    /// Returns the shared writer with the finished message in it, so the caller must send it before
    /// anything else is written.
    /// </summary>
    private WireWriter WriteRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        _writer.Begin(MessageKind.RoomList).U16((ushort)rooms.Count);
        foreach (RoomInfo room in rooms)
        {
            room.Write(_writer);
        }
        return _writer;
    }

    /// <summary>Sends the rooms that changed since the last loop to every lobby member, in one message.</summary>
    private void PublishRoomList()
    {
        if (_listChanges.Count == 0 && _removedRooms.Count == 0 && _remoteChanges.Count == 0)
        {
            return;
        }
        if (_cluster != null)
        {
            // The directory hears of every room, listed or not: a join by name finds an unlisted one too.
            foreach (RoomInfo removed in _removedRooms.Values)
            {
                _cluster.Publish(removed);
            }
            // Compares the room objects and not just the names, so a room that has closed is not
            // announced, even if a new one has taken its name.
            foreach (Room changed in _listChanges.Where(r => _rooms.Find(r.Name) == r))
            {
                _cluster.Publish(changed.Info());
            }
        }
        var changes = new List<RoomInfo>(_removedRooms.Values);
        // Our own room is the better source for its name, so a remote change under that name is
        // dropped here, just as JoinLobby does for the full list.
        changes.AddRange(_remoteChanges.Where(r => _rooms.Find(r.Name) == null).Select(InfoOf));
        _remoteChanges.Clear();
        // A room made unlisted never reaches the lobby, not even its name.
        changes.RemoveAll(r => !r.IsVisible);
        changes.AddRange(_listChanges.Where(r => _rooms.Find(r.Name) == r && r.Options.IsVisible).Select(r => r.Info()));
        _listChanges.Clear();
        _removedRooms.Clear();
        // The pending changes are already cleared by now. Nothing is lost with an empty lobby,
        // because a session that joins it later gets the full list.
        if (_lobby.Count == 0)
        {
            return;
        }
        // The message is written once and the same bytes go to all members, so nothing in the loop
        // may touch the writer.
        WriteRoomList(changes);
        foreach (Session member in _lobby)
        {
            member.Peer.Send(_writer.Span, DeliveryMethod.ReliableOrdered);
        }
        _sent = true;
    }

    /// <summary>
    /// Tries the cheap answers first: a room on this server, then the cluster's last known remote
    /// rooms, then the room limit. Only a name that passes all three is claimed from the directory,
    /// and the rest happens in the callback. Without a cluster the room opens at once.
    /// </summary>
    private void CreateRoom(Session session, string name, RoomOptions options, bool joinIfExists)
    {
        // A session still waiting for the directory is refused like one in a room; otherwise a
        // second request could overtake the first and both would end in a join.
        if (session.Room != null || session.AwaitingDirectory)
        {
            Fail(session, OperationKind.CreateRoom, FailureCode.AlreadyInRoom, "Already in a room");
            return;
        }
        if (CreateOrJoinExisting(session, name, joinIfExists))
        {
            return;
        }
        if (_cluster?.Remote.GetValueOrDefault(name) is { } remote)
        {
            AnswerTaken(session, remote, joinIfExists);
            return;
        }
        if (_rooms.Count >= _options.MaxRooms)
        {
            Fail(session, OperationKind.CreateRoom, FailureCode.RoomFull, "The server has no room for another room");
            return;
        }
        if (_cluster == null)
        {
            OpenRoom(session, name, options);
            return;
        }
        // Names are unique across the cluster: the directory grants this one first.
        session.AwaitingDirectory = true;
        _cluster.Claim(new RoomInfo(name, 0, options.MaxPlayers, options.IsOpen, options.IsVisible, false), reply =>
        {
            session.AwaitingDirectory = false;
            if (session.Gone)
            {
                // The client left while the claim was under way. The granted name is given back by
                // publishing the room as removed, or the directory could go on holding it while
                // this server keeps syncing. If another session has opened the room here by now,
                // the name is in use and stays.
                if (reply is { Granted: true } && _rooms.Find(name) == null)
                {
                    _cluster.Publish(new RoomInfo(name, 0, options.MaxPlayers, options.IsOpen, options.IsVisible, true));
                }
                return;
            }
            if (reply == null)
            {
                Fail(session, OperationKind.CreateRoom, FailureCode.DirectoryUnavailable, "The room directory is not answering; try again");
            }
            else if (!reply.Granted && reply.Existing != null)
            {
                AnswerTaken(session, reply.Existing, joinIfExists);
            }
            else if (!CreateOrJoinExisting(session, name, joinIfExists))
            {
                // The directory also grants a name that this server already holds, so two clients
                // here may both be granted "abc". The local lookup just above is repeated for that
                // reason: the first reply opens the room, and the second joins it or is told that
                // it exists.
                OpenRoom(session, name, options);
            }
        });
    }

    /// <summary>The name is a room of this server: joins it or refuses, and returns true; false when there is no such room here.</summary>
    private bool CreateOrJoinExisting(Session session, string name, bool joinIfExists)
    {
        if (_rooms.Find(name) is not { } existing)
        {
            return false;
        }
        if (joinIfExists)
        {
            // Reports any refusal as a failed CreateRoom, which is what the client asked for. The
            // method returns true even then, since the request has been answered.
            TryJoin(session, existing, OperationKind.CreateRoom);
        }
        else
        {
            Fail(session, OperationKind.CreateRoom, FailureCode.RoomExists, "A room with that name already exists");
        }
        return true;
    }

    /// <summary>
    /// The counterpart of CreateOrJoinExisting for a room on another server: joining becomes a
    /// redirect. Whether that room is open or full is not looked at here.
    /// </summary>
    private void AnswerTaken(Session session, ListedRoom room, bool joinIfExists)
    {
        if (joinIfExists)
        {
            Redirect(session, OperationKind.CreateRoom, room);
        }
        else
        {
            Fail(session, OperationKind.CreateRoom, FailureCode.RoomExists, "A room with that name already exists");
        }
    }

    private void Redirect(Session session, OperationKind operation, ListedRoom room) =>
        Send(session, new RoomRedirect(operation, room.Name, room.Host, room.Port).Write(_writer));

    /// <summary>
    /// The name must be free on this server, because adding a duplicate throws. The client gets
    /// CreatedRoom first and then, from Join, JoinedRoom.
    /// </summary>
    private void OpenRoom(Session session, string name, RoomOptions options)
    {
        var room = new Room(name, options);
        _rooms.Add(room);
        // Cancels a removal still waiting from an earlier room of this name; otherwise the next
        // publication would report the name both as gone and as present.
        _removedRooms.Remove(name);
        // The volatile write lets another thread read the count without touching the directory
        // itself.
        Volatile.Write(ref _roomCount, _rooms.Count);
        Send(session, _writer.Begin(MessageKind.CreatedRoom).Text(NetText.RoomName, name));
        Join(session, room);
    }

    /// <summary>
    /// Looks for the room here, then among the known remote rooms, and only then asks the
    /// directory, whose answer arrives in the callback. Remote holds what the last sync brought, so
    /// a missing name there does not prove that the room does not exist.
    /// </summary>
    private void JoinNamedRoom(Session session, string name)
    {
        if (session.AwaitingDirectory)
        {
            Fail(session, OperationKind.JoinRoom, FailureCode.AlreadyInRoom, "Already in a room");
            return;
        }
        if (_rooms.Find(name) is { } room)
        {
            TryJoin(session, room, OperationKind.JoinRoom);
            return;
        }
        if (_cluster == null)
        {
            Fail(session, OperationKind.JoinRoom, FailureCode.RoomNotFound, "Game does not exist");
            return;
        }
        if (_cluster.Remote.GetValueOrDefault(name) is { } remote)
        {
            Redirect(session, OperationKind.JoinRoom, remote);
            return;
        }
        // Made on another server since the last sync, perhaps: ask the directory itself.
        session.AwaitingDirectory = true;
        _cluster.Find(name, found =>
        {
            session.AwaitingDirectory = false;
            // Unlike a claim, a lookup reserves nothing, so there is nothing to give back when the
            // client has left.
            if (session.Gone)
            {
                return;
            }
            // Checked again because a room of this name may have opened here while the directory
            // was being asked.
            if (_rooms.Find(name) is { } local)
            {
                TryJoin(session, local, OperationKind.JoinRoom);
            }
            else if (found != null && found.ServerId != _cluster.ServerId)
            {
                // An entry that names this server although no such room is here would only send
                // the client back to where it already is, so it counts as not found.
                Redirect(session, OperationKind.JoinRoom, found);
            }
            else
            {
                Fail(session, OperationKind.JoinRoom, FailureCode.RoomNotFound, "Game does not exist");
            }
        });
    }

    /// <summary>
    /// Gives each open room, local or remote, the same chance by drawing one number over both
    /// groups. With 3 local and 2 remote rooms the draw is 0 to 4: 1 is the second local room, and
    /// 4 is remote[4 - 3], the second remote one.
    /// </summary>
    private void JoinRandomRoom(Session session)
    {
        if (session.Room != null || session.AwaitingDirectory)
        {
            Fail(session, OperationKind.JoinRandomRoom, FailureCode.AlreadyInRoom, "Already in a room");
            return;
        }
        List<ListedRoom> remote = _cluster == null
            ? []
            : _cluster.Remote.Values.Where(r => r.IsOpen && r.IsVisible && r.PlayerCount < r.MaxPlayers && _rooms.Find(r.Name) == null).ToList();
        // This filter must match the one in FindOpen. The draw below is used there as an index, so
        // a different count could point past the end or at nothing.
        int local = _rooms.Rooms.Count(r => r.Options.IsOpen && r.Options.IsVisible && !r.IsFull);
        if (local + remote.Count == 0)
        {
            Fail(session, OperationKind.JoinRandomRoom, FailureCode.NoOpenRoom, "No match found");
            return;
        }
        int pick = _random.Next(local + remote.Count);
        if (pick >= local)
        {
            Redirect(session, OperationKind.JoinRandomRoom, remote[pick - local]);
            return;
        }
        Join(session, _rooms.FindOpen(_ => pick)!);
    }

    /// <summary>
    /// The order of the checks decides what the client is told: a room both closed and full is
    /// reported as closed. The operation is passed in so that the failure names the client's own
    /// request.
    /// </summary>
    private void TryJoin(Session session, Room room, OperationKind operation)
    {
        if (session.Room != null)
        {
            Fail(session, operation, FailureCode.AlreadyInRoom, "Already in a room");
        }
        else if (!room.Options.IsOpen)
        {
            Fail(session, operation, FailureCode.RoomClosed, "Game closed");
        }
        else if (room.IsFull)
        {
            Fail(session, operation, FailureCode.RoomFull, "Game full");
        }
        else
        {
            Join(session, room);
        }
    }

    private void Fail(Session session, OperationKind operation, FailureCode code, string message) =>
        Send(session, _writer.Begin(MessageKind.OperationFailed).U8((byte)operation).U8((byte)code).Text(NetText.ServerMessage, message));

    /// <summary>
    /// Does no checking itself: the caller must know that the session is in no room and that this
    /// room can take it. The newcomer gets a snapshot and then the buffered calls, and the others
    /// hear of it last.
    /// </summary>
    private void Join(Session session, Room room)
    {
        // A player in a room is out of the lobby and gets no room-list updates until it joins the lobby again.
        _lobby.Remove(session);
        session.InLobby = false;
        session.Room = room;
        session.ActorNumber = room.NextActor++;
        room.Players.Add(session);
        // Actors count from 1, so 0 means that no master has been chosen and the first player
        // becomes it.
        if (room.MasterActor == 0)
        {
            room.MasterActor = session.ActorNumber;
        }
        _players++;
        _listChanges.Add(room);

        _writer.Begin(MessageKind.JoinedRoom).Text(NetText.RoomName, room.Name).I32(session.ActorNumber).I32(room.MasterActor);
        room.Options.Write(_writer);
        _writer.Text(NetText.Level, room.Level).U8((byte)room.Players.Count);
        // The session was added to the players above, so the newcomer finds itself in this list.
        foreach (Session player in room.Players)
        {
            new PlayerInfo(player.ActorNumber, player.Nickname).Write(_writer);
        }
        _writer.U16((ushort)room.Objects.Count);
        foreach (NetObjectInfo obj in room.Objects.Values)
        {
            obj.Write(_writer);
        }
        Send(session, _writer);
        // Replayed oldest first and after JoinedRoom, so the objects these calls refer to are
        // already known to the client.
        foreach (BufferedRpc rpc in room.Buffered)
        {
            session.Peer.Send(rpc.Message, DeliveryMethod.ReliableOrdered);
        }
        SendToRoom(room, new PlayerInfo(session.ActorNumber, session.Nickname).Write(_writer.Begin(MessageKind.PlayerEntered)), session);
    }

    /// <summary>
    /// The session must be in a room. The player leaves the list first, so the messages below go
    /// only to those who remain: its objects are destroyed, then its departure is announced, then a
    /// new master if needed.
    /// </summary>
    private void LeaveRoom(Session session, bool becomeInactive)
    {
        Room room = session.Room!;
        room.Players.Remove(session);
        session.Room = null;
        _players--;
        int actor = session.ActorNumber;
        // The matches are copied to a list because RemoveObject takes entries out of the
        // dictionary during the loop.
        foreach (NetObjectInfo obj in room.Objects.Values.Where(o => o.Owner == actor).ToList())
        {
            RemoveObject(room, obj.ViewId);
            SendToRoom(room, _writer.Begin(MessageKind.Destroyed).I32(obj.ViewId), null);
        }
        SendToRoom(room, _writer.Begin(MessageKind.PlayerLeft).I32(actor).Bool(becomeInactive), null);
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room);
            Volatile.Write(ref _roomCount, _rooms.Count);
            _listChanges.Remove(room);
            // Queued in place of any pending change, so that the next PublishRoomList reports the
            // room as gone. It keeps the room's visibility, by which unlisted rooms are filtered
            // out there.
            _removedRooms[room.Name] = room.Info(removed: true);
            return;
        }
        if (room.MasterActor == actor)
        {
            // Actor numbers only grow, so the lowest one left belongs to the earliest player still
            // there. If 2 leaves a room of 2, 5 and 7, the master becomes 5.
            room.MasterActor = room.Players.Min(p => p.ActorNumber);
            SendToRoom(room, _writer.Begin(MessageKind.MasterChanged).I32(room.MasterActor), null);
        }
        _listChanges.Add(room);
    }

    /// <summary>
    /// Drops the object's buffered calls along with it, or later players would be sent calls on a
    /// view they never get. Calls on scene views stay, even after their sender has left. Telling
    /// the players is up to the caller.
    /// </summary>
    private void RemoveObject(Room room, int viewId)
    {
        room.Objects.Remove(viewId);
        LinkedListNode<BufferedRpc>? node = room.Buffered.First;
        while (node != null)
        {
            // Fetched before the removal, because a node taken out of the list no longer has a
            // Next.
            LinkedListNode<BufferedRpc>? next = node.Next;
            if (node.Value.ViewId == viewId)
            {
                room.Buffered.Remove(node);
            }
            node = next;
        }
    }

    private static Room RequireRoom(Session session) =>
        session.Room ?? throw new ProtocolException("sent a room message outside a room");

    /// <summary>
    /// The range includes its first id and excludes its end. It tells an id that could be the
    /// session's own from one that never was, even when no object exists under it.
    /// </summary>
    private bool OwnsRange(Session session, int viewId) =>
        viewId >= session.FirstViewId && viewId < session.FirstViewId + Protocol.ViewIdsPerActor;

    private void Instantiate(Session session, NetObjectInfo obj)
    {
        Room room = RequireRoom(session);
        // The owner comes from the message itself, so it must match the sender, and the id must
        // lie in the sender's range and above the scene views.
        if (obj.Owner != session.ActorNumber || !OwnsRange(session, obj.ViewId) || obj.ViewId < Protocol.FirstPlayerViewId)
        {
            throw new ProtocolException($"made view {obj.ViewId}, which is not its own");
        }
        if (room.Objects.ContainsKey(obj.ViewId))
        {
            throw new ProtocolException($"made view {obj.ViewId} twice");
        }
        // Counts only objects that still exist, so destroying one frees a place.
        if (room.Objects.Values.Count(o => o.Owner == session.ActorNumber) >= _options.MaxObjectsPerPlayer)
        {
            throw new ProtocolException("made more objects than a player may");
        }
        // A rotation should have length 1; 0.9 to 1.1 leaves room for rounding, while an all-zero
        // one is refused.
        if (!Bounded(obj.Position) || obj.Rotation.Length() is < 0.9f or > 1.1f)
        {
            throw new ProtocolException("made an object outside the world");
        }
        room.Objects.Add(obj.ViewId, obj);
        SendToRoom(room, obj.Write(_writer.Begin(MessageKind.Instantiated)), session);
    }

    /// <summary>
    /// The limit itself is allowed on each axis. A NaN coordinate fails, since comparing it is
    /// false.
    /// </summary>
    private static bool Bounded(Vector3 p) =>
        MathF.Abs(p.X) <= CarStateData.MaxCoordinate && MathF.Abs(p.Y) <= CarStateData.MaxCoordinate && MathF.Abs(p.Z) <= CarStateData.MaxCoordinate;

    private void Destroy(Session session, int viewId)
    {
        Room room = RequireRoom(session);
        if (!room.Objects.TryGetValue(viewId, out NetObjectInfo? obj))
        {
            // Nothing exists under this id. In the sender's own range that may be an object
            // already gone, so the request is ignored; outside it the message breaks the rules.
            if (!OwnsRange(session, viewId))
            {
                throw new ProtocolException($"destroyed view {viewId}, which is not its own");
            }
            return;
        }
        if (obj.Owner != session.ActorNumber)
        {
            throw new ProtocolException($"destroyed view {viewId} of actor {obj.Owner}");
        }
        RemoveObject(room, viewId);
        SendToRoom(room, _writer.Begin(MessageKind.Destroyed).I32(viewId), session);
    }

    /// <summary>
    /// A call on a scene view (below <see cref="Protocol.FirstPlayerViewId"/>, the room's own,
    /// such as the chat) is open to every player; a call on a player's object only to its owner.
    /// </summary>
    private void Rpc(Session session, ref WireReader reader)
    {
        int viewId = reader.I32();
        string method = reader.Text(NetText.RpcMethod);
        RpcTarget target = reader.Enum<RpcTarget>();
        string[] args = reader.Texts(NetText.RpcArgument, Protocol.MaxRpcArguments);
        reader.End();
        Room room = RequireRoom(session);
        if (viewId < 1)
        {
            throw new ProtocolException($"called view {viewId}");
        }
        // Ids from here on belong to players and need an existing object of the sender. Lower ones
        // skip this block, so a scene view is not looked up at all.
        if (viewId >= Protocol.FirstPlayerViewId)
        {
            if (!room.Objects.TryGetValue(viewId, out NetObjectInfo? obj))
            {
                if (!OwnsRange(session, viewId))
                {
                    throw new ProtocolException($"called view {viewId}, which is not its own");
                }
                return;
            }
            if (obj.Owner != session.ActorNumber)
            {
                throw new ProtocolException($"called view {viewId} of actor {obj.Owner}");
            }
        }
        _writer.Begin(MessageKind.RpcCalled).I32(session.ActorNumber).I32(viewId).Text(NetText.RpcMethod, method)
            .Texts(NetText.RpcArgument, args, Protocol.MaxRpcArguments);
        bool toSender = target is RpcTarget.All or RpcTarget.AllBuffered;
        SendToRoom(room, _writer, toSender ? null : session);
        if (target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered)
        {
            // Stores a copy of the finished message, as the writer is reused for the next one.
            // Join later sends these bytes as they are.
            room.Buffered.AddLast(new BufferedRpc(viewId, session.ActorNumber, _writer.ToArray()));
            // The oldest calls go first: with a limit of 100, the 101st pushes out the first.
            while (room.Buffered.Count > _options.MaxBufferedRpcsPerRoom)
            {
                room.Buffered.RemoveFirst();
            }
        }
    }

    /// <summary>The room follows its master's scene; another player's load changes nothing for the rest.</summary>
    private void LoadLevel(Session session, string scene)
    {
        Room room = RequireRoom(session);
        // A load by anyone but the master, or of the level already set, is ignored without an
        // error.
        if (room.MasterActor != session.ActorNumber || room.Level == scene)
        {
            return;
        }
        // Kept so that Join can tell later players which level the room is in.
        room.Level = scene;
        SendToRoom(room, _writer.Begin(MessageKind.LevelLoaded).Text(NetText.SceneName, scene), session);
    }

    private void CarState(Session session, ref WireReader reader)
    {
        int viewId = reader.I32();
        // Taken before Read moves the reader on. The state is parsed, but the parsed value is
        // discarded and these original bytes are relayed.
        ReadOnlySpan<byte> raw = reader.Rest;
        _ = CarStateData.Read(ref reader);
        reader.End();
        Room room = RequireRoom(session);
        if (!room.Objects.TryGetValue(viewId, out NetObjectInfo? obj))
        {
            if (!OwnsRange(session, viewId))
            {
                throw new ProtocolException($"sent the state of view {viewId}, which is not its own");
            }
            return;
        }
        if (obj.Owner != session.ActorNumber)
        {
            throw new ProtocolException($"sent the state of view {viewId} of actor {obj.Owner}");
        }
        _writer.Begin(MessageKind.CarStateRelayed).I32(session.ActorNumber).I32(viewId).Raw(raw);
        // Sequenced delivery may lose a state but never delivers an older one after a newer, which
        // suits data that the next message replaces.
        SendToRoom(room, _writer, session, DeliveryMethod.Sequenced);
    }
}
