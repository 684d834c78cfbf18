using System.Security.Cryptography;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Net.Service;

/// <summary>
/// A room as matchmaking knows it: its name, its pool (the game version), its age and the server
/// that holds it. <paramref name="Opened"/> orders rooms by age, oldest first.
/// </summary>
public sealed record RoomTicket(string Room, string Version, long Opened, string Server);

/// <summary>
/// A room claimed for one searcher. One of this server's has no seat; one held by another server
/// comes with the address its clients reach that server at and a seat there, which that server
/// honours once and for a short time only.
/// </summary>
public sealed record RoomClaim(RoomTicket Room, string? Address = null, string? Seat = null)
{
    public bool Elsewhere => Seat is not null;
}

/// <summary>What a code names: the room's version, or why it names nothing a player may enter.</summary>
public sealed record CodeLookup(CodeRefusal Refused, string Version = "");

/// <summary>A private room claimed by its code, or why not.</summary>
public sealed record PrivateClaim(RoomClaim? Claim, CodeRefusal Refused, string Version = "");

/// <summary>
/// Where rooms wait for a second player, by version, oldest first, and where private rooms are
/// found by their codes. The room service asks it and nothing else about whom to pair; admission and
/// relaying never see it. This server's own is <see cref="MemoryRoomDirectory"/>; one shared by
/// several servers puts every server's rooms in one list, and a room it hands out may then be on
/// another server (<see cref="RoomClaim.Elsewhere"/>). Calls come under the service's gate, one at a time.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>Names this server in its rooms' tickets.</summary>
    string ServerId { get; }

    /// <summary>
    /// Offers a room to matching, at the place its age gives it among its version's, unless another
    /// room of its version is waiting: then that one is claimed instead, as <see cref="Claim"/> does,
    /// and this one is not offered. So no two rooms of one version wait side by side.
    /// </summary>
    RoomClaim? OfferOrClaim(RoomTicket room);

    /// <summary>Offers a room as it is, even beside another of its version (two whose players cannot be put together).</summary>
    void Offer(RoomTicket room);

    /// <summary>
    /// Takes the oldest room offered for the version out of matching and gives it to this caller
    /// alone: two callers never claim the same room. Null when none is offered.
    /// </summary>
    RoomClaim? Claim(string version);

    /// <summary>No longer offered (full, started or closed); nothing happens if it was not.</summary>
    void Withdraw(RoomTicket room);

    /// <summary>
    /// The room of this server a seat was given for, once: null for a seat already taken, one whose
    /// time is up, one for another server's room, or one never given.
    /// </summary>
    string? TakeSeat(string seat);

    /// <summary>A code of <see cref="PrivateCodes.Length"/> letters for a private room, good for <paramref name="life"/>.</summary>
    string OpenPrivate(RoomTicket room, TimeSpan life);

    /// <summary>The version of the room a code names, without using the code.</summary>
    CodeLookup FindPrivate(string code);

    /// <summary>The private room of a code, for one searcher of its version: the code is used by it.</summary>
    PrivateClaim ClaimPrivate(string code, string version);

    /// <summary>The one who came with the code left before the match: the code lets one in again for the rest of its life.</summary>
    void ReopenPrivate(string code);

    /// <summary>The room has closed or its match has begun: the code lets nobody in any more.</summary>
    void ClosePrivate(string code);
}

/// <summary>A directory several servers share, which gives this server's rooms to other servers' searchers.</summary>
public interface ISharedRoomDirectory : IRoomDirectory
{
    /// <summary>
    /// A room of ours was claimed for another server's searcher, who never took the seat in its
    /// time: the room waits again, unoffered until the service matches it anew. Raised with no lock held.
    /// </summary>
    event Action<string>? ClaimLapsed;
}

/// <summary>The codes of private rooms: letters a player reads out and types without mixing any two up.</summary>
public static class PrivateCodes
{
    /// <summary>No I or L (one), O or Q (nought), S (five), Z (two), B (eight), G (six).</summary>
    public const string Alphabet = "ACDEFHJKMNPRTUVWXY";

    public const int Length = 6;

    public static string New()
    {
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length; i++)
            code[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(code);
    }

