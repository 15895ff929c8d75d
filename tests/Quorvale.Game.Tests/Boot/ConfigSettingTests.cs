/*
 * Tests the component that fetches remote settings, compares versions and stores the ad switch.
 * Make builds it in a scene with a pop-up, and waking it starts a fetch on FakeRemoteConfig.
 * Nothing is applied until a test calls Complete with the values of the reply, so a fetch that
 * never answers is tested by leaving that call out. Results are read from the pop-up, the log, the
 * component's fields and PrefManager, whose values outlast the component.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Boot;

public sealed class ConfigSettingTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly FakeRemoteConfig _remote = new();

    public ConfigSettingTests()
    {
        // The fake has to be in the host before Make runs, because the component turns to it as
        // soon as it wakes.
        _game.Host.AddSystem(_remote);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The installed version must be set before the reply arrives, as it is one side of the
    /// comparison. The pop-up starts hidden; a test that needs it showing turns it on afterwards.
    /// </summary>
    private (ConfigSetting Config, SceneObject PopUp) Make(string installed = "1.0.9")
    {
        _game.Host.App.Version = installed;
        SceneObject popUp = _game.Host.CreateObject("PopUp");
        popUp.SetActive(false);
        ConfigSetting? config = null;
        // Built as the scene would be: fields are set before the component wakes.
        _game.Host.Instantiate(new Template("Config", o =>
        {
            config = o.AddComponent<ConfigSetting>();
            config.EnvironmentID = "production";
            config.PopUp = popUp;
        }), default, System.Numerics.Quaternion.Identity);
        return (config!, popUp);
    }

    [Fact]
    public void Waking_sets_the_environment_and_asks_for_one_fetch()
    {
        Make();
        Assert.Equal("production", _remote.EnvironmentId);
        Assert.Equal(1, _remote.Fetches);
    }

    // Columns: remote version, installed version, pop-up shown afterwards.
    [Theory]
    [InlineData("1.0.3", "1.0.3", false)]
    [InlineData("1.0.10", "1.0.9", true)]
    [InlineData("1.1", "1.1.0", false)]
    [InlineData("0.0.0", "0.1.0", false)]
    [InlineData("2.0", "1.9.9.9", true)]
    public void The_pop_up_shows_only_for_a_newer_remote_version(string remote, string installed, bool shown)
    {
        (_, SceneObject popUp) = Make(installed);
        popUp.SetActive(!shown); // the comparison, not the starting state, decides
        using LogCapture log = Log.Capture();

        // Parts are compared as numbers: 1.0.10 is newer than 1.0.9 because 10 > 9, although as
        // text it would sort lower. A missing part counts as zero, so 1.1 equals 1.1.0 and shows
        // nothing.
        _remote.Complete(("AndroidVersion", remote));

        Assert.Equal(shown, popUp.ActiveSelf);
        Assert.True(shown
            ? log.Contains(LogLevel.Error, ConfigSetting.UpgradeMessage)
            : log.Contains(LogLevel.Info, ConfigSetting.UpToDateMessage));
    }

    [Fact]
    public void A_version_that_is_not_a_number_leaves_the_pop_up_but_still_stores_the_ad_switch()
    {
        (ConfigSetting config, SceneObject popUp) = Make();
        // Shown beforehand, so that a failed parse treated as up to date would be noticed: that
        // outcome hides the pop-up.
        popUp.SetActive(true);
        // The x stops the comparison, but the rest of the reply is still applied, and versionCode
        // keeps the text as received.
        _remote.Complete(("AndroidVersion", "1.0.x"), ("IsShowAd", true));
        Assert.True(popUp.ActiveSelf);
        Assert.Equal(1, PrefManager.IsShowAd);
        Assert.Equal("1.0.x", config.versionCode);
    }

    [Fact]
    public void The_ad_switch_is_copied_and_survives_a_run_whose_fetch_never_completes()
    {
        (ConfigSetting config, _) = Make();
        _remote.Complete(("IsShowAd", true));
        Assert.True(config.showAd);
        Assert.Equal(1, PrefManager.IsShowAd);

        // The next run: a new component whose fetch never answers.
        SceneObject.DestroyImmediate(config.Object);
        // This component gets no reply, so the 1 read after 30 frames is the value stored by the
        // previous one.
        Make();
        _game.Host.RunFrames(30);
        Assert.Equal(1, PrefManager.IsShowAd);
    }

    [Fact]
    public void A_reply_without_values_applies_the_defaults()
    {
        // Starts at 1 so that the drop to 0 is visible. An empty reply counts as an answer and
        // overwrites the stored switch, unlike a fetch that never completes.
        PrefManager.IsShowAd = 1;
        (ConfigSetting config, SceneObject popUp) = Make();
        _remote.Complete();
        Assert.Equal(0, PrefManager.IsShowAd);
        Assert.Equal("0.0.0", config.versionCode);
        // The default 0.0.0 is not newer than the installed 1.0.9.
        Assert.False(popUp.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_component_stops_listening()
    {
        (ConfigSetting config, _) = Make();
        Assert.True(_remote.HasSubscribers);
        SceneObject.Destroy(config.Object);
        // Destroy takes effect as the frame runs, so the subscription is checked after a step.
        _game.Host.Step();
        Assert.False(_remote.HasSubscribers);
    }

    [Fact]
    public void Update_opens_the_store_details_page_of_this_game()
    {
        (ConfigSetting config, _) = Make();
        config.Links = new GameLinks { StoreAddress = "https://store.example/" };
        // The page address is the store address followed by the details path and this game's id.
        config.UpdateGame();
        Assert.Equal("https://store.example/store/apps/details?id=com.quorvale.game", _game.Host.UrlsOpened!.Opened.Single().ToString());
    }
}
