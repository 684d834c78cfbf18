namespace DiscLeague.Net.Service;

/// <summary>Which of a sender's budgets a message ran out.</summary>
public enum Overrun
{
    None,

    /// <summary>More messages a second than a client sends at all.</summary>
    MessageRate,

    /// <summary>More reliable messages a second relayed to its room.</summary>
    RelayMessages,

    /// <summary>More bytes a second relayed to its room, calls and streams together.</summary>
    RelayBytes,
}

/// <summary>
/// What one sender may send and have relayed, as token buckets on a clock that is given, so that
/// every limit can be tried alone. Only the sender's own receive thread charges it (room entries
/// excepted, which are charged under the service's gate), so it takes no lock.
/// </summary>
public sealed class SenderBudget
{
    private readonly RoomServiceOptions _o;
    private readonly TimeProvider _clock;
    private readonly double _frequency;
    private double _messages;
    private long _messagesAt;
    private double _relayMessages;
    private double _relayBytes;
    private long _relayAt;
    private double _entries;
    private long _entriesAt;
    // What was relayed in this second and the one before, to tell a heavy sender from a game.
    private long _second;
    private int _messagesNow, _messagesBefore;
    private long _bytesNow, _bytesBefore;

    public SenderBudget(RoomServiceOptions options, TimeProvider? clock = null)
    {
        _o = options;
        _clock = clock ?? TimeProvider.System;
        _frequency = _clock.TimestampFrequency;
        long now = _clock.GetTimestamp();
        _messages = options.MessageBurst;
        _relayMessages = options.RelayMessagesPerSecond;
        _relayBytes = options.RelayByteBurst;
        _entries = options.RoomEntryBurst;
        _messagesAt = _relayAt = _entriesAt = now;
        _second = (long)(now / _frequency);
    }

    /// <summary>One message received, whatever it is; false past the rate and its burst.</summary>
    public bool TakeMessage()
    {
        long now = _clock.GetTimestamp();
        _messages = Math.Min(_o.MessageBurst, _messages + (now - _messagesAt) / _frequency * _o.MessagesPerSecond);
        _messagesAt = now;
        if (_messages < 1)
            return false;
        _messages -= 1;
        return true;
    }

    /// <summary>
    /// What one relay costs: its bytes times the receivers, and one message when it is reliable.
    /// Past a budget the sender is cut off, so nothing is given back.
    /// </summary>
    public Overrun ChargeRelay(int bytes, bool reliable)
    {
        long now = _clock.GetTimestamp();
        double seconds = (now - _relayAt) / _frequency;
        _relayAt = now;
        // A second's worth of reliable messages is also their burst.
        _relayMessages = Math.Min(_o.RelayMessagesPerSecond, _relayMessages + seconds * _o.RelayMessagesPerSecond);
        _relayBytes = Math.Min(_o.RelayByteBurst, _relayBytes + seconds * _o.RelayBytesPerSecond);
        long second = (long)(now / _frequency);
        if (second != _second)
        {
            bool next = second == _second + 1;
            _messagesBefore = next ? _messagesNow : 0;
            _bytesBefore = next ? _bytesNow : 0;
            _messagesNow = 0;
            _bytesNow = 0;
            _second = second;
        }
        _bytesNow += bytes;
        _relayBytes -= bytes;
        if (reliable)
        {
            _messagesNow++;
            _relayMessages -= 1;
        }
        if (_relayMessages < 0)
            return Overrun.RelayMessages;
        return _relayBytes < 0 ? Overrun.RelayBytes : Overrun.None;
    }

    /// <summary>Whether it has relayed more than half its budgets in this second or the one before.</summary>
    public bool IsHeavy =>
        Math.Max(_messagesNow, _messagesBefore) > _o.RelayMessagesPerSecond / 2 || Math.Max(_bytesNow, _bytesBefore) > _o.RelayBytesPerSecond / 2;

    /// <summary>
    /// A request to enter a room. Zero when it may go ahead now (and is charged); otherwise how many
    /// clock ticks until it may, with nothing charged, so it can be asked again then.
    /// </summary>
    public long TakeRoomEntry()
    {
        long now = _clock.GetTimestamp();
        _entries = Math.Min(_o.RoomEntryBurst, _entries + (now - _entriesAt) / _frequency * _o.RoomEntriesPerSecond);
        _entriesAt = now;
        if (_entries >= 1)
        {
            _entries -= 1;
            return 0;
        }
        return Math.Max(1, (long)Math.Ceiling((1 - _entries) / _o.RoomEntriesPerSecond * _frequency));
    }
}
