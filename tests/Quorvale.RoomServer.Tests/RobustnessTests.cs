/*
 * Attacks a room server with bad messages, random bytes and a flood, and checks that only the
 * sender pays for it. Each test gets a fresh fixture from Bystanders, in which Ann (actor 1) owns
 * a car and Ben (actor 2) watches. An attacker joins the same room, misbehaves, and is waited for
 * until its connection has ended. AssertBystandersUntouched then sends new car states from Ann to
 * Ben to prove that the room still works. The attacker's place as third to join matters, because
 * the malformed messages carry actor and view numbers written for it.
 */
using System.Numerics;
using System.Text;
using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>
/// Malformed, unauthorised and flooding clients: the server stays up, disconnects the
/// offender with <see cref="DisconnectCause.Kicked"/>, and two players driving in the same
/// room notice nothing but an extra player coming and going.
/// </summary>
public sealed class RobustnessTests
{
    /// <summary>
    /// A view number in actor 1's range, shared with the malformed messages below so that they can
    /// aim at a car which really exists.
    /// </summary>
    private const int AnnsCar = 1001;

    /// <summary>Ann drives a car in "Yard" and streams its state; Ben watches.</summary>
    private static (ServerFixture Fixture, TestClient Ann, TestClient Ben) Bystanders()
    {
        // The caller takes ownership of the fixture and must dispose it. Ann joins first to become
        // actor 1, the owner given for the car, and Ben second, which leaves 3 for the next to
        // join.
        var fixture = new ServerFixture();
        TestClient ann = fixture.InRoom("Ann", "Yard");
        TestClient ben = fixture.InRoom("Ben", "Yard");
        ann.Client.Instantiate(new NetObjectInfo(AnnsCar, 1, "Network Vehicles/Coupe", 0, Vector3.Zero, Quaternion.Identity, Array.Empty<string>()));
        // Waits until the car has reached Ben, so that an attack on it cannot arrive before it
        // exists.
        fixture.Until(() => ben.Has($"instantiated {AnnsCar} Network Vehicles/Coupe"), "Ben sees Ann's car");
        return (fixture, ann, ben);
    }

    /// <summary>Ann sends a few states; Ben must get the last of them and the car must still be Ann's.</summary>
    private static void AssertBystandersUntouched(ServerFixture fixture, TestClient ann, TestClient ben, uint from)
    {
        // With from at 10 this sends sequences 10, 11 and 12, and any one of them reaching Ben is
        // enough. The value must be above every sequence Ben has already received, or an old state
        // would satisfy the wait.
        for (uint i = from; i < from + 3; i++)
        {
            ann.Client.SendCarState(AnnsCar, ServerFixture.State(i, new Vector3(i, 0, 0)));
        }
        fixture.Until(() => ben.States.Any(s => s.State.Sequence >= from), "Ben still gets Ann's states");
        Assert.True(ann.Client.IsConnectedAndReady && ben.Client.IsConnectedAndReady);
        Assert.False(ben.Has($"destroyed {AnnsCar}"));
        Assert.Equal("Yard", ben.Client.Room?.Name);
        Assert.True(fixture.Server.IsRunning);
    }

    /// <summary>
    /// Builds the payload of one message, from the kind byte on, in the form SendRaw takes.
    /// </summary>
    private static byte[] Bytes(Action<WireWriter> write)
    {
        var writer = new WireWriter();
        write(writer);
        return writer.ToArray();
    }

    /// <summary>A text field written without the writer's checks: a byte count and the bytes.</summary>
    private static WireWriter RawText(WireWriter writer, byte[] bytes) => writer.U16((ushort)bytes.Length).Raw(bytes);

    /// <summary>
    /// Only the state itself, without kind or view number, which the caller writes first. The x
    /// value goes in as given, which lets the cases below send NaN or 1e7.
    /// </summary>
    private static byte[] State(float x) => Bytes(w => ServerFixture.State(1, new Vector3(x, 0, 0)).Write(w));

