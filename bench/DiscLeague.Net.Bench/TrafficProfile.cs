namespace DiscLeague.Net.Bench;

/// <summary>What one client of a room sends, per real second.</summary>
internal sealed record TrafficProfile(
    string Name,
    double ClockRate,
    double ShotPeriod,
    double HostTurnPeriod,
    int HostObjects,
    int GuestObjects,
    bool GameStreams)
{
    /// <summary>
    /// What the match scene sends now: the clock call once a second from each phone (when the shown
    /// second changes), a shot (impulse and post-shot call) from each side every 12 s, the two sides
    /// taking turns, so one every 6 s in the room, and the master's turn call after each of them; the
    /// streams of each phone's five units (position, formation spot, team) and the master's ball
    /// (position and spot), ten writes a second each. The online match benchmark measured 1.33 calls
    /// and 60 stream updates a second from the master, 1.15 and 50 from the other phone.
    /// </summary>
    public static readonly TrafficProfile Game = new("game", ClockRate: 1, ShotPeriod: 12, HostTurnPeriod: 6, HostObjects: 6, GuestObjects: 5, GameStreams: true);

    /// <summary>The clock call every frame, as the match scene once sent it, a shot every 3 s and three one-position streams.</summary>
    public static readonly TrafficProfile FrameClock = new("frame-clock", ClockRate: 60, ShotPeriod: 3, HostTurnPeriod: 0, HostObjects: 3, GuestObjects: 3, GameStreams: false);

    public static TrafficProfile Parse(string name) => name switch
    {
        "game" => Game,
        "frame-clock" => FrameClock,
        _ => throw new ArgumentException($"unknown traffic profile '{name}' (game or frame-clock)"),
    };

    public int Objects(bool host) => host ? HostObjects : GuestObjects;

    /// <summary>How many values one stream write of object <paramref name="index"/> carries (the host's last object is the ball).</summary>
    public int StreamValues(bool host, int index) => !GameStreams ? 1 : host && index == HostObjects - 1 ? 2 : 3;

    /// <summary>Bytes of one write as our codec makes it, for the bare echo: 13 of header, 13 a position, 5 the team.</summary>
    public int StreamBytes(bool host, int index) => 13 + (!GameStreams ? 13 : StreamValues(host, index) == 3 ? 13 + 13 + 5 : 13 + 13);
}
