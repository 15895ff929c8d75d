namespace Quorvale.Game.Platform.Racing;

/// <summary>The texts of the difficulty levels: shown on the set-up screen and handed to the race scene.</summary>
public static class AiDifficulties
{
    /// <summary>"Custom", "Easy", "Medium", "Hard": what the set-up writes under "AiDifficulty".</summary>
    public static string HandOverText(AiDifficulty difficulty) => difficulty switch
    {
        AiDifficulty.Easy => "Easy",
        AiDifficulty.Meduim => "Medium",
        AiDifficulty.Hard => "Hard",
        _ => "Custom",
    };

    /// <summary>The name a player reads (spelled right, unlike the code's member).</summary>
    public static string ShownName(AiDifficulty difficulty) => HandOverText(difficulty);

    /// <summary>The level a handed-over text sets, or null for "Custom" and any other text (the scene keeps its own).</summary>
    public static AiDifficulty? FromHandOver(string? text) => text switch
    {
        "Easy" => AiDifficulty.Easy,
        "Medium" => AiDifficulty.Meduim,
        "Hard" => AiDifficulty.Hard,
        _ => null,
    };
}
