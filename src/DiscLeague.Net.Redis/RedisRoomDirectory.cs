using System.Globalization;
using System.Security.Cryptography;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;
using StackExchange.Redis;

namespace DiscLeague.Net.Redis;

public sealed record RedisDirectoryOptions
{
    /// <summary>host:port of the Redis server every room server of one service shares.</summary>
    public required string Endpoint { get; init; }

    /// <summary>From a setting or the environment, never from the command line or the log.</summary>
    public string? Password { get; init; }

    /// <summary>Starts every key, so one Redis can serve more than one game service.</summary>
    public string Prefix { get; init; } = "discleague:";

    /// <summary>How long a server and its open rooms stay in the directory without a word from it.</summary>
    public int LeaseMs { get; init; } = 3000;

    /// <summary>How long a seat on another server stays good, and its room held for it.</summary>
    public int SeatMs { get; init; } = 5000;

    public int ConnectTimeoutMs { get; init; } = 5000;

    /// <summary>A call that takes longer is given up, and matching goes on with what this server holds.</summary>
    public int CallTimeoutMs { get; init; } = 1000;

    public Action<string>? Log { get; init; }
}

/// <summary>
/// The room directory several room servers share, on one Redis. Open rooms wait per version in a
/// sorted set by age; each has a hash naming its server, kept alive by that server's lease, and
/// each server announces its address under a lease of its own, so a server that dies leaves the
/// directory when its lease runs out. Every claim is one script, so two claims of one room never
/// both win; a claim of another server's room leaves a seat there that server honours once.
/// Private rooms are hashes by code. If Redis cannot be reached, matching goes on among this
/// server's own rooms and the directory is put right again once it answers.
/// </summary>
public sealed class RedisRoomDirectory : ISharedRoomDirectory
{
    // Takes the oldest open room of a version: ours as it is, another's with a seat at its server.
    // Rooms whose lease or server is gone are dropped on the way. With a room to offer (ARGV[5]),
    // it is offered when nothing else waits, in the same step, so two rooms never wait side by side.
    private const string ClaimScript = """
        local p, self, seat, seatMs, name = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5]
        if name ~= '' and redis.call('ZSCORE', KEYS[1], name) then return false end
        while ARGV[9] ~= 'plain' do
          local top = redis.call('ZRANGE', KEYS[1], 0, 0)
          if #top == 0 then break end
          local room = top[1]
          redis.call('ZREM', KEYS[1], room)
          local h = redis.call('HMGET', p .. 'room:' .. room, 'server', 'version', 'opened')
          if h[1] then
            if h[1] == self then return {room, h[2], h[3], h[1], '', ''} end
            local address = redis.call('GET', p .. 'server:' .. h[1])
            if address then
              redis.call('SET', p .. 'seat:' .. seat, room .. '\n' .. h[1] .. '\n', 'PX', seatMs)
              redis.call('SET', p .. 'claim:' .. room, seat, 'PX', seatMs)
              return {room, h[2], h[3], h[1], address, seat}
            end
          end
        end
        if name ~= '' then
          local key = p .. 'room:' .. name
          redis.call('HSET', key, 'server', self, 'version', ARGV[6], 'opened', ARGV[7])
          redis.call('PEXPIRE', key, ARGV[8])
          redis.call('ZADD', KEYS[1], ARGV[7], name)
        end
        return false
        """;

    private const string WithdrawScript = """
        redis.call('ZREM', KEYS[1], ARGV[2])
        redis.call('DEL', ARGV[1] .. 'room:' .. ARGV[2], ARGV[1] .. 'claim:' .. ARGV[2])
        return 1
        """;

    // A seat is good once, at the server it names; a friend's seat marks the code used.
    private const string TakeSeatScript = """
        local key = ARGV[1] .. 'seat:' .. ARGV[2]
        local v = redis.call('GET', key)
        if not v then return false end
        local room, server, code = string.match(v, '^([^\n]*)\n([^\n]*)\n(.*)$')
        if server ~= ARGV[3] then return false end
        redis.call('DEL', key, ARGV[1] .. 'claim:' .. room)
        if code ~= '' then redis.call('HSET', ARGV[1] .. 'code:' .. code, 'taken', '1', 'claimUntil', '0') end
        return room
        """;

