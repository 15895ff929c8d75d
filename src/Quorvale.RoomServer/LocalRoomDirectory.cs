/*
 * Keeps rooms in a dictionary keyed by name, where adding a second room under a taken name throws,
 * so callers look first.
 */
namespace Quorvale.RoomServer;

/// <summary>The rooms of this process, by name (names compare exactly, as players typed them).</summary>
internal sealed class LocalRoomDirectory : IRoomDirectory
{
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);

    public int Count => _rooms.Count;

    public IEnumerable<Room> Rooms => _rooms.Values;

    public Room? Find(string name) => _rooms.GetValueOrDefault(name);

    public void Add(Room room) => _rooms.Add(room.Name, room);

    public void Remove(Room room) => _rooms.Remove(room.Name);

    /// <summary>
    /// The callback gets the number of matching rooms, at least 1, and must return an index below
    /// it.
    /// </summary>
    public Room? FindOpen(Func<int, int> pick)
    {
        List<Room> open = _rooms.Values.Where(r => r.Options.IsOpen && r.Options.IsVisible && !r.IsFull).ToList();
        return open.Count == 0 ? null : open[pick(open.Count)];
    }
}