    // Columns: what the case is, the bytes an attacker in "Yard" (actor 3, views from 3000) sends.
    public static TheoryData<string, byte[]> MalformedMessages => new()
    {
        { "kind zero", new byte[] { 0 } },
        { "unknown kind", new byte[] { 200, 1, 2, 3 } },
        { "a server message kind", Bytes(w => w.Begin(MessageKind.Welcome).I32(1)) },
        { "trailing bytes", Bytes(w => w.Begin(MessageKind.JoinRandomRoom).U8(0)) },
        { "truncated request", Bytes(w => w.Begin(MessageKind.CreateRoom).Text(NetText.RoomName, "Harbour").U8(1)) },
        { "text longer than its prefix says", Bytes(w => w.Begin(MessageKind.SetNickname).U16(40).Raw("abc"u8)) },
        { "nickname of 21 characters", Bytes(w => RawText(w.Begin(MessageKind.SetNickname), Encoding.UTF8.GetBytes(new string('n', 21)))) },
        { "room name of 33 characters", Bytes(w => RawText(w.Begin(MessageKind.JoinRoom), Encoding.UTF8.GetBytes(new string('r', 33)))) },
        { "chat line of 201 characters", Bytes(w => RawText(w.Begin(MessageKind.Rpc).I32(1).Text(NetText.RpcMethod, "RPCChat").U8(0).U8(1), Encoding.UTF8.GetBytes(new string('c', 201)))) },
        { "bytes that are not UTF-8", Bytes(w => RawText(w.Begin(MessageKind.SetNickname), new byte[] { 0xC3, 0x28, 0xFF })) },
        { "control character in a nickname", Bytes(w => RawText(w.Begin(MessageKind.SetNickname), "bad\u0007name"u8.ToArray())) },
        { "message over the size limit", Bytes(w => w.Begin(MessageKind.JoinLobby).Raw(new byte[Protocol.MaxClientMessageBytes])) },
        { "not-a-number in a car state", Bytes(w => w.Begin(MessageKind.CarState).I32(3001).Raw(State(float.NaN))) },
        { "car far outside the world", Bytes(w => w.Begin(MessageKind.CarState).I32(3001).Raw(State(1e7f))) },
        { "state of another player's car", Bytes(w => w.Begin(MessageKind.CarState).I32(AnnsCar).Raw(State(1f))) },
        { "call on another player's car", Bytes(w => w.Begin(MessageKind.Rpc).I32(AnnsCar).Text(NetText.RpcMethod, "Horn").U8(0).U8(0)) },
        { "destroy another player's car", Bytes(w => w.Begin(MessageKind.Destroy).I32(AnnsCar)) },
        { "object in another player's range", Bytes(w => new NetObjectInfo(1002, 3, "Network Vehicles/Coupe", 0, Vector3.Zero, Quaternion.Identity, Array.Empty<string>()).Write(w.Begin(MessageKind.Instantiate))) },
        { "template path leaving its folder", Bytes(w => RawText(w.Begin(MessageKind.Instantiate).I32(3001).I32(3), "../../etc/passwd"u8.ToArray()).U8(0).Vector(Vector3.Zero).Rotation(Quaternion.Identity).U8(0)) },
        { "unknown call target", Bytes(w => w.Begin(MessageKind.Rpc).I32(1).Text(NetText.RpcMethod, "RPCChat").U8(9).U8(0)) },
        { "lobby from inside a room", Bytes(w => w.Begin(MessageKind.JoinLobby)) },
    };

    /// <summary>
    /// Runs once per row, each time with its own server, so a kick in one case cannot affect the
    /// count in another.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedMessages))]
    public void A_malformed_or_unauthorised_message_disconnects_only_its_sender(string what, byte[] message)
    {
        (ServerFixture fixture, TestClient ann, TestClient ben) = Bystanders();
        using (fixture)
        {
            TestClient attacker = fixture.InRoom("Mallory", "Yard");
            // The rows contain actor 3 and view 3001 as fixed numbers. With any other actor number
            // a message could be refused for the wrong reason and the case would prove nothing.
            Assert.Equal(3, attacker.Client.ActorNumber);
            attacker.Client.SendRaw(message);
            fixture.Until(() => attacker.Cause != null, $"the server drops the sender of {what}");
            Assert.Equal(DisconnectCause.Kicked, attacker.Cause);
            // The kick must also carry a text telling the client why.
            Assert.False(string.IsNullOrEmpty(attacker.Reason));
            fixture.Until(() => ben.Has("player left 3"), "Ben sees the attacker leave");
            AssertBystandersUntouched(fixture, ann, ben, 10);
            // Exactly one kick: the attacker's, and nobody else's.
            Assert.Equal(1, fixture.Server.KickedCount);
        }
    }