    // The server's lease, and each room it offers: kept alive, put back if Redis lost it, and named
    // when its claim lapsed unused so the server can match it again.
    private const string RenewScript = """
        local p, self, leaseMs = ARGV[1], ARGV[2], ARGV[4]
        redis.call('SET', p .. 'server:' .. self, ARGV[3], 'PX', leaseMs)
        local lapsed = {}
        for i = 5, #ARGV, 3 do
          local room, version, opened = ARGV[i], ARGV[i + 1], ARGV[i + 2]
          local key = p .. 'room:' .. room
          local open = p .. 'open:' .. version
          local claimed = redis.call('EXISTS', p .. 'claim:' .. room) == 1
          if redis.call('EXISTS', key) == 0 then
            redis.call('HSET', key, 'server', self, 'version', version, 'opened', opened)
            if not claimed then redis.call('ZADD', open, opened, room) end
          elseif not claimed and not redis.call('ZSCORE', open, room) then
            table.insert(lapsed, room)
          end
          redis.call('PEXPIRE', key, leaseMs)
        end
        return lapsed
        """;

    private const string LeaveScript = """
        local p = ARGV[1]
        redis.call('DEL', p .. 'server:' .. ARGV[2])
        for i = 3, #ARGV, 2 do
          redis.call('ZREM', p .. 'open:' .. ARGV[i + 1], ARGV[i])
          redis.call('DEL', p .. 'room:' .. ARGV[i], p .. 'claim:' .. ARGV[i])
        end
        return 1
        """;

    // Codes: each candidate in turn until one is free; its life counted on Redis's clock.
    private const string OpenCodeScript = """
        local p = ARGV[1]
        local t = redis.call('TIME')
        local now = t[1] * 1000 + math.floor(t[2] / 1000)
        for i = 7, #ARGV do
          local key = p .. 'code:' .. ARGV[i]
          if redis.call('EXISTS', key) == 0 then
            redis.call('HSET', key, 'room', ARGV[2], 'version', ARGV[3], 'server', ARGV[4], 'until', now + tonumber(ARGV[5]),
              'taken', '0', 'claimUntil', '0', 'closed', '0')
            redis.call('PEXPIRE', key, tonumber(ARGV[5]) + tonumber(ARGV[6]))
            return ARGV[i]
          end
        end
        return false
        """;

    // What a code lets its bearer do: {refusal, version, room, server, address, seat}. With a
    // version (ARGV[3]) it is a claim and uses the code up; without one it is only a look.
    private const string CodeScript = """
        local p, code, version, self, seat, seatMs = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6]
        local key = p .. 'code:' .. code
        local h = redis.call('HMGET', key, 'room', 'version', 'server', 'until', 'taken', 'claimUntil', 'closed')
        if not h[1] then return {1, ''} end
        local t = redis.call('TIME')
        local now = t[1] * 1000 + math.floor(t[2] / 1000)
        if h[7] == '1' or now >= tonumber(h[4]) or redis.call('EXISTS', p .. 'server:' .. h[3]) == 0 then return {2, h[2]} end
        if h[5] == '1' or tonumber(h[6]) > now then return {3, h[2]} end
        if version == '' then return {0, h[2]} end
        if version ~= h[2] then return {4, h[2]} end
        if h[3] == self then
          redis.call('HSET', key, 'taken', '1')
          return {0, h[2], h[1], h[3], '', ''}
        end
        local address = redis.call('GET', p .. 'server:' .. h[3])
        redis.call('SET', p .. 'seat:' .. seat, h[1] .. '\n' .. h[3] .. '\n' .. code, 'PX', seatMs)
        redis.call('HSET', key, 'claimUntil', now + tonumber(seatMs))
        return {0, h[2], h[1], h[3], address, seat}
        """;

