namespace Quorvale.RoomServer;

/// <summary>
/// Where the server finds its rooms by name. Today the rooms of one process; a directory
/// shared by several servers replaces this implementation, not the protocol.
/// </summary>
internal interface IRoomDirectory
{
    int Count { get; }

    IEnumerable<Room> Rooms { get; }

    Room? Find(string name);

    void Add(Room room);

    void Remove(Room room);

    /// <summary>An open, listed room with a free place, or null.</summary>
    Room? FindOpen(Func<int, int> pick);
}