    [Fact]
    public void Random_and_truncated_packets_never_bring_the_server_down()
    {
        (ServerFixture fixture, TestClient ann, TestClient ben) = Bystanders();
        using (fixture)
        {
            // The fixed seed repeats the same stream of random numbers on each run, though how
            // many a round uses depends on when its client is dropped.
            var random = new Random(1234);
            // Whole messages, used as raw material for the truncated and the bit-flipped cases.
            byte[][] valid =
            {
                Bytes(w => w.Begin(MessageKind.CarState).I32(3001).Raw(State(1f))),
                Bytes(w => w.Begin(MessageKind.Rpc).I32(1).Text(NetText.RpcMethod, "RPCChat").U8(0).Texts(NetText.RpcArgument, new[] { "M", "hi" }, 8)),
                Bytes(w => RoomOptions.Game.Write(w.Begin(MessageKind.CreateRoom).Text(NetText.RoomName, "Other")).Bool(true)),
                Bytes(w => new NetObjectInfo(3001, 3, "Network Vehicles/Coupe", 0, Vector3.One, Quaternion.Identity, new[] { "x" }).Write(w.Begin(MessageKind.Instantiate))),
            };
            int sent = 0;
            for (int round = 0; round < 12; round++)
            {
                // A new client each round, since the one before has been kicked or has left.
                TestClient attacker = fixture.InRoom($"Fuzz{round}", "Yard");
                for (int i = 0; i < 40 && attacker.Cause == null; i++, sent++)
                {
                    byte[] message;
                    switch (random.Next(3))
                    {
                        case 0:
                            message = new byte[random.Next(0, 80)];
                            random.NextBytes(message);
                            if (message.Length > 0)
                            {
                                // The first byte is the message kind. Holding it to 0 to 13 gets
                                // the random bytes past the simplest rejection more often than a
                                // free byte would; 200, for example, is an unknown kind. An empty
                                // message is sent as it is.
                                message[0] = (byte)random.Next(0, 14);
                            }
                            break;
                        case 1:
                            byte[] whole = valid[random.Next(valid.Length)];
                            // The upper bound is exclusive, so at least one byte is always
                            // missing, and the result may be empty.
                            message = whole[..random.Next(0, whole.Length)];
                            break;
                        default:
                            // Works on a copy, because the template is used again. One bit is
                            // flipped from index 1 on, leaving the kind intact: a shift of 3 gives
                            // the mask 8 and turns 0x01 into 0x09. The result can still be a valid
                            // message, so no single round is required to end in a kick.
                            message = (byte[])valid[random.Next(valid.Length)].Clone();
                            message[random.Next(1, message.Length)] ^= (byte)(1 << random.Next(8));
                            break;
                    }
                    attacker.Client.SendRaw(message);
                    attacker.Client.Flush();
                }
                // Ends the connection of a client that got through its 40 messages without being
                // kicked; either way Cause gets set.
                attacker.Client.Disconnect();
                fixture.Until(() => attacker.Cause != null, "the fuzzing client is gone");
            }
            // At most 12 x 40 = 480 messages go out. More than 100 shows that the rounds were not
            // cut so short that little was tried.
            Assert.True(sent > 100);
            // At least one message must have been refused, or the fuzzing never reached the
            // server's checks.
            Assert.True(fixture.Server.KickedCount > 0);
            AssertBystandersUntouched(fixture, ann, ben, 100);
        }
    }

    [Fact]
    public void A_client_sending_ten_thousand_messages_a_second_is_cut_off()
    {
        (ServerFixture fixture, TestClient ann, TestClient ben) = Bystanders();
        using (fixture)
        {
            TestClient flooder = fixture.InRoom("Flood", "Yard");
            int sent = 0;
            // Batches of 100 with a 10 ms pause for one second come to about 10,000 messages at
            // most.
            long end = Environment.TickCount64 + 1000;
            while (Environment.TickCount64 < end && flooder.Cause == null)
            {
                // The batch runs to its end without looking at Cause, so a cut-off is noticed only
                // between batches.
                for (int i = 0; i < 100; i++, sent++)
                {
                    flooder.Client.Rpc(1, "RPCChat", RpcTarget.Others, new[] { "Flood", "spam" });
                }
                fixture.Until(() => true, "a poll");
                using var pause = new ManualResetEventSlim();
                // The event is never set, so this is a plain 10 ms pause.
                pause.Wait(10);
            }
            // The loop may end on time before the disconnect has arrived, so it is still waited
            // for here.
            fixture.Until(() => flooder.Cause != null, "the flooder is cut off");
            Assert.Equal(DisconnectCause.Kicked, flooder.Cause);
            // Tells a kick for flooding apart from one for a malformed message.
            Assert.Contains("more messages than allowed", flooder.Reason, StringComparison.Ordinal);
            // Ben heard at most what the server allows before it stepped in: the burst and a second's worth.
            var limits = new RoomServerOptions();
            // The bound comes from the default options rather than fixed numbers, so it follows
            // when those defaults change.
            Assert.True(ben.Rpcs.Count <= limits.MessageBurst + limits.MessagesPerSecond, $"{ben.Rpcs.Count} calls relayed");
            AssertBystandersUntouched(fixture, ann, ben, 50);
        }
    }
}
