namespace Quorvale.RoomServer;

/// <summary>A token bucket: a client may send <c>burst</c> messages at once and <c>perSecond</c> on average.</summary>
internal sealed class RateLimiter
{
    private readonly double _perMs;
    private readonly double _burst;
    private double _tokens;
    private long _lastMs;

    public RateLimiter(int perSecond, int burst, long nowMs)
    {
        _perMs = perSecond / 1000.0;
        _burst = burst;
        _tokens = burst;
        _lastMs = nowMs;
    }

    /// <summary>Takes one token; false when the client has sent too much.</summary>
    public bool Take(long nowMs)
    {
        _tokens = Math.Min(_burst, _tokens + ((nowMs - _lastMs) * _perMs));
        _lastMs = nowMs;
        if (_tokens < 1)
        {
            return false;
        }
        _tokens -= 1;
        return true;
    }
}