    private const string SetCodeScript = """
        local key = ARGV[1] .. 'code:' .. ARGV[2]
        if redis.call('EXISTS', key) == 0 then return 0 end
        if ARGV[3] == 'close' then redis.call('HSET', key, 'closed', '1')
        else redis.call('HSET', key, 'taken', '0', 'claimUntil', '0') end
        return 1
        """;

    private readonly RedisDirectoryOptions _options;
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly object _lock = new();
    // This server's rooms on offer, by name: what the lease keeps alive, and what is matched here
    // while Redis does not answer.
    private readonly Dictionary<string, RoomTicket> _mine = new(StringComparer.Ordinal);
    // The renewal waits for Redis, so it runs on a thread of its own: the client finishes every call
    // on a pool thread, and pool threads kept waiting for Redis (or for this lock, held by a call)
    // are the ones a core's small pool has none to spare of.
    private readonly ManualResetEventSlim _leaving = new();
    private Thread? _renewal;
    private string? _address;
    private long _operations;
    private long _failures;
    private volatile bool _down;
    // While Redis does not answer, calls are not made before this (Environment.TickCount64): each
    // would wait out its time-out, a second, and matching among this server's own rooms would go on
    // at one call a second. The lease's renewal asks again a third of a lease after each failure.
    private long _retryAt;
    private bool _disposed;

    private RedisRoomDirectory(RedisDirectoryOptions options, ConnectionMultiplexer redis)
    {
        _options = options;
        _redis = redis;
        _db = redis.GetDatabase();
    }

    /// <summary>Connects to Redis; throws <see cref="RedisConnectionException"/> when it cannot be reached.</summary>
    public static RedisRoomDirectory Connect(RedisDirectoryOptions options)
    {
        var config = new ConfigurationOptions
        {
            ConnectTimeout = options.ConnectTimeoutMs,
            SyncTimeout = options.CallTimeoutMs,
            AsyncTimeout = options.CallTimeoutMs,
            AbortOnConnectFail = true,
            ConnectRetry = 1,
            ClientName = "discleague-room-server",
        };
        config.EndPoints.Add(options.Endpoint);
        if (!string.IsNullOrEmpty(options.Password))
            config.Password = options.Password;
        var redis = ConnectionMultiplexer.Connect(config);
        // Once up, a lost connection is made again in the background rather than failing for good.
        redis.ConnectionRestored += (_, _) => options.Log?.Invoke("room directory: Redis answers again");
        return new RedisRoomDirectory(options, redis);
    }

    public string ServerId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>Calls made to Redis so far (each one round trip), for the benchmarks.</summary>
    public long Operations => Interlocked.Read(ref _operations);

    /// <summary>Calls that failed or timed out.</summary>
    public long Failures => Interlocked.Read(ref _failures);

    public event Action<string>? ClaimLapsed;

    /// <summary>
    /// Tells the other servers where this one's clients reach it (host:port), and from then on renews
    /// its lease and its rooms' a few times a lease.
    /// </summary>
    public void Announce(string address)
    {
        _address = address;
        Renew();
        int period = Math.Max(50, _options.LeaseMs / 3);
        lock (_lock)
        {
            if (_disposed || _renewal is not null)
                return;
            _renewal = new Thread(() =>
            {
                while (!_leaving.Wait(period))
                    Renew();
            })
            { Name = "DirectoryLease", IsBackground = true };
            _renewal.Start();
        }
    }

    public RoomClaim? OfferOrClaim(RoomTicket room)
    {
        lock (_lock)
        {
            if (_mine.ContainsKey(room.Room))
                return null;
            var claim = Call(() => ClaimCall(room.Version, room), out bool failed);
            if (failed)
            {
                if (ClaimHere(room.Version) is { } local)
                    return local;
                // Offered here; the lease's renewal puts it in Redis once Redis answers.
                _mine[room.Room] = room;
                return null;
            }
            if (claim is null)
                _mine[room.Room] = room;
            return claim;
        }
    }

