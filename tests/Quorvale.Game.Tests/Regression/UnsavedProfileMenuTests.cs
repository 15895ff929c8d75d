using Quorvale.Engine.Storage;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Frontend;
using Quorvale.Game.Tests.Support;
using Quorvale.TestSupport;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// Regression: a profile that could be read but not written started the menu
/// from an empty profile, with nothing said on screen. Now the menu shows the
/// saved cash and a strip saying that progress is not being saved.
/// </summary>
public sealed class UnsavedProfileMenuTests
{
    [Fact]
    public void A_read_only_profile_shows_its_cash_and_the_notice()
    {
        using var folder = new ReadOnlyFolder(dir =>
        {
            using SqliteProfileStore store = SqliteProfileStore.Open(Path.Combine(dir, "profile.db"), () => new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc));
            store.SetInt("PlayerLocalMoney", 123_456);
            store.SetInt("IsPolicyAccept", 1);
        });
        ProfileStore unsaved = SqliteProfileStore.OpenOrInMemory(Path.Combine(folder.Path, "profile.db"), () => default);
        using var rig = new SceneRig(unsaved);

        rig.Load(MenuScene.Name);

        Assert.Contains("123456", MenuManager.Instance!._MainCashText!.Value);
        Assert.True(rig.Get("Menu Canvas/Save Problem Notice").ActiveInHierarchy);
        Assert.Equal(SaveProblemNotice.Message("the profile's folder cannot be written"), rig.Get<Text>("Menu Canvas/Save Problem Notice/Text").Value);
    }

    [Fact]
    public void A_profile_that_saves_shows_no_notice()
    {
        using var rig = new SceneRig();
        rig.Load(MenuScene.Name);
        Assert.False(rig.Get("Menu Canvas/Save Problem Notice").ActiveSelf);
    }
}
