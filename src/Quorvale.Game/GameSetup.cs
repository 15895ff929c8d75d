using Quorvale.Engine.Hosting;
using Quorvale.Game.Boot;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Profile;

namespace Quorvale.Game;

/// <summary>
/// Joins the game to a host: the profile facade to the host's store, the platform
/// services (remote configuration, ads, share, haptics), the content loaded by
/// path, and every scene of the catalogue. The executable and end-to-end tests call this once per host.
/// </summary>
public static class GameSetup
{
    public static void Configure(Host host)
    {
        PrefManager.Store = host.Store;
        GameServices.Install(host, GameSettings.Default);
        AudioManagerTemplate.Register();
        Content.Roster.PlayerCars.Register(host);
        Content.Vehicles.DemoVehicles.Register();
        GameScenes.RegisterAll(host.Scenes);
    }
}
