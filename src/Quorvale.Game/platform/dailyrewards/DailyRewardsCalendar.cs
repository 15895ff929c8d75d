using System.Globalization;
using Quorvale.Engine.Storage;

namespace Quorvale.Game.Platform.DailyRewards;

/// <summary>
/// The rules of the daily prizes, by the player's local calendar day:
/// <list type="bullet">
/// <item>one claim per local day; the next one opens at the following local midnight;</item>
/// <item>claims on consecutive days walk along the row of prizes and wrap after the last;
/// a missed day starts the row again at the first prize;</item>
/// <item>a clock set back before the last claim opens nothing until that day has passed,
/// so moving the clock cannot repeat a prize.</item>
/// </list>
/// The state is two profile keys (<see cref="LastClaimKey"/> as yyyy-MM-dd,
/// <see cref="NextDayKey"/> as the index of the prize that follows the last claim).
/// </summary>
public sealed class DailyRewardsCalendar
{
    public const string LastClaimKey = "DailyRewardsLastClaim";
    public const string NextDayKey = "DailyRewardsNextDay";
    private const string DateFormat = "yyyy-MM-dd";

    private readonly ProfileStore _store;

    public DailyRewardsCalendar(ProfileStore store, IReadOnlyList<DailyReward> rewards)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        if (rewards == null || rewards.Count == 0)
        {
            throw new ArgumentException("at least one day reward", nameof(rewards));
        }
        Rewards = rewards;
    }

    public IReadOnlyList<DailyReward> Rewards { get; }

    /// <summary>The local day of the last claim, if any (an unreadable stored date counts as none).</summary>
    public DateOnly? LastClaimDay =>
        DateOnly.TryParseExact(_store.GetString(LastClaimKey, ""), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly d) ? d : null;

    public bool CanClaim(DateTime localNow)
    {
        DateOnly? last = LastClaimDay;
        return last == null || DateOnly.FromDateTime(localNow) > last.Value;
    }

    /// <summary>The prize index that is (or, once the countdown ends, will be) claimable.</summary>
    public int CurrentDay(DateTime localNow)
    {
        DateOnly? last = LastClaimDay;
        if (last == null)
        {
            return 0;
        }
        int next = Math.Clamp(_store.GetInt(NextDayKey, 0), 0, Rewards.Count - 1);
        DateOnly today = DateOnly.FromDateTime(localNow);
        // Claimed today (or the clock is behind): the next prize waits for tomorrow.
        // Claimed yesterday: the streak goes on. Any longer gap starts the row again.
        return today.DayNumber - last.Value.DayNumber <= 1 ? next : 0;
    }

    /// <summary>Time until a claim opens; zero when one is open now.</summary>
    public TimeSpan UntilNextClaim(DateTime localNow)
    {
        DateOnly? last = LastClaimDay;
        if (last == null || CanClaim(localNow))
        {
            return TimeSpan.Zero;
        }
        DateTime opens = last.Value.AddDays(1).ToDateTime(TimeOnly.MinValue);
        TimeSpan left = opens - DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Claims today's prize if one is open; records the day and moves the row on.</summary>
    public bool TryClaim(DateTime localNow, out int day, out DailyReward reward)
    {
        day = CurrentDay(localNow);
        reward = Rewards[day];
        if (!CanClaim(localNow))
        {
            return false;
        }
        _store.SetString(LastClaimKey, DateOnly.FromDateTime(localNow).ToString(DateFormat, CultureInfo.InvariantCulture));
        _store.SetInt(NextDayKey, (day + 1) % Rewards.Count);
        return true;
    }

    /// <summary>"HH:MM:SS" for a countdown, hours running past 24 if the clock was set back.</summary>
    public static string FormatCountdown(TimeSpan left)
    {
        long total = Math.Max(0, (long)Math.Ceiling(left.TotalSeconds));
        return $"{total / 3600:00}:{total / 60 % 60:00}:{total % 60:00}";
    }
}
