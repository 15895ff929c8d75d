using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.UI;

/// <summary>
/// An ordered list of handlers a widget calls (a button's click handlers). Handlers can be
/// added, removed and all removed, also while the list is being called: a call always runs
/// the list as it stood when the call began, so a handler that replaces the list (a back
/// button re-pointed by its own handler) does not also run its replacement. A handler that
/// throws is reported to the host (logged, and rethrown at the end of the frame by a host
/// that rethrows hook exceptions) and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;

    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    /// <summary>Removes the last added occurrence of the handler; false when it was not there.</summary>
    public bool Remove(Action handler)
    {
        int i = _handlers.LastIndexOf(handler);
        if (i < 0)
        {
            return false;
        }
        _handlers.RemoveAt(i);
        return true;
    }

    public void RemoveAll() => _handlers.Clear();

    public bool Contains(Action handler) => _handlers.Contains(handler);

    public void Invoke()
    {
        if (_handlers.Count == 0)
        {
            return;
        }
        foreach (Action handler in _handlers.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Host.ReportHookFailure($"UI handler {handler.Method.Name} threw: {ex}", ex);
            }
        }
    }
}
