using Quorvale.Engine.Storage;

namespace Quorvale.Game.Tests.Support;

/// <summary>A real profile file in a temporary folder, opened once per simulated launch and removed at the end.</summary>
public sealed class ProfileFile : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvale-profile-").FullName;

    public string Path => System.IO.Path.Combine(_dir, "profile.db");

    /// <summary>Opens the file as a launch of the game would; dispose the host (or store) before the next launch.</summary>
    public ProfileStore Open() => SqliteProfileStore.Open(Path, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }
}
