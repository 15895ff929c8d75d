/*
 * Opens the race set-up page of the menu scene and checks what it shows, what it stores and what
 * it hands to the race. The constructor puts cash in the store, then Open loads the scene, goes
 * through MenuManager to the page and leaves its LevelInfo in _info. xUnit builds a new instance
 * for each test, so a test starts from its own rig. The page is worked either by calling LevelInfo
 * directly or by clicking a path through the rig; results are read from the widgets, the MenuTrack
 * objects and the store.
 */
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Frontend;

/// <summary>The race set-up page of the real menu scene, opened the way a player opens it (RACING, then DRIVE).</summary>
public sealed class RaceSetupTests : IDisposable
{
    private const string Page = "Menu Canvas/" + RacingLayout.PageName;
    private readonly SceneRig _rig = new();
    private LevelInfo _info = null!;

    public RaceSetupTests()
    {
        // Stored before the scene loads, so the menu opens with this cash. It covers the 5000
        // track and leaves the 15000 that the buying test expects.
        _rig.Game.Store.SetInt(PrefKeys.PlayerLocalMoney, 20000);
        Open();
    }

    public void Dispose() => _rig.Dispose();

    private void Open()
    {
        // Loading comes first because MenuManager.Instance is used straight after it. The two
        // frames at the end give the page time to start before its component is looked up.
        _rig.Load(MenuScene.Name);
        PrefManager.IsShowAd = 0;
        MenuManager.Instance!.GameMode(1);
        MenuManager.Instance.Drive();
        _rig.Host.RunFrames(2);
        _info = _rig.Get<LevelInfo>(Page);
    }

    private string Text(string path) => _rig.Get<Text>(Page + "/" + path).Value;

