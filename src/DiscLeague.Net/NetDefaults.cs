namespace DiscLeague.Net;

public static class NetDefaults
{
    public const string AppId = "DiscLeague";

    public const int Port = 5055;

    /// <summary>Channel 0 carries everything reliable and ordered; channel 1 the sequenced stream writes.</summary>
    public const byte ReliableChannel = 0;

    public const byte StreamChannel = 1;

    public const byte ChannelCount = 2;

    /// <summary>
    /// Scene objects have fixed ids below this; created objects take ids from their creator's block,
    /// (actor number &lt;&lt; 16) | serial, so two peers never pick the same id.
    /// </summary>
    public const int FirstCreatedId = 1 << 16;

    public static int CreatedId(int actor, int serial) => (actor << 16) | serial;

    public static int ActorOfId(int viewId) => viewId >> 16;

    public static bool IsSceneId(int viewId) => viewId > 0 && viewId < FirstCreatedId;
}
