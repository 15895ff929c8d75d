namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// What the networking package gives a car's synchronisation component: whether this copy
/// is the local player's, the local player's nickname, and the state channel. The
/// multiplayer scene fits one to each networked car.
/// </summary>
public interface INetworkCarLink
{
    /// <summary>The car's network view belongs to the local player.</summary>
    bool IsMine { get; }

    void SetLocalNickname(string nickname);

    /// <summary>Sends the local car's state to the other players.</summary>
    void Send(in CarNetworkState state);

    /// <summary>The newest state received for a remote car, if one came since the last call.</summary>
    bool TryReceive(out CarNetworkState state);
}
