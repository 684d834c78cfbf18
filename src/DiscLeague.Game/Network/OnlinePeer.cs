using System.Globalization;
using System.Text;
using DiscLeague.Net.Client;

namespace DiscLeague.Game.Network;

/// <summary>
/// One peer of the room as the game sees it: the local player or the other player. Its nickname
/// is what the other player sent, cleaned of control characters and cut to a length a name slot can
/// show; its custom properties are 32-bit integers.
/// </summary>
public sealed class OnlinePeer
{
    private readonly RoomPeer peer;

    internal OnlinePeer(RoomPeer peer) => this.peer = peer;

    /// <summary>Given by the server in a room: 1 for the room's creator, then 2; 0 outside a room.</summary>
    public int ActorNumber => peer.ActorNumber;

    public string NickName => OnlineText.CleanNickname(peer.NickName);

    public bool IsLocal => peer.IsLocal;

    public bool IsMaster => peer.IsMaster;

    public IReadOnlyDictionary<string, int> CustomProperties => peer.Properties;

    public int? GetProperty(string key) => peer.GetProperty(key);

    public int GetProperty(string key, int absent) => peer.GetProperty(key) ?? absent;

    internal RoomPeer Inner => peer;

    public override string ToString() => $"#{ActorNumber.ToString(CultureInfo.InvariantCulture)} \"{NickName}\"";
}

/// <summary>Texts that come from the other player, made safe to show and to log.</summary>
public static class OnlineText
{
    /// <summary>Longest nickname shown or sent, in characters; the wire allows 64 UTF-8 bytes.</summary>
    public const int MaxNicknameLength = 20;

    private const int MaxNicknameBytes = 64;

    /// <summary>
    /// Drops control, format and separator characters and lone surrogates (a name must not break a
    /// label or forge a log line) and cuts the name to <see cref="MaxNicknameLength"/> characters
    /// within 64 bytes. Spaces are kept as typed.
    /// </summary>
    public static string CleanNickname(string? name) => Clean(name, MaxNicknameLength, MaxNicknameBytes);

    /// <summary>
    /// Any text from the other player: without control, format and separator characters or lone
    /// surrogates, at most <paramref name="maxChars"/> characters and <paramref name="maxBytes"/>
    /// UTF-8 bytes, cut at a whole character.
    /// </summary>
    public static string Clean(string? text, int maxChars, int maxBytes = int.MaxValue)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string name = text;
        var sb = new StringBuilder(Math.Min(name.Length, maxChars * 2));
        int chars = 0, bytes = 0;
        for (int i = 0; i < name.Length && chars < maxChars; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                if (bytes + 4 > maxBytes) break;
                sb.Append(c).Append(name[i + 1]);
                i++;
                chars++;
                bytes += 4;
                continue;
            }
            if (char.IsSurrogate(c)) continue;
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            int size = c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            if (bytes + size > maxBytes) break;
            sb.Append(c);
            chars++;
            bytes += size;
        }
        return sb.ToString();
    }
}
