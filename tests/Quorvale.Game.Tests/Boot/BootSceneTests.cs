/*
 * Plays the boot scene from start to menu through SceneRig, clicking objects by their path as a
 * player would. The first launch must stop at the policy panel until the box is ticked, then store
 * the acceptance, initialise ads with consent and move on to the menu. A second launch on the same
 * profile must skip the panel, which shows that the decision was saved and not just held in
 * memory. A separate test fixes the order of the first scenes in the catalogue.
 */
using Quorvale.Engine.UI;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.Notice;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Boot;

public sealed class BootSceneTests : IDisposable
{
    /// <summary>
    /// Both launches open this one profile; it is what carries the acceptance from the first rig to
    /// the second.
    /// </summary>
    private readonly ProfileFile _profile = new();

    public void Dispose() => _profile.Dispose();

    private const string Card = "Boot Canvas/Policy Panel/Card";

    // The first launch, clicked through as a player would; the second goes straight to the menu.
    [Fact]
    public void The_first_launch_is_clicked_through_consent_to_the_menu_and_the_next_launch_skips_it()
    {
        // The block ends the first launch before the profile is opened again.
        using (var rig = new SceneRig(_profile.Open()))
        {
            rig.Load(GameScenes.Boot);
            Assert.True(rig.Get("Boot Canvas/Policy Panel").ActiveSelf);
            Button proceed = rig.Get<Button>(Card + "/Continue");
            Assert.False(proceed.Interactable);
            rig.Click(Card + "/Continue"); // not yet: it says why, and goes nowhere
            Assert.True(rig.Get("Boot Canvas/Policy Panel").ActiveSelf);
            Assert.Equal(Splash.TickFirst, Notice.Current(rig.Host)?.Value);

            rig.Click(Card + "/Agree Box");
            Assert.True(rig.Get(Card + "/Agree Box/Tick").ActiveSelf);
            Assert.True(proceed.Interactable);
            rig.Click(Card + "/Privacy Policy");
            rig.Click(Card + "/Terms Of Use");
            // Compared as a sequence, so each link must open its own page, once, in the order
            // clicked.
            Assert.Equal(new[] { "https://quorvale.example/privacy-policy", "https://quorvale.example/terms-of-use" },
                rig.Host.UrlsOpened!.Opened.Select(u => u.ToString()));
            // The address stays on screen to copy, in case no browser showed it.
            Assert.Contains("https://quorvale.example/terms-of-use", Notice.Current(rig.Host)!.Value, StringComparison.Ordinal);
            // The notice text only has to contain the address, but the clipboard must hold the
            // address and nothing else.
            rig.Click(Notice.ObjectName + "/Strip/Copy");
            Assert.Equal("https://quorvale.example/terms-of-use", rig.Host.Clipboard.GetText());

            rig.Click(Card + "/Continue");
            Assert.True(PrefManager.IsPolicyAccept);
            // The menu arrives some frames after the click, so the host runs until it is active;
            // 200 frames is the limit before the test fails.
            Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.ActiveSceneName == MenuScene.Name, 200));
            DesktopAdsService ads = rig.Host.GetSystem<DesktopAdsService>()!;
            Assert.True(ads.IsInitialized);
            Assert.True(ads.ConsentGranted);
        }

        using var again = new SceneRig(_profile.Open());
        // Only one frame, so the panel can be inspected while the boot scene is still there and
        // before the menu replaces it.
        again.Load(GameScenes.Boot, frames: 1);
        Assert.False(again.Get("Boot Canvas/Policy Panel").ActiveSelf);
        Assert.True(again.Host.RunUntil(() => again.Host.Scenes.ActiveSceneName == MenuScene.Name, 200));
    }

    [Fact]
    public void The_catalogue_starts_at_the_boot_scene_and_holds_the_menu()
    {
        using var rig = new SceneRig();
        // Order matters here: boot first, menu second. Scenes registered after these two are not
        // checked.
        Assert.Equal(new[] { GameScenes.Boot, MenuScene.Name }, rig.Host.Scenes.RegisteredNames.Take(2));
    }
}
