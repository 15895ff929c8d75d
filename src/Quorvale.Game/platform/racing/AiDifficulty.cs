namespace Quorvale.Game.Platform.Racing;

#pragma warning disable CA1707, IDE1006 // The member keeps the name stored set-ups and scene content use.
/// <summary>
/// How hard the computer opponents drive. <see cref="Custom"/> leaves a race scene's own
/// setting; the others set it. The member names are the code's; what a player reads and
/// what the race scene is handed are <see cref="AiDifficulties.ShownName"/> and
/// <see cref="AiDifficulties.HandOverText"/>.
/// </summary>
public enum AiDifficulty
{
    Custom = 0,
    Easy = 1,
    Meduim = 2,
    Hard = 3,
}
#pragma warning restore CA1707, IDE1006
