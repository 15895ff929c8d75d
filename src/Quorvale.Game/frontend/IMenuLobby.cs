namespace Quorvale.Game.Frontend;

/// <summary>The rooms panel's lobby as the menu drives it: connect on the way in, leave the lobby on the way out.</summary>
public interface IMenuLobby
{
    void Connect();

    void ExitLobby();
}
