namespace Quorvale.Game.Platform.DailyRewards;

/// <summary>One day's prize: a unit text ("$", "GOLD", ...) and a whole-number amount.</summary>
public sealed class DailyReward
{
    public string unit = "$";
    public int reward;

    public DailyReward()
    {
    }

    public DailyReward(string unit, int reward)
    {
        this.unit = unit;
        this.reward = reward;
    }

    public override string ToString() => unit == "$" ? $"${reward}" : $"{reward} {unit}";
}
