using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>
/// One flag index means one team everywhere: the free flags, then the flags of each bought pack in
/// pack order. Every screen and both sides of a match build the list the same way.
/// </summary>
public static class FlagList
{
    public static void AppendPurchased(List<Texture2D> availableFlags, IReadOnlyList<Texture2D> purchasedFlags, ISettingsStore prefs)
    {
        if (prefs.GetInt("Team1") == 1) AppendRange(availableFlags, purchasedFlags, 0, 3);
        if (prefs.GetInt("Team2") == 1) AppendRange(availableFlags, purchasedFlags, 4, 7);
        if (prefs.GetInt("Team3") == 1) AppendRange(availableFlags, purchasedFlags, 8, 10);
    }

    /// <summary>The flag for an index; one beyond the list (a pack no longer owned, a stale save) shows flag 0.</summary>
    public static Texture2D? Pick(IReadOnlyList<Texture2D> availableFlags, int flagIndex)
    {
        if (availableFlags.Count == 0) return null;
        return flagIndex >= 0 && flagIndex < availableFlags.Count ? availableFlags[flagIndex] : availableFlags[0];
    }

    private static void AppendRange(List<Texture2D> into, IReadOnlyList<Texture2D> from, int first, int last)
    {
        for (int i = first; i <= last && i < from.Count; i++) into.Add(from[i]);
    }
}
