/*
 * Stores contact points in a growable array that is reused between fills. Clear resets only the
 * count and Add overwrites from the start, so once the array is large enough refilling allocates
 * nothing. Readers go through the indexer or the struct Enumerator, which both read the live list,
 * not a copy.
 */
using System.Collections;

namespace Quorvale.Engine.Physics;

/// <summary>
/// The contact points of a <see cref="Collision"/>. A foreach over it uses a struct
/// enumerator, so reading the points in a contact hook every step makes no garbage.
/// </summary>
public sealed class ContactList : IReadOnlyList<ContactPoint>
{
    private ContactPoint[] _items;
    private int _count;

    internal ContactList(int capacity = 4)
    {
        // At least one slot, because Add grows by doubling and zero doubled stays zero.
        _items = new ContactPoint[Math.Max(1, capacity)];
    }

    public int Count => _count;

    public ContactPoint this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge number, so one comparison covers both
            // ends. Slots past the count may hold old points.
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), $"{index} is outside the {_count} contact points");
            }
            return _items[index];
        }
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>
    /// Going through the interface boxes the struct enumerator, so this route does allocate.
    /// </summary>
    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Clear() => _count = 0;

    internal void Add(in ContactPoint point)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = point;
    }

    public struct Enumerator : IEnumerator<ContactPoint>
    {
        private readonly ContactList _list;
        private int _index;

        internal Enumerator(ContactList list)
        {
            _list = list;
            // Starts before the first point, so MoveNext must return true before Current is read.
            _index = -1;
        }

        public readonly ContactPoint Current => _list._items[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list._count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
