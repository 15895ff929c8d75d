namespace Quorvale.Game.Platform.Racing;

/// <summary>The cash a finishing place pays; a place past the table pays nothing.</summary>
public static class RaceRewards
{
    public static readonly IReadOnlyList<int> ByPlace = new[] { 2500, 1500, 1000, 600, 300, 150 };

    /// <summary>The reward of a 1-based place.</summary>
    public static int For(int place) => place >= 1 && place <= ByPlace.Count ? ByPlace[place - 1] : 0;
}
