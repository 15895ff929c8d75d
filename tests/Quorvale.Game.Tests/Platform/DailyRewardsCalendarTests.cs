/*
 * Pins the rules of the daily reward calendar: one claim per local calendar day, a row of seven
 * prizes that a streak walks and a gap restarts, and a countdown to the next midnight. The tests
 * pass the time in, so no result depends on the real clock. Calendar() builds a new object over
 * the test's one in-memory store, which separates what the profile remembers from what a calendar
 * object remembers.
 */
using Quorvale.Engine.Storage;
using Quorvale.Game.Platform.DailyRewards;

namespace Quorvale.Game.Tests.Platform;

public class DailyRewardsCalendarTests : IDisposable
{
    /// <summary>
    /// Amounts run from 100 to 700 in day order, with "GOLD" on days 3 and 6, so an amount alone
    /// tells which index was paid.
    /// </summary>
    private static readonly DailyReward[] Week = Enumerable.Range(1, 7).Select(d => new DailyReward(d % 3 == 0 ? "GOLD" : "$", d * 100)).ToArray();
    private static readonly DateTime Monday = new(2026, 3, 2, 9, 30, 0, DateTimeKind.Local);

    private readonly MemoryProfileStore _store = new();

    public void Dispose() => _store.Dispose();

    private DailyRewardsCalendar Calendar() => new(_store, Week);

    [Fact]
    public void One_claim_per_local_day_then_a_countdown_to_midnight()
    {
        DailyRewardsCalendar calendar = Calendar();
        Assert.True(calendar.TryClaim(Monday, out int day, out DailyReward reward));
        Assert.Equal((0, 100), (day, reward.reward));

        // 09:30 plus 14 hours is 23:30 on the claimed date, so the day is still used up.
        Assert.False(calendar.CanClaim(Monday.AddHours(14)));
        Assert.False(calendar.TryClaim(Monday.AddHours(14), out _, out _));
        Assert.Equal(TimeSpan.FromHours(14.5), calendar.UntilNextClaim(Monday));
        Assert.Equal("14:30:00", DailyRewardsCalendar.FormatCountdown(calendar.UntilNextClaim(Monday)));

        DateTime midnight = Monday.Date.AddDays(1);
        Assert.True(calendar.CanClaim(midnight));
        Assert.Equal(TimeSpan.Zero, calendar.UntilNextClaim(midnight));
    }

    [Fact]
    public void The_state_is_kept_in_the_profile()
    {
        Calendar().TryClaim(Monday, out _, out _);
        Assert.False(Calendar().CanClaim(Monday.AddHours(1)));
        Assert.Equal(1, Calendar().CurrentDay(Monday.AddDays(1)));
    }

    // Columns: days between claims after the first, the prize index each of those claims gets.
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 2, 3 })] // a streak walks the row
    [InlineData(new[] { 1, 2, 1 }, new[] { 1, 0, 1 })] // a missed day starts the row again
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1 }, new[] { 1, 2, 3, 4, 5, 6, 0 })] // the row wraps after day 7
    public void Consecutive_days_walk_the_row_and_a_gap_restarts_it(int[] gaps, int[] expectedDays)
    {
        DailyRewardsCalendar calendar = Calendar();
        DateTime now = Monday;
        // This claim takes index 0 and is left out of expectedDays. Gaps of 1, 2, 1 therefore mean
        // claims on days 0, 1, 3 and 4.
        calendar.TryClaim(now, out _, out _);
        var days = new List<int>();
        foreach (int gap in gaps)
        {
            now = now.AddDays(gap);
            Assert.True(calendar.TryClaim(now, out int day, out _));
            days.Add(day);
        }
        Assert.Equal(expectedDays, days);
    }

    [Fact]
    public void A_clock_set_back_opens_nothing_until_the_claimed_day_has_passed()
    {
        DailyRewardsCalendar calendar = Calendar();
        calendar.TryClaim(Monday, out _, out _);
        DateTime backwards = Monday.AddDays(-3);
        Assert.False(calendar.CanClaim(backwards));
        // From Friday 09:30 to Tuesday 00:00 is 86.5 hours; the wait runs to the end of the
        // claimed day, not of the earlier one.
        Assert.Equal(Monday.Date.AddDays(1) - backwards, calendar.UntilNextClaim(backwards));
    }

    [Fact]
    public void An_unreadable_stored_date_counts_as_never_claimed()
    {
        _store.SetString(DailyRewardsCalendar.LastClaimKey, "yesterday-ish");
        // The stored index 5 must be ignored along with the date, so the row starts at 0.
        _store.SetInt(DailyRewardsCalendar.NextDayKey, 5);
        Assert.True(Calendar().CanClaim(Monday));
        Assert.Equal(0, Calendar().CurrentDay(Monday));
    }
}
