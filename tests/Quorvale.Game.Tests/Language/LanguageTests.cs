using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Boot;
using Quorvale.Game.Language;
using Quorvale.Game.Monetization;
using Quorvale.Game.Platform.Notice;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Language;

public sealed class LanguageTests : IDisposable
{
    private readonly SceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Every English text the built screens mark for translation (numbers and symbols need none).</summary>
    private List<string> MarkedTexts(string scene)
    {
        _rig.Load(scene);
        return _rig.Host.Scenes.ActiveScene.Roots
            .SelectMany(r => r.GetComponentsInChildren<Localized>(includeInactive: true))
            .Select(l => l.Source)
            .Where(t => t.Any(char.IsLetter))
            .Distinct()
            .ToList();
    }

    public static TheoryData<string> Shipped() => new() { "de", "es" };

    // Every visible text of the consent card, the menu, the settings page and a driving scene's pause, help and
    // settings has an entry in each shipped language; a missing one would show in English.
    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_text_of_the_built_screens_is_translated(string code)
    {
        Dictionary<string, string> table = Lang.Load(code)!;
        var needed = MarkedTexts(Quorvale.Game.Content.GameScenes.Boot).Concat(MarkedTexts(MenuScene.Name)).Concat(MarkedTexts(VehicleDemo.SceneName)).ToHashSet();
        needed.UnionWith(KeyBindings.Labels.Values);
        needed.UnionWith(new[] { "Pause", "Show or hide these keys", "Fullscreen", "COPY", KeyRebinder.Waiting, "Look left / right / back" });
        needed.UnionWith(new[] { Notice.Opening, Notice.NoBrowser, Notice.Copied, Notice.CopyFailed, Splash.TickFirst, MoreOption.GiftPaidNotice });
        string[] missing = needed.Where(t => !table.ContainsKey(t)).OrderBy(t => t, StringComparer.Ordinal).ToArray();
        Assert.True(missing.Length == 0, $"{code} lacks {missing.Length}:\n" + string.Join("\n", missing.Select(m => "\"" + m + "\": \"\",")));
    }

    // Only languages with texts are offered; English always is, and a stored language whose
    // file is gone falls back to English.
    [Fact]
    public void Only_languages_with_texts_are_offered()
    {
        Assert.Equal(new[] { 0, 1, 3 }, Lang.Available()); // English, Deutsch, Español
        _rig.Load(MenuScene.Name);
        SettingManager panel = _rig.Host.FindObjectOfType<SettingManager>()!;
        bool[] shown = panel.flagBorders.Select(b => b.Transform.Parent!.Object.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, true, false, false }, shown);
    }

    // Picking a language switches the texts on screen at once, pages not yet opened included;
    // a text the game wrote itself (the cash) is left alone; English comes back on switching back.
    [Fact]
    public void Switching_the_language_changes_the_menus_texts_and_back()
    {
        _rig.Load(MenuScene.Name);
        Text drive = _rig.Get<Text>("Menu Canvas/Menu Panel/FREE DRIVE/Label");
        Text cash = _rig.Get<Text>("Menu Canvas/Top Bar/Cash/Amount");
        Assert.Equal("FREE DRIVE", drive.Value);
        string money = cash.Value;
        SettingManager panel = _rig.Host.FindObjectOfType<SettingManager>()!;

        panel.FlagBroder(1);
        Assert.Equal(Lang.Load("de")!["FREE DRIVE"], drive.Value);
        Assert.Equal(money, cash.Value);
        Assert.Equal(1, PrefManager.Language);
        _rig.Load(MenuScene.Name);
        Assert.Equal(Lang.Load("de")!["FREE DRIVE"], _rig.Get<Text>("Menu Canvas/Menu Panel/FREE DRIVE/Label").Value);
        Assert.Equal(Lang.Load("de")!["UPGRADE"], _rig.Get<Text>("Menu Canvas/Upgrade Panel/Title").Value);

        _rig.Host.FindObjectOfType<SettingManager>()!.FlagBroder(0);
        Assert.Equal("FREE DRIVE", _rig.Get<Text>("Menu Canvas/Menu Panel/FREE DRIVE/Label").Value);
    }

    [Fact]
    public void A_missing_entry_falls_back_to_English_and_a_broken_file_is_refused()
    {
        _rig.Load(MenuScene.Name);
        _rig.Host.FindObjectOfType<SettingManager>()!.FlagBroder(3);
        Assert.Equal("no such text anywhere", Lang.T("no such text anywhere"));
        Assert.NotEqual("RESUME", Lang.T("RESUME"));
        Assert.Throws<InvalidDataException>(() => Lang.Parse("{\"name\": \"x\"}"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Lang.Parse("{ not json"));
    }
}