    /// <summary>What the player typed, in capitals and without spaces or dashes; null when it cannot be a code.</summary>
    public static string? Normalise(string? typed)
    {
        if (typed is null)
            return null;
        Span<char> code = stackalloc char[Length];
        int n = 0;
        foreach (char c in typed)
        {
            if (c is ' ' or '-')
                continue;
            char upper = char.ToUpperInvariant(c);
            if (n == Length || !Alphabet.Contains(upper))
                return null;
            code[n++] = upper;
        }
        return n == Length ? new string(code) : null;
    }
}

/// <summary>The rooms of this server alone, in memory.</summary>
public sealed class MemoryRoomDirectory(TimeProvider? clock = null) : IRoomDirectory
{
    private readonly object _lock = new();
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Dictionary<string, LinkedList<RoomTicket>> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedListNode<RoomTicket>> _offered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Code> _codes = new(StringComparer.Ordinal);

    public string ServerId { get; } = Guid.NewGuid().ToString("N");

    public RoomClaim? OfferOrClaim(RoomTicket room)
    {
        lock (_lock)
        {
            if (_offered.ContainsKey(room.Room))
                return null;
            if (Claim(room.Version) is { } other)
                return other;
            Offer(room);
            return null;
        }
    }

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

    public RoomClaim? Claim(string version)
    {
        lock (_lock)
        {
            if (!_pools.TryGetValue(version, out var pool) || pool.First is not { } node)
                return null;
            Remove(node);
            return new RoomClaim(node.Value);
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

    // Every room is this server's, so no seat is ever given.
    public string? TakeSeat(string seat) => null;

    public string OpenPrivate(RoomTicket room, TimeSpan life)
    {
        lock (_lock)
        {
            Forget();
            string code;
            do
                code = PrivateCodes.New();
            while (_codes.ContainsKey(code));
            _codes[code] = new Code(room, _clock.GetTimestamp() + (long)(life.TotalSeconds * _clock.TimestampFrequency));
            return code;
        }
    }

    public CodeLookup FindPrivate(string code)
    {
        lock (_lock)
        {
            var refused = Refusal(code, out var entry);
            return new CodeLookup(refused, entry?.Room.Version ?? "");
        }
    }

    public PrivateClaim ClaimPrivate(string code, string version)
    {
        lock (_lock)
        {
            var refused = Refusal(code, out var entry);
            if (refused == CodeRefusal.None && entry!.Room.Version != version)
                refused = CodeRefusal.OtherStake;
            if (refused != CodeRefusal.None)
                return new PrivateClaim(null, refused, entry?.Room.Version ?? "");
            entry!.Used = true;
            return new PrivateClaim(new RoomClaim(entry.Room), CodeRefusal.None, version);
        }
    }

    public void ReopenPrivate(string code)
    {
        lock (_lock)
        {
            if (_codes.TryGetValue(code, out var entry) && !entry.Closed)
                entry.Used = false;
        }
    }

    public void ClosePrivate(string code)
    {
        lock (_lock)
        {
            if (_codes.TryGetValue(code, out var entry))
                entry.Closed = true;
        }
    }

    public void Dispose()
    {
    }

    private CodeRefusal Refusal(string code, out Code? entry)
    {
        if (!_codes.TryGetValue(code, out entry))
            return CodeRefusal.Unknown;
        if (entry.Closed || _clock.GetTimestamp() >= entry.Until)
            return CodeRefusal.Expired;
        return entry.Used ? CodeRefusal.Used : CodeRefusal.None;
    }

    /// <summary>Codes an hour past their life are forgotten, so the table stays as small as the rooms.</summary>
    private void Forget()
    {
        if (_codes.Count < 64)
            return;
        long forgotten = _clock.GetTimestamp() - 3600 * _clock.TimestampFrequency;
        foreach (var (code, entry) in _codes.ToArray())
        {
            if (entry.Until < forgotten)
                _codes.Remove(code);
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

    private sealed class Code(RoomTicket room, long until)
    {
        public RoomTicket Room { get; } = room;

        /// <summary>On the clock's timestamps.</summary>
        public long Until { get; } = until;
        public bool Used { get; set; }
        public bool Closed { get; set; }
    }
}
