/*
 * Checks both ends of car synchronisation in one scene, with in-memory links in place of a
 * network. The link's IsMine decides the role: the local copy publishes the player's name and its
 * state, while the remote copy takes its inputs, lamps and position from what the link hands it.
 * Links are attached after the cars are instantiated but before the first step.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Platform.CarController;
using PlayerCar = Quorvale.Game.Platform.CarController.CarController;

namespace Quorvale.Game.Tests.CarController;

public class NetworkSyncTests
{
    [Fact]
    public void TheLocalCopyNamesThePlayerAndSendsItsStateARemoteCopyFollowsWhatArrives()
    {
        using PlayerCarRig rig = PlayerCarRig.Create("Hatchback", before: s => s.SetString("PlayerName", "Ria"));
        var mine = new FakeLink(isMine: true);
        var theirs = new FakeLink(isMine: false);

        SceneObject local = rig.Host.Instantiate(PlayerCars.All[1], new Vector3(-8f, 0.05f, 0f), Quaternion.Identity);
        local.GetComponent<CarNetworkSync>()!.Link = mine;
        SceneObject remote = rig.Host.Instantiate(PlayerCars.All[2], new Vector3(8f, 0.05f, 0f), Quaternion.Identity);
        remote.GetComponent<CarNetworkSync>()!.Link = theirs;
        rig.Steps(2);

        Assert.Equal("Ria", mine.Nickname);
        // Only the local copy announces a name.
        Assert.Null(theirs.Nickname);
        Assert.True(mine.Sent.Count >= 1);
        Assert.True(Vector3.Distance(local.Transform.Position, mine.Sent[^1].Position) < 0.05f);

        // The other player's car never becomes ours, and drives on their commands.
        PlayerCar other = remote.GetComponent<PlayerCar>()!;
        // The remote car was created last, yet the local one stays active, so the rule that the
        // newest car wins does not extend to remote copies.
        Assert.Same(local.GetComponent<PlayerCar>(), CarControllerManager.Find(rig.Host)!.ActivePlayerVehicle);
        Assert.True(other.ExternalInput);
        var target = new Vector3(8f, 0.1f, 3f);
        theirs.Incoming = new CarNetworkState(target, Quaternion.Identity, new Vector3(0f, 0f, 2f), Vector3.Zero,
            new CarControllerInputs { Throttle = 0.5f }, 0, IndicatorMode.Right);
        rig.Steps(1);
        Assert.Equal(0.5f, other.Inputs.Throttle);
        Assert.Equal(IndicatorMode.Right, other.IndicatorsOn);
        // The car stood about 3 m short of the target, so anything below 3 m means that it has
        // begun to close in.
        Assert.True(Vector3.Distance(other.Body!.Position, target) < 3f);

        // A jump too far is taken outright.
        theirs.Incoming = theirs.Incoming.Value with { Position = new Vector3(40f, 0.2f, 40f) };
        rig.Steps(1);
        // The new position is almost 50 m away; being within 0.5 m after one step is only possible
        // by jumping there.
        Assert.True(Vector3.Distance(other.Body.Position, new Vector3(40f, 0.2f, 40f)) < 0.5f);
    }

    private sealed class FakeLink : INetworkCarLink
    {
        public FakeLink(bool isMine) => IsMine = isMine;

        public bool IsMine { get; }

        public string? Nickname { get; private set; }

        /// <summary>
        /// Oldest first, so the last entry is the state sent most recently.
        /// </summary>
        public List<CarNetworkState> Sent { get; } = new();

        /// <summary>
        /// Stays set until the test replaces it, so each TryReceive returns the same state again,
        /// as if the other player kept sending it.
        /// </summary>
        public CarNetworkState? Incoming { get; set; }

        public void SetLocalNickname(string nickname) => Nickname = nickname;

        public void Send(in CarNetworkState state) => Sent.Add(state);

        public bool TryReceive(out CarNetworkState state)
        {
            state = Incoming ?? default;
            return Incoming.HasValue;
        }
    }
}