    [Fact]
    public void The_page_shows_the_first_track_open_the_others_locked_with_their_price_picture_and_length()
    {
        Assert.Equal(RaceTracks.All.Count, _info.menuTracks.Count);
        Assert.Equal("City Circuit", Text("Track Card/Track Name"));
        // One digit, a decimal point and two decimals, such as "3.25 km"; a track of 10 km or a
        // decimal comma would fail.
        Assert.Matches(@"^\d\.\d\d km$", Text("Track Card/Track Length"));
        Assert.Equal(LevelInfo.NoBestTime, Text("Track Card/Best Time"));
        Assert.True(_info.raceButton!.Object.ActiveSelf);
        Assert.False(_info.buyTrackButton!.Object.ActiveSelf);
        Assert.False(_info.locked!.Enabled);
        Assert.Equal("", _info.itemPrice!.Value);
        // The unlock flag is keyed by the display name, space included, and 1 means open. The
        // fallback of 0 makes a missing key fail here.
        Assert.Equal(1, _rig.Game.Store.GetInt("City Circuit", 0));

        // The picture is painted from the track: its road colour is in it, and the ground round it.
        UiSprite picture = _info.trackImage!.Sprite!;
        Assert.Same(_info.menuTracks[0].image, picture);
        // Only the middle row is scanned. A picture filled with a single colour fails one of these
        // two checks, whichever colour it is.
        Assert.Contains(Enumerable.Range(0, picture.Width), x => Near(picture.GetPixel(x, picture.Height / 2), TrackPreview.RoadColour));
        Assert.Contains(Enumerable.Range(0, picture.Width), x => !Near(picture.GetPixel(x, picture.Height / 2), TrackPreview.RoadColour));

        _rig.Click(Page + "/Track Card/Next Track");
        Assert.Equal("Coast Road", Text("Track Card/Track Name"));
        // The price label has a thousands separator and a trailing space; the purchase prompt
        // writes the same sum as "- 5000".
        Assert.Equal("5,000 ", _info.itemPrice.Value);
        Assert.True(_info.locked.Enabled);
        Assert.False(_info.raceButton.Object.ActiveSelf);
        Assert.True(_info.buyTrackButton.Object.ActiveSelf);
        Assert.NotSame(picture, _info.trackImage.Sprite);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. A tolerance of 0.02 is about 5 steps of 255:
    /// 5/255 = 0.0196 passes, 6/255 = 0.0235 does not.
    /// </summary>
    private static bool Near(Engine.Core.Colour a, Engine.Core.Colour b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    [Fact]
    public void The_tracks_wrap_round_both_ways()
    {
        int last = _info.menuTracks.Count - 1;
        _info.PreviousArrow();
        Assert.Equal(last, _info.trackIndex);
        Assert.Equal(_info.menuTracks[last].name, _info.trackName!.Value);
        _info.NextArrow();
        Assert.Equal(0, _info.trackIndex);
        // From 0 the loop takes as many steps as the last index, so it ends on the last track, and
        // the one extra step must wrap. With three tracks: 0, 1, 2, then 0.
        for (int i = 0; i < last; i++)
        {
            _info.NextArrow();
        }
        _info.NextArrow();
        Assert.Equal(0, _info.trackIndex);
    }

    [Fact]
    public void Laps_and_opponents_stay_in_their_ranges_and_each_track_keeps_its_own()
    {
        MenuTrack first = _info.menuTracks[0];
        // Ten steps are meant to overrun the limit, so the checks show that the value holds there:
        // laps stop at 1, opponents at 0 and maxOpponents.
        for (int i = 0; i < 10; i++)
        {
            _info.AdjustLaps(-1);
        }
        Assert.Equal(1, first.laps);
        // Set directly to get next to the upper limit. The first step gives 1000 and the second
        // has to leave it there.
        first.laps = 999;
        _info.AdjustLaps(1);
        _info.AdjustLaps(1);
        Assert.Equal(1000, first.laps);
        Assert.Equal("1000", _info.lapCount!.Value);
        for (int i = 0; i < 10; i++)
        {
            _info.AdjustAiCount(1);
        }
        Assert.Equal(_info.maxOpponents, first.aiCount);
        for (int i = 0; i < 10; i++)
        {
            _info.AdjustAiCount(-1);
        }
        Assert.Equal(0, first.aiCount);

        // Another track shows its own values, not the first one's.
        _info.NextArrow();
        // Laps and opponents live in the MenuTrack, so stepping away shows the second track's 3
        // and 4, and stepping back shows the edited 1000 and 0.
        Assert.Equal("3", _info.lapCount.Value);
        Assert.Equal("4", _info.aiCount!.Value);
        _info.PreviousArrow();
        Assert.Equal("1000", _info.lapCount.Value);
        Assert.Equal("0", _info.aiCount.Value);

        // Difficulty 1..4 is Custom, Easy, Medium (spelled right on screen), Hard.
        Assert.Equal("Medium", _info.aiDifficulty!.Value);
        // The steps do not count from the Medium on show. One step down gives Custom, and in the
        // hand-over test one step up from the same start gives Easy, as if counting began at
        // Custom.
        _info.AdjustAiDifficulty(-1);
        Assert.Equal("Custom", _info.aiDifficulty.Value);
        // Hard stands twice because the fourth step must hold at the top and not wrap to Custom.
        foreach (string shown in new[] { "Easy", "Medium", "Hard", "Hard" })
        {
            _info.AdjustAiDifficulty(1);
            Assert.Equal(shown, _info.aiDifficulty.Value);
        }
    }

    // Columns: steps from Circuit, the race type, laps steppers on, opponent and difficulty steppers on.
    [Theory]
    [InlineData(0, RaceType.Circuit, true, true)]
    [InlineData(1, RaceType.LapKnockout, false, true)]
    [InlineData(2, RaceType.TimeTrial, false, false)]
    [InlineData(3, RaceType.SpeedTrap, true, true)]
    [InlineData(4, RaceType.Checkpoints, true, true)]
    [InlineData(5, RaceType.Elimination, true, true)]
    [InlineData(6, RaceType.Drift, true, false)]
    [InlineData(9, RaceType.Drift, true, false)]
    public void Each_race_type_switches_its_steppers(int steps, RaceType type, bool laps, bool opponents)
    {
        // The page starts on Circuit, so this step must hold there; if types wrapped like tracks,
        // the rows below would be off. With 9 steps, six reach Drift and the last three hold.
        _info.AdjustRaceType(-1);
        for (int i = 0; i < steps; i++)
        {
            _info.AdjustRaceType(1);
        }
        Assert.Equal(type, _info.menuTracks[0].raceType);
        // The label is the enum member's own name, and the same text is stored for the race, so
        // renaming a member changes both.
        Assert.Equal(type.ToString(), _info.raceType!.Value);
        Assert.Equal(laps, _info.lapNext!.Interactable);
        Assert.Equal(laps, _info.lapPrevious!.Interactable);
        foreach (var b in new[] { _info.aIRacerNext!, _info.aIRacerPrevious!, _info.aiDifficulityNext!, _info.aiDifficulityPrevious! })
        {
            Assert.Equal(opponents, b.Interactable);
        }
    }

    [Fact]
    public void Lap_knockout_copies_the_opponents_into_the_laps_except_for_none()
    {
        MenuTrack track = _info.menuTracks[0];
        // Entering LapKnockout copies the 4 opponents into the laps, and later changes follow: 3
        // opponents give 3 laps, but 0 opponents give 1, the lowest lap count.
        _info.AdjustRaceType(1);
        Assert.Equal(RaceType.LapKnockout, track.raceType);
        Assert.Equal(4, track.laps);
        _info.AdjustAiCount(-1);
        Assert.Equal(3, track.laps);
        Assert.Equal("3", _info.lapCount!.Value);
        for (int i = 0; i < 3; i++)
        {
            _info.AdjustAiCount(-1);
        }
        Assert.Equal(0, track.aiCount);
        Assert.Equal(1, track.laps);
        // A disabled stepper's button takes no click.
        _rig.Click(Page + "/Race Card/Laps/Next");
        Assert.Equal(1, track.laps);
    }

    [Fact]
    public void Buying_asks_first_takes_the_price_once_and_opens_the_track()
    {
        _info.NextArrow();
        _rig.Click(Page + "/Buy Track Button");
        Assert.True(_info.promptPanelSuccess!.ActiveSelf);
        Assert.Equal("- 5000", _info.PurchaseMoenyText!.Value);
        Assert.Equal(20000, PrefManager.PlayerLocalMoney);

        // Cycling while the prompt is open does not move the purchase to another track.
        _info.NextArrow();
        // Accepted twice: the first takes 5000 from 20000, and the second has to take nothing, or
        // the cash would read 10000.
        _info.AcceptPrompt();
        _info.AcceptPrompt();
        Assert.Equal(15000, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, _rig.Game.Store.GetInt("Coast Road", 0));
        Assert.Equal(0, _rig.Game.Store.GetInt("Rally Loop", 0));
        Assert.Equal("15000", MenuManager.Instance!._MainCashText!.Value);
        _info.PreviousArrow();
        Assert.Equal("", _info.itemPrice!.Value);
        Assert.True(_info.raceButton!.Object.ActiveSelf);
        Assert.False(_info.locked!.Enabled);
    }

    [Fact]
    public void Short_of_cash_the_message_shows_and_a_prompt_accepted_after_spending_buys_nothing()
    {
        _info.NextArrow();
        _info.NextArrow();
        // Rally Loop costs 12000, so this is one short and the next try has the exact sum, which
        // is enough.
        PrefManager.PlayerLocalMoney = 11999;
        _info.Buy();
        Assert.True(_info.promptPanelFail!.ActiveSelf);
        Assert.False(_info.promptPanelSuccess!.ActiveSelf);
        Assert.Equal(11999, PrefManager.PlayerLocalMoney);

        PrefManager.PlayerLocalMoney = 12000;
        _info.Buy();
        Assert.True(_info.promptPanelSuccess.ActiveSelf);
        PrefManager.PlayerLocalMoney = 500; // spent elsewhere while the prompt was open
        _info.AcceptPrompt();
        Assert.Equal(500, PrefManager.PlayerLocalMoney);
        // Both the stored flag and the one in memory must stay locked; the page could otherwise
        // differ from the next start.
        Assert.Equal(0, _rig.Game.Store.GetInt("Rally Loop", 0));
        Assert.False(_info.menuTracks[2].unlocked);
    }

    [Fact]
    public void A_stored_best_lap_shows_and_play_hands_the_track_values_over()
    {
        // Best times are keyed by the name without a space, which is also the scene's name, unlike
        // the unlock flag. UpdateUI is needed because the page was drawn before this value was
        // stored.
        _rig.Game.Store.SetString(LevelInfo.BestTimePrefix + "CityCircuit", "01:02:03");
        _info.UpdateUI();
        Assert.Equal("01:02:03", _info.bestTime!.Value);

        _info.AdjustRaceType(1);
        _info.AdjustRaceType(1);
        _info.AdjustRaceType(1); // SpeedTrap
        // Lowered only after LapKnockout has been left, so the laps stay at the copied 4 and do
        // not follow to 3.
        _info.AdjustAiCount(-1);
        _info.AdjustLaps(1);
        _info.AdjustAiDifficulty(1); // Easy
        _rig.Click(Page + "/Race Button");
        var store = _rig.Game.Store;
        Assert.Equal("SpeedTrap", store.GetString(RaceSettings.RaceTypeKey));
        Assert.Equal("Easy", store.GetString(RaceSettings.AiDifficultyKey));
        Assert.Equal(3, store.GetInt(RaceSettings.OpponentsKey));
        // Passing through LapKnockout copied the 4 opponents into the laps; then one more.
        Assert.Equal(5, store.GetInt(RaceSettings.LapsKey));
        Assert.Equal(1, store.GetInt(RaceSettings.IsRacingKey));
        Assert.True(_info.loadingPanel!.ActiveSelf);
        // The click only shows the loading panel and stores the settings; the scene change needs
        // some frames.
        _rig.Host.RunFrames(5);
        Assert.Equal("CityCircuit", _rig.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Lap_times_read_back_in_their_stored_form()
    {
        // Columns: seconds, stored text.
        foreach ((float seconds, string text) in new[] { (0f, "00:00:00"), (62.034f, "01:02:03"), (59.999f, "01:00:00"), (754.5f, "12:34:50") })
        {
            Assert.Equal(text, LapTimeText.Format(seconds));
            Assert.Equal(MathF.Round(seconds * 100f) / 100f, LapTimeText.Parse(text)!.Value, 3);
        }
        // Malformed text gives null and no exception: dashes, too few parts, 60 seconds, letters
        // and empty text.
        foreach (string bad in new[] { "--:--:--", "1:2", "01:60:00", "aa:bb:cc", "" })
        {
            Assert.Null(LapTimeText.Parse(bad));
        }
    }
}