    public void Offer(RoomTicket room)
    {
        lock (_lock)
        {
            if (_mine.ContainsKey(room.Room))
                return;
            // Should this fail, the lease's renewal puts it in Redis once Redis answers.
            _mine[room.Room] = room;
            Call(() => ClaimCall(room.Version, room, plain: true), out _);
        }
    }

    public RoomClaim? Claim(string version)
    {
        lock (_lock)
        {
            var claim = Call(() => ClaimCall(version, null), out bool failed);
            return failed ? ClaimHere(version) : claim;
        }
    }

    public void Withdraw(RoomTicket room)
    {
        lock (_lock)
        {
            if (!_mine.Remove(room.Room))
                return;
            // Should this fail, the room's lease runs out and its entry is passed over.
            Call(() => _db.ScriptEvaluate(WithdrawScript, [Key("open:" + room.Version)], [_options.Prefix, room.Room]), out _);
        }
    }

    public string? TakeSeat(string seat)
    {
        var result = Call(() => _db.ScriptEvaluate(TakeSeatScript, [], [_options.Prefix, seat, ServerId]), out _);
        return result is null || result.IsNull ? null : (string?)result;
    }

    public string OpenPrivate(RoomTicket room, TimeSpan life)
    {
        var candidates = new RedisValue[8];
        for (int attempt = 0; attempt < 4; attempt++)
        {
            for (int i = 0; i < candidates.Length; i++)
                candidates[i] = PrivateCodes.New();
            RedisValue[] args = [_options.Prefix, room.Room, room.Version, room.Server, (long)life.TotalMilliseconds, 3_600_000, .. candidates];
            var result = Call(() => _db.ScriptEvaluate(OpenCodeScript, [], args), out bool failed);
            if (failed)
                break;
            if (result is not null && !result.IsNull)
                return (string)result!;
        }
        // Redis does not answer: a code nobody can look up, so the friend is told no room has it; the
        // room itself is never offered to random matching.
        return PrivateCodes.New();
    }

    public CodeLookup FindPrivate(string code)
    {
        var r = CodeCall(code, "");
        return new CodeLookup(r.Refused, r.Version);
    }

    public PrivateClaim ClaimPrivate(string code, string version) => CodeCall(code, version);

    public void ReopenPrivate(string code) => Call(() => _db.ScriptEvaluate(SetCodeScript, [], [_options.Prefix, code, "reopen"]), out _);

    public void ClosePrivate(string code) => Call(() => _db.ScriptEvaluate(SetCodeScript, [], [_options.Prefix, code, "close"]), out _);

