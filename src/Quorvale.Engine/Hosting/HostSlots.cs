namespace Quorvale.Engine.Hosting;

/// <summary>
/// State that belongs to one host and is kept by whoever owns its type: one value per
/// type, made on first use. The engine keeps nothing of its own here that a caller
/// could not also keep; it only offers the place, so a layer above (the game's
/// singletons, a profile facade) can keep per-host state without the engine knowing
/// what it is, and two hosts in one process never share it.
/// Used from the host's own thread, like everything else of a host.
/// </summary>
public sealed class HostSlots
{
    private readonly Dictionary<Type, object> _values = new();

    /// <summary>The value of type <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => _values.TryGetValue(typeof(T), out object? value) ? (T)value : null;

    /// <summary>The value of type <typeparamref name="T"/>, made with <paramref name="create"/> the first time.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_values.TryGetValue(typeof(T), out object? value))
        {
            return (T)value;
        }
        T made = create() ?? throw new InvalidOperationException($"The factory for the {typeof(T).Name} slot returned null.");
        // The factory may itself have filled the slot (a load that reaches back here): the first one stays.
        if (_values.TryGetValue(typeof(T), out value))
        {
            return (T)value;
        }
        _values[typeof(T)] = made;
        return made;
    }

    /// <summary>The value of type <typeparamref name="T"/>, made with its parameterless constructor the first time.</summary>
    public T GetOrAdd<T>() where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>Puts <paramref name="value"/> in the slot of type <typeparamref name="T"/>, replacing what was there.</summary>
    public void Set<T>(T value) where T : class => _values[typeof(T)] = value ?? throw new ArgumentNullException(nameof(value));

    /// <summary>Empties the slot of type <typeparamref name="T"/>; false when it was empty.</summary>
    public bool Remove<T>() where T : class => _values.Remove(typeof(T));

    /// <summary>
    /// Empties the slot only while it still holds <paramref name="value"/>, so an owner
    /// that leaves never clears what a newer owner put there.
    /// </summary>
    public bool RemoveIf<T>(T value) where T : class =>
        _values.TryGetValue(typeof(T), out object? held) && ReferenceEquals(held, value) && _values.Remove(typeof(T));
}
