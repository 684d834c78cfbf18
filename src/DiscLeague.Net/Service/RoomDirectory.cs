namespace DiscLeague.Net.Service;

/// <summary>
/// A room as matchmaking knows it: its name, its pool (the game version), its age and the server
/// that holds it. <paramref name="Opened"/> orders rooms by age, oldest first.
/// </summary>
public sealed record RoomTicket(string Room, string Version, long Opened, string Server);

/// <summary>
/// Where rooms wait for a second player, by version, oldest first. The room service asks it and
/// nothing else about whom to pair; admission and relaying never see it. This server's own is
/// <see cref="MemoryRoomDirectory"/>; one shared by several servers puts every server's rooms in
/// one list, and a room it hands out may then be on another server (<see cref="RoomTicket.Server"/>).
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Offers a room to matching, at the place its age gives it among its version's.</summary>
    void Offer(RoomTicket room);

    /// <summary>
    /// Takes the oldest room offered for the version out of matching, other than the one named, and
    /// gives it to this caller alone: two callers never claim the same room. Null when none is offered.
    /// </summary>
    RoomTicket? Claim(string version, string? except = null);

    /// <summary>No longer offered (full, started or closed); nothing happens if it was not.</summary>
    void Withdraw(RoomTicket room);
}

/// <summary>The rooms of this server alone, in memory.</summary>
public sealed class MemoryRoomDirectory : IRoomDirectory
{
    private readonly object _lock = new();
    private readonly Dictionary<string, LinkedList<RoomTicket>> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedListNode<RoomTicket>> _offered = new(StringComparer.Ordinal);

    public void Offer(RoomTicket room)
    {
        lock (_lock)
        {
            if (_offered.ContainsKey(room.Room))
                return;
            if (!_pools.TryGetValue(room.Version, out var pool))
                _pools.Add(room.Version, pool = new LinkedList<RoomTicket>());
            // Mostly the newest, so the search starts from the end.
            var after = pool.Last;
            while (after is not null && after.Value.Opened > room.Opened)
                after = after.Previous;
            _offered[room.Room] = after is null ? pool.AddFirst(room) : pool.AddAfter(after, room);
        }
    }

    public RoomTicket? Claim(string version, string? except = null)
    {
        lock (_lock)
        {
            if (!_pools.TryGetValue(version, out var pool))
                return null;
            var node = pool.First;
            if (node is not null && node.Value.Room == except)
                node = node.Next;
            if (node is null)
                return null;
            Remove(node);
            return node.Value;
        }
    }

    public void Withdraw(RoomTicket room)
    {
        lock (_lock)
        {
            if (_offered.TryGetValue(room.Room, out var node))
                Remove(node);
        }
    }

    private void Remove(LinkedListNode<RoomTicket> node)
    {
        var pool = node.List!;
        pool.Remove(node);
        _offered.Remove(node.Value.Room);
        if (pool.Count == 0)
            _pools.Remove(node.Value.Version);
    }
}
