namespace DiscLeague.Net.Client;

/// <summary>The client's picture of one peer of the room (or of itself before it joins one).</summary>
public sealed class RoomPeer
{
    private readonly Dictionary<string, int> _properties = new(StringComparer.Ordinal);

    internal RoomPeer(int actor, string nickname, bool isLocal)
    {
        ActorNumber = actor;
        NickName = nickname;
        IsLocal = isLocal;
    }

    /// <summary>Given by the server when the peer enters a room: 1 for the creator, then 2.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMaster { get; internal set; }

    /// <summary>The scene the peer last loaded through the networked scene load.</summary>
    public string Scene { get; internal set; } = "";

    public IReadOnlyDictionary<string, int> Properties => _properties;

    public int? GetProperty(string key) => _properties.TryGetValue(key, out int value) ? value : null;

    internal void SetPropertyValue(string key, int value) => _properties[key] = value;

    internal void ReplaceProperties(IEnumerable<KeyValuePair<string, int>> properties)
    {
        _properties.Clear();
        foreach (var (key, value) in properties)
            _properties[key] = value;
    }

    public override string ToString() => $"#{ActorNumber} \"{NickName}\"";
}
