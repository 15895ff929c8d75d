namespace Quorvale.Engine.Hosting;

public abstract partial class Host
{
    /// <summary>
    /// Per-host state kept by the layers above the engine (see <see cref="HostSlots"/>):
    /// the game's static facades resolve through <see cref="Current"/> to these slots,
    /// so each host sees only its own.
    /// </summary>
    public HostSlots Slots { get; } = new();

    /// <summary>
    /// Makes this host <see cref="Current"/> until the returned scope is disposed: wraps
    /// work done for this host outside its frame loop (a hook run when a component is
    /// added, a scene built between frames) so static facades reach this host and not
    /// whichever host last ran on the thread. On leaving, a host whose frame is running
    /// gets the thread back; otherwise this host stays current, as the last one used.
    /// </summary>
    internal Scope Enter()
    {
        Host? previous = _current;
        _current = this;
        return new Scope(this, previous);
    }

    internal readonly struct Scope : IDisposable
    {
        private readonly Host _host;
        private readonly Host? _previous;

        public Scope(Host host, Host? previous)
        {
            _host = host;
            _previous = previous;
        }

        public void Dispose() => _current = _previous is { InFrame: true } ? _previous : _host;
    }
}
