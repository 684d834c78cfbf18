using DiscLeague.Engine;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

/// <summary>The rules both matches take from one place: the lengths, the clock, the winner and the coins of the end.</summary>
public class SharedRulesTests
{
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(1, 300f)]
    [InlineData(2, 480f)]
    // A stale or unknown saved length plays the short match rather than none or the last one's.
    [InlineData(3, 180f)]
    [InlineData(-1, 180f)]
    public void The_saved_length_gives_three_minutes_five_or_eight(int gameTime, float seconds) =>
        Assert.Equal(seconds, MatchClock.Length(gameTime));

    [Theory]
    [InlineData(180f, 0.0, 180, "03 : 00")]
    [InlineData(180f, 0.01, 180, "03 : 00")]   // rounded up
    [InlineData(180f, 1.0, 179, "02 : 59")]
    [InlineData(180f, 179.5, 1, "00 : 01")]
    [InlineData(180f, 180.0, 0, "00 : 00")]
    [InlineData(180f, 181.3, 0, "00 : 00")]    // a long frame past the end still reads zero
    public void The_clock_shows_whole_seconds_left_rounded_up_and_never_below_zero(float length, double elapsed, int left, string text)
    {
        int r = MatchClock.Remaining(length, elapsed);
        Assert.Equal(left, r);
        Assert.Equal(text, MatchClock.Text(r / 60, r % 60));
    }

    [Theory]
    [InlineData(2, 1, MatchWinner.Player1)]
    [InlineData(1, 1, MatchWinner.Draw)]
    [InlineData(0, 3, MatchWinner.Player2)]
    [InlineData(11, 10, MatchWinner.Player1)]
    public void The_winner_is_the_side_with_more_goals(int player1, int player2, MatchWinner winner) =>
        Assert.Equal(winner, MatchEnd.Decide(player1, player2, goalLimit: 10));

    [Fact]
    public void The_end_is_entered_once_and_its_coins_move_once_without_wrapping_round()
    {
        var store = new MemorySettingsStore();
        store.SetInt("PlayerMoney", int.MaxValue - 10);
        var end = new MatchEnd();
        var log = new MemoryLog();
        Assert.True(end.TryEnter());
        Assert.False(end.TryEnter());
        Assert.True(end.Settle(store, 1000, log, "Reward paid"));
        // A second way of ending (the clock after an opponent left, a stake given back) moves nothing.
        Assert.False(end.Settle(store, 1000, log, "Reward paid"));
        Assert.False(end.Settle(store, 500, log, "Stake given back"));
        Assert.Equal(int.MaxValue, store.GetInt("PlayerMoney"));
        Assert.Single(log.Lines, l => l == "Reward paid: 1000");
    }
}
