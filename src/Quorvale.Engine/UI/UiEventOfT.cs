/*
 * Calls handlers in the order added, passing each the same value; changes a handler makes to the
 * list take effect from the next Invoke.
 */
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.UI;

/// <summary>A handler list that passes a value (a slider's new value, an input field's text); same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int Count => _handlers.Count;

    public void Add(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    /// <summary>
    /// Searches from the end: after adding A, B, A, removing A leaves A, B.
    /// </summary>
    public bool Remove(Action<T> handler)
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

    public bool Contains(Action<T> handler) => _handlers.Contains(handler);

    public void Invoke(T value)
    {
        if (_handlers.Count == 0)
        {
            return;
        }
        // Looping over the list itself would throw once a handler added or removed one.
        foreach (Action<T> handler in _handlers.ToArray())
        {
            // Inside the loop, so later handlers still get their turn.
            try
            {
                handler(value);
            }
            catch (Exception ex)
            {
                Host.ReportHookFailure($"UI handler {handler.Method.Name} threw: {ex}", ex);
            }
        }
    }
}
