namespace Quorvale.Engine.Core;

/// <summary>A wait on a condition checked once a frame in the routine phase; see <see cref="Wait.Until"/>.</summary>
public sealed class WaitUntil : IYieldCondition
{
    private readonly Func<bool> _condition;
    private readonly bool _invert;

    internal WaitUntil(Func<bool> condition, bool invert)
    {
        _condition = condition;
        _invert = invert;
    }

    public bool KeepWaiting => _condition() == _invert;
}
