namespace Quorvale.Game.Profile;

/// <summary>
/// Arithmetic on the stored balances, which are 32-bit ints: a sum that would
/// pass the largest int stops there instead of wrapping round to a large debt,
/// so a rich player who earns more stays rich.
/// </summary>
public static class Money
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held within the int range.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>A score as whole cash: truncated toward zero, 0 for a score that is not a number, held within the int range.</summary>
    public static int Whole(float score) =>
        float.IsNaN(score) ? 0 : (int)Math.Clamp(Math.Truncate((double)score), int.MinValue, int.MaxValue);
}
