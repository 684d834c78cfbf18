using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>
/// One flag index means one team everywhere: the free flags, then the flags of each bought pack in
/// pack order. Every screen and both sides of a match build the list the same way.
/// </summary>
public static class FlagList
{
    /// <summary>Teams a player may choose without buying a pack.</summary>
    public const int freeFlags = 11;

    // The eleven pack flags: pack 1 brings entries 0 to 3, pack 2 entries 4 to 7, pack 3 entries 8 to 10.
    private static readonly (string key, int first, int last)[] packs = [(SavedKeys.Team1, 0, 3), (SavedKeys.Team2, 4, 7), (SavedKeys.Team3, 8, 10)];

    /// <summary>Appends the flags (or anything kept beside them, such as the team names) of each bought pack.</summary>
    public static void AppendPurchased<T>(List<T> availableFlags, IReadOnlyList<T> purchasedFlags, ISettingsStore prefs)
    {
        foreach (var (key, first, last) in packs)
            if (prefs.GetInt(key) == 1) AppendRange(availableFlags, purchasedFlags, first, last);
    }

    /// <summary>How many teams the list holds with the packs bought so far.</summary>
    public static int length(ISettingsStore prefs)
    {
        int n = freeFlags;
        foreach (var (key, first, last) in packs)
            if (prefs.GetInt(key) == 1) n += last - first + 1;
        return n;
    }

    /// <summary>The flag for an index; one beyond the list (a pack no longer owned, a stale save) shows flag 0.</summary>
    public static Texture2D? Pick(IReadOnlyList<Texture2D> availableFlags, int flagIndex)
    {
        if (availableFlags.Count == 0) return null;
        return flagIndex >= 0 && flagIndex < availableFlags.Count ? availableFlags[flagIndex] : availableFlags[0];
    }

    private static void AppendRange<T>(List<T> into, IReadOnlyList<T> from, int first, int last)
    {
        for (int i = first; i <= last && i < from.Count; i++) into.Add(from[i]);
    }
}
