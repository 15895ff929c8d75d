using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Platform.Racing;

/// <summary>
/// What a difficulty level changes in a computer opponent: how close to each node's target
/// speed it drives, how early it brakes for the next corner, whether it uses the boost
/// zones, and whether it turns on a player who rams it.
/// </summary>
public readonly record struct RaceDifficulty(float SpeedScale, float BrakeLookahead, bool UseBoost, bool Aggressive)
{
    public static RaceDifficulty For(AiDifficulty level) => level switch
    {
        AiDifficulty.Easy => new RaceDifficulty(0.8f, 45f, false, false),
        AiDifficulty.Hard => new RaceDifficulty(1f, 10f, true, true),
        _ => new RaceDifficulty(0.9f, 25f, true, false),
    };

    public void ApplyTo(RacingAICar ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        ai.targetSpeedScale = SpeedScale;
        ai.brakeLookahead = BrakeLookahead;
        ai.useBoost = UseBoost;
        ai.agressiveAI = Aggressive;
    }
}
