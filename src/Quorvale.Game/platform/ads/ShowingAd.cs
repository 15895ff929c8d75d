namespace Quorvale.Game.Platform.Ads;

/// <summary>The ad on screen: its kind, its length and the real seconds left of it.</summary>
public sealed class ShowingAd
{
    internal ShowingAd(AdKind kind, float duration, Action<bool>? completed)
    {
        Kind = kind;
        Duration = duration;
        SecondsLeft = duration;
        Completed = completed;
    }

    public AdKind Kind { get; }

    public float Duration { get; }

    public float SecondsLeft { get; internal set; }

    /// <summary>The whole seconds shown by the countdown (rounded up, so it reads 5, 4, ... 1).</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(Math.Max(0f, SecondsLeft));

    internal Action<bool>? Completed { get; }
}
