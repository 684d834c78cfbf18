using DiscLeague.Engine;

namespace DiscLeague.Game.Shared;

/// <summary>Adding to the saved coins without wrapping round: a balance near the limit stays there instead of turning negative.</summary>
internal static class Coins
{
    public static int Add(ISettingsStore prefs, int amount)
    {
        long sum = (long)prefs.GetInt(SavedKeys.PlayerMoney) + amount;
        int balance = (int)Math.Clamp(sum, 0L, int.MaxValue);
        prefs.SetInt(SavedKeys.PlayerMoney, balance);
        return balance;
    }
}
