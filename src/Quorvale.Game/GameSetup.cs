using Quorvale.Engine.Hosting;
using Quorvale.Game.Boot;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Settings;

namespace Quorvale.Game;

/// <summary>
/// Joins the game to a host: the platform services (remote configuration, ads, share,
/// haptics), the content loaded by path, and every scene of the catalogue. The executable
/// and end-to-end tests call this once per host. The game's state needs no joining: the
/// profile facade and every singleton resolve through the host they are used from.
/// </summary>
public static class GameSetup
{
    /// <param name="host">The host to fit.</param>
    /// <param name="server">A room server ("HOST:PORT") in place of the settings' one; null keeps the setting.</param>
    public static void Configure(Host host, string? server = null)
    {
        GameServices.Install(host, GameSettings.For(host));
        Platform.Networking.NetworkService.Install(host, GameSettings.For(host).Network.WithServer(server));
        AudioManagerTemplate.Register();
        Content.Roster.PlayerCars.Register(host);
        Content.Vehicles.DemoVehicles.Register();
        GameScenes.RegisterAll(host.Scenes);
    }
}
