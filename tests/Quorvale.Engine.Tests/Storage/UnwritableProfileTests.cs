using Quorvale.Engine.Core;
using Quorvale.Engine.Storage;
using Quorvale.TestSupport;

namespace Quorvale.Engine.Tests.Storage;

/// <summary>
/// Regression: a profile the game could read but not write (a read-only
/// folder or mount, a full disk) started the run from an empty profile, so a
/// player with 123,456 cash and 12 cars saw none of them; a second copy of the
/// game on one profile waited out the busy time-out on every write and lost
/// changes. Now the saved values are read without writing, the run goes on
/// with them, says once why nothing is saved, and never touches the file.
/// </summary>
public sealed class UnwritableProfileTests : IDisposable
{
    private static readonly DateTime OpenedAt = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    private static void WriteRichProfile(string path)
    {
        using SqliteProfileStore store = SqliteProfileStore.Open(path, () => OpenedAt);
        store.SetInt("PlayerLocalMoney", 123_456);
        for (int car = 0; car < 12; car++)
        {
            store.SetInt($"IsCarPurchasedOrUnlocked{car}", 1);
        }
        store.SetString("PlayerName", "Rin");
    }

    private static void AssertRichProfile(ProfileStore store)
    {
        Assert.Equal(123_456, store.GetInt("PlayerLocalMoney"));
        Assert.All(Enumerable.Range(0, 12), car => Assert.Equal(1, store.GetInt($"IsCarPurchasedOrUnlocked{car}")));
        Assert.Equal("Rin", store.GetString("PlayerName"));
    }

    // A read-only folder (a read-only bind mount when the tests run as root).
    [Fact]
    public void A_read_only_profile_is_played_with_its_values_and_left_untouched()
    {
        using var folder = new ReadOnlyFolder(dir => WriteRichProfile(Path.Combine(dir, "profile.db")));
        string path = Path.Combine(folder.Path, "profile.db");
        byte[] before = File.ReadAllBytes(path);
        string[] namesBefore = Directory.GetFiles(folder.Path);
        using LogCapture log = Log.Capture();

        using (ProfileStore store = SqliteProfileStore.OpenOrInMemory(path, () => OpenedAt))
        {
            AssertRichProfile(store);
            Assert.Equal("the profile's folder cannot be written", store.SaveProblem);
            store.SetInt("PlayerLocalMoney", 200_000);
            Assert.Equal(200_000, store.GetInt("PlayerLocalMoney")); // kept in memory for the rest of the run
        }

        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("uses its 14 saved values", error);
        Assert.Contains("will not be saved", error);
        Assert.Contains("1 value(s) changed this run were not saved", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(namesBefore, Directory.GetFiles(folder.Path));
    }

    // A disk that filled up after the last run: the profile is there, but not
    // even SQLite's shared-memory file can be made beside it.
    [Fact]
    public void A_profile_on_a_full_disk_is_played_with_its_values()
    {
        using SmallFileSystem? disk = SmallFileSystem.TryMount();
        if (disk == null)
        {
            // Without a mount there is no full disk to be had; a read-only folder fails the same writes.
            A_read_only_profile_is_played_with_its_values_and_left_untouched();
            return;
        }
        string path = Path.Combine(disk.Path, "profile.db");
        WriteRichProfile(path);
        disk.Fill();
        using LogCapture log = Log.Capture();

        using (ProfileStore store = SqliteProfileStore.OpenOrInMemory(path, () => OpenedAt))
        {
            AssertRichProfile(store);
            Assert.Equal("the disk is full", store.SaveProblem);
            store.SetInt("PlayerLocalMoney", 1);
        }

        Assert.Contains("uses its 14 saved values", Assert.Single(log.Messages(LogLevel.Error)));
        File.Delete(Path.Combine(disk.Path, "filler"));
        using SqliteProfileStore reopened = SqliteProfileStore.Open(path, () => OpenedAt);
        AssertRichProfile(reopened);
    }

    // A second copy of the game is refused write access at once (no busy wait),
    // reads what the first one has saved, and leaves the first one's saving alone.
    [Fact]
    public void A_profile_in_use_by_another_game_is_read_only_for_the_second()
    {
        string path = _directory.File("profile.db");
        WriteRichProfile(path);
        using SqliteProfileStore first = SqliteProfileStore.Open(path, () => OpenedAt);
        first.SetInt("TimeTrailLevels", 7);
        using LogCapture log = Log.Capture();

        Assert.Throws<ProfileInUseException>(() => SqliteProfileStore.Open(path, () => OpenedAt));
        using (ProfileStore second = SqliteProfileStore.OpenOrInMemory(path, () => OpenedAt))
        {
            AssertRichProfile(second);
            Assert.Equal(7, second.GetInt("TimeTrailLevels"));
            Assert.Equal("the profile is open in another Quorvale", second.SaveProblem);
            second.SetInt("PlayerLocalMoney", 5);
        }
        first.SetInt("TaxiLevels", 3);

        Assert.Contains("in use by another Quorvale", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Null(first.SaveProblem);
        first.Dispose();
        using SqliteProfileStore reopened = SqliteProfileStore.Open(path, () => OpenedAt);
        AssertRichProfile(reopened);
        Assert.Equal(3, reopened.GetInt("TaxiLevels"));
    }

    // The lock goes with the store: once the first game closes, the next one saves as usual.
    [Fact]
    public void The_profile_is_free_again_once_the_first_game_closes()
    {
        string path = _directory.File("profile.db");
        SqliteProfileStore.Open(path, () => OpenedAt).Dispose();

        using SqliteProfileStore again = SqliteProfileStore.Open(path, () => OpenedAt);
        again.SetInt("cash", 1);
        Assert.Null(again.SaveProblem);
    }
}
