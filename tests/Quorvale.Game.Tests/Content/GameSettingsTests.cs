/*
 * Checks that game settings load as intended from three sources: the file shipped beside the
 * executable, a copy of it with another room server, and text that holds no usable settings
 * object. The last two are written to a temporary file and loaded through GameSettings.Load while
 * a log capture is open, so the tests can compare both the resulting values and the number of
 * warnings. The capture has to start before the load, or the warnings would be missed.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Content.Settings;

namespace Quorvale.Game.Tests.Content;

public class GameSettingsTests
{
    [Fact]
    public void The_shipped_file_gives_web_pages_seven_prizes_and_a_local_remote_config()
    {
        string path = Path.Combine(AppContext.BaseDirectory, GameSettings.RelativePath);
        GameSettings settings = GameSettings.Load(path);

        foreach (string page in new[] { settings.Links.PrivacyPolicy, settings.Links.TermsOfUse, settings.Links.StoreAddress, settings.Links.DeveloperPage })
        {
            Assert.StartsWith("https://", page);
        }
        Assert.Equal(7, settings.DailyRewards.Count);
        Assert.All(settings.DailyRewards, r => Assert.Contains(r.unit, new[] { "$", "GOLD" }));
        Assert.Equal("https://store.quorvale.example/store/apps/details?id=com.quorvale.game", settings.Links.StoreDetailsPage("com.quorvale.game"));
        // The address is a template: its {environment} mark gives way to the environment id, and
        // the result must name a file under the base directory.
        string remote = settings.RemoteConfig.Address.Replace("{environment}", settings.RemoteConfig.EnvironmentId);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, remote)), remote);
    }

    // Columns: the network section's server text, the server it gives, warnings expected.
    [Theory]
    [InlineData("", "", 0)]
    [InlineData("rooms.example:4000", "rooms.example:4000", 0)]
    [InlineData("rooms.example:seventy", "", 1)]
    public void The_network_section_names_the_room_server_and_a_bad_address_keeps_the_games_own(string server, string expected, int warnings)
    {
        string path = Path.Combine(Path.GetTempPath(), $"quorvale-settings-{Guid.NewGuid():N}.json");
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GameSettings.RelativePath));
        // The swap goes by exact text, so it depends on the shipped file spelling the empty server
        // with one space after the colon. Otherwise nothing is replaced and the rows with an
        // address no longer test one.
        File.WriteAllText(path, shipped.Replace("\"server\": \"\"", $"\"server\": \"{server}\"", StringComparison.Ordinal));
        try
        {
            using LogCapture log = Log.Capture();
            GameSettings settings = GameSettings.Load(path);
            // For "rooms.example:seventy" the port is not a number, so the server comes out empty,
            // with one warning.
            Assert.Equal(expected, settings.Network.Server);
            Assert.Equal(Net.Protocol.DefaultPort, settings.Network.EmbeddedPort);
            Assert.Equal(warnings, log.Messages(LogLevel.Warning).Count());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("not json")]
    public void A_broken_file_falls_back_to_the_built_in_copy_with_a_warning(string content)
    {
        string path = Path.Combine(Path.GetTempPath(), $"quorvale-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, content);
        try
        {
            using LogCapture log = Log.Capture();
            GameSettings settings = GameSettings.Load(path);
            Assert.Equal(GameSettings.BuiltIn().Links.PrivacyPolicy, settings.Links.PrivacyPolicy);
            Assert.Single(log.Messages(LogLevel.Warning));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