    /// <summary>Leaves the directory at once, with every room this server had on offer, rather than when the lease runs out.</summary>
    public void Dispose()
    {
        _leaving.Set();
        Thread? renewal;
        lock (_lock)
            renewal = _renewal;
        if (renewal is not null && renewal != Thread.CurrentThread)
            renewal.Join();
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            var args = new List<RedisValue> { _options.Prefix, ServerId };
            foreach (var room in _mine.Values)
            {
                args.Add(room.Room);
                args.Add(room.Version);
            }
            _mine.Clear();
            Call(() => _db.ScriptEvaluate(LeaveScript, [], [.. args]), out _);
        }
        _redis.Dispose();
    }

    private RoomClaim? ClaimCall(string version, RoomTicket? offer, bool plain = false)
    {
        string seat = NewSeat();
        RedisValue[] args = offer is null
            ? [_options.Prefix, ServerId, seat, _options.SeatMs, "", "", 0, 0, ""]
            : [_options.Prefix, ServerId, seat, _options.SeatMs, offer.Room, offer.Version, offer.Opened, _options.LeaseMs, plain ? "plain" : ""];
        var result = _db.ScriptEvaluate(ClaimScript, [Key("open:" + version)], args);
        if (result.IsNull)
            return null;
        var f = (RedisResult[])result!;
        var ticket = new RoomTicket((string)f[0]!, (string)f[1]!, long.Parse((string)f[2]!, CultureInfo.InvariantCulture), (string)f[3]!);
        if (ticket.Server == ServerId)
        {
            _mine.Remove(ticket.Room);
            return new RoomClaim(ticket);
        }
        return new RoomClaim(ticket, (string)f[4]!, (string)f[5]!);
    }

    /// <summary>While Redis does not answer: the oldest of this server's own open rooms of the version.</summary>
    private RoomClaim? ClaimHere(string version)
    {
        RoomTicket? oldest = null;
        foreach (var room in _mine.Values)
        {
            if (room.Version == version && (oldest is null || room.Opened < oldest.Opened))
                oldest = room;
        }
        if (oldest is null)
            return null;
        _mine.Remove(oldest.Room);
        return new RoomClaim(oldest);
    }

    private PrivateClaim CodeCall(string code, string version)
    {
        string seat = NewSeat();
        var result = Call(() => _db.ScriptEvaluate(CodeScript, [], [_options.Prefix, code, version, ServerId, seat, _options.SeatMs]), out bool failed);
        // Nobody is let in on a code that cannot be checked.
        if (failed || result is null)
            return new PrivateClaim(null, CodeRefusal.Expired);
        var f = (RedisResult[])result!;
        var refused = (CodeRefusal)(int)f[0];
        string roomVersion = (string)f[1]!;
        if (refused != CodeRefusal.None || version.Length == 0)
            return new PrivateClaim(null, refused, roomVersion);
        var ticket = new RoomTicket((string)f[2]!, roomVersion, 0, (string)f[3]!);
        string address = (string)f[4]!;
        return new PrivateClaim(address.Length == 0 ? new RoomClaim(ticket) : new RoomClaim(ticket, address, (string)f[5]!), CodeRefusal.None, roomVersion);
    }

    private void Renew()
    {
        List<string>? lapsed = null;
        lock (_lock)
        {
            if (_disposed || _address is null)
                return;
            var args = new List<RedisValue>(4 + _mine.Count * 3) { _options.Prefix, ServerId, _address, _options.LeaseMs };
            foreach (var room in _mine.Values)
            {
                args.Add(room.Room);
                args.Add(room.Version);
                args.Add(room.Opened);
            }
            var result = Call(() => _db.ScriptEvaluate(RenewScript, [], [.. args]), out _);
            if (result is not null && !result.IsNull)
            {
                foreach (var name in (RedisResult[])result!)
                {
                    if (_mine.Remove((string)name!))
                        (lapsed ??= []).Add((string)name!);
                }
            }
        }
        if (lapsed is null)
            return;
        foreach (string name in lapsed)
            ClaimLapsed?.Invoke(name);
    }

    /// <summary>One call to Redis; a failure is logged when Redis stops answering and when it answers again.</summary>
    private T? Call<T>(Func<T?> call, out bool failed)
        where T : class
    {
        if (_down && Environment.TickCount64 < Interlocked.Read(ref _retryAt))
        {
            failed = true;
            return null;
        }
        Interlocked.Increment(ref _operations);
        try
        {
            var result = call();
            failed = false;
            if (_down)
            {
                _down = false;
                _options.Log?.Invoke("room directory: Redis calls succeed again");
            }
            return result;
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            Interlocked.Increment(ref _failures);
            failed = true;
            Interlocked.Exchange(ref _retryAt, Environment.TickCount64 + Math.Max(50, _options.LeaseMs / 3));
            if (!_down)
            {
                _down = true;
                _options.Log?.Invoke($"room directory: Redis did not answer ({e.GetType().Name}: {Scrub(e.Message)}); matching among this server's rooms until it does");
            }
            return null;
        }
    }

    /// <summary>The first line of a message, short, and never with the password in it.</summary>
    private string Scrub(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        string line = end < 0 ? message : message[..end];
        if (!string.IsNullOrEmpty(_options.Password))
            line = line.Replace(_options.Password, "***", StringComparison.Ordinal);
        return line.Length > 160 ? line[..160] : line;
    }

    private RedisKey Key(string name) => _options.Prefix + name;

    private static string NewSeat() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
